namespace VaultKnights.Backend.AccessReports;

/// <summary>The access reports that arrived, in arrival order; safe to use from any thread.</summary>
public sealed class AccessReportBook
{
    private readonly List<AccessReport> _reports = new();
    private readonly object _gate = new();

    /// <summary>Raised on the receiving thread after a report has been kept.</summary>
    public event Action<AccessReport>? Received;

    public IReadOnlyList<AccessReport> Reports
    {
        get { lock (_gate) return _reports.ToArray(); }
    }

    public int Count
    {
        get { lock (_gate) return _reports.Count; }
    }

    public void Add(AccessReport report)
    {
        lock (_gate) _reports.Add(report);
        Received?.Invoke(report);
    }
}
