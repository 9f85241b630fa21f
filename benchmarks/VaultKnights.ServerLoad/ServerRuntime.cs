using System.Text.Json;
using VaultKnights.Server.Hosting;

namespace VaultKnights.ServerLoad;

/// <summary>
/// The server process's runtime figures, read from its JSON log's "Runtime:" lines (one a second): the totals
/// since <see cref="Mark"/> and the longest pause and thread-pool wait of any second since then.
/// </summary>
public sealed class ServerRuntime
{
    private readonly object _gate = new();
    private RuntimeSample _last;
    private RuntimeSample _atMark;
    private double _longestGc;
    private double _longestWait;
    private long _mostPending;
    private readonly List<RuntimeSample> _seconds = new();

    /// <summary>Each line read since <see cref="Mark"/>, one a second.</summary>
    public IReadOnlyList<RuntimeSample> Seconds
    {
        get { lock (_gate) return _seconds.ToArray(); }
    }

    public void Read(string line)
    {
        if (!line.Contains("\"Runtime:", StringComparison.Ordinal)) return;
        using var json = JsonDocument.Parse(line);
        if (!json.RootElement.TryGetProperty("State", out var state)) return;
        double Number(string name) => state.GetProperty(name) is var v && v.ValueKind == JsonValueKind.Number
            ? v.GetDouble() : double.Parse(v.GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        var sample = new RuntimeSample(Number("GcPauseMs"), Number("LongestGcPauseMs"), (int)Number("Gen0"), (int)Number("Gen1"),
            (int)Number("Gen2"), Number("AllocatedMB"), Number("LongestPoolWaitMs"), (long)Number("MostPendingWorkItems"), (int)Number("PoolThreads"),
            (long)Number("LockContentions"));
        lock (_gate)
        {
            _last = sample;
            _seconds.Add(sample);
            _longestGc = Math.Max(_longestGc, sample.LongestGcPauseMs);
            _longestWait = Math.Max(_longestWait, sample.LongestPoolWaitMs);
            _mostPending = Math.Max(_mostPending, sample.MostPendingWorkItems);
        }
    }

    public void Mark()
    {
        lock (_gate)
        {
            _atMark = _last;
            _longestGc = _longestWait = _mostPending = 0;
            _seconds.Clear();
        }
    }

    /// <summary>What happened since <see cref="Mark"/>, as of the last line read.</summary>
    public RuntimeSample SinceMark()
    {
        lock (_gate)
            return new RuntimeSample(_last.GcPauseMs - _atMark.GcPauseMs, _longestGc, _last.Gen0 - _atMark.Gen0, _last.Gen1 - _atMark.Gen1,
                _last.Gen2 - _atMark.Gen2, _last.AllocatedMB - _atMark.AllocatedMB, _longestWait, _mostPending, _last.PoolThreads,
                _last.LockContentions - _atMark.LockContentions);
    }
}
