using System.Diagnostics;
using System.Globalization;

namespace VaultKnights.Simulation;

/// <summary>Starts the progress of a run of <paramref name="total"/> matches under <paramref name="title"/>.</summary>
public delegate RunProgress ProgressStart(string title, int total);

/// <summary>
/// Progress of a long run: matches done, rate and time left. Plain lines at every tenth of the run here; the
/// executable draws a live line on a terminal instead.
/// </summary>
public abstract class RunProgress : IDisposable
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private int _done;

    protected RunProgress(string title, int total)
    {
        Title = title;
        Total = Math.Max(total, 0);
    }

    public string Title { get; }
    public int Total { get; }
    public int Completed => Volatile.Read(ref _done);

    /// <summary>Progress as plain lines to <paramref name="output"/>.</summary>
    public static ProgressStart Lines(TextWriter output) => (title, total) => new PlainProgress(title, total, output);

    /// <summary>One more match done; safe from any worker.</summary>
    public void Done() => Changed(Interlocked.Increment(ref _done));

    protected abstract void Changed(int done);

    /// <summary>"120 of 500 matches, 35.2 per second, about 11 s left".</summary>
    public string Describe(int done)
    {
        var seconds = _watch.Elapsed.TotalSeconds;
        var rate = seconds > 0 ? done / seconds : 0;
        var left = rate > 0 ? (Total - done) / rate : double.NaN;
        var text = string.Create(CultureInfo.InvariantCulture, $"{done} of {Total} matches, {rate:F1} per second");
        return double.IsNaN(left) || done >= Total ? text : text + string.Create(CultureInfo.InvariantCulture, $", about {Math.Ceiling(left):F0} s left");
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);

    private sealed class PlainProgress(string title, int total, TextWriter output) : RunProgress(title, total)
    {
        private readonly int _step = Math.Max(1, total / 10);
        private readonly object _gate = new();

        protected override void Changed(int done)
        {
            if (done % _step != 0 || done >= Total) return;
            lock (_gate) output.WriteLine($"{Title}: {Describe(done)}");
        }
    }
}
