using System.Diagnostics;

namespace VaultKnights.Server.Hosting;

/// <summary>
/// Where a process's time goes when latency spikes: garbage-collection pauses (total and the longest one), how
/// long a work item waits for a thread-pool thread (a probe queued every 10 ms) and how often a lock was
/// contended. A background thread samples; <see cref="Take"/> returns the totals and the worst values since the
/// previous take.
/// </summary>
public sealed class RuntimeWatch : IDisposable
{
    private static readonly TimeSpan Every = TimeSpan.FromMilliseconds(10);
    private static readonly GCKind[] Kinds = [GCKind.Ephemeral, GCKind.FullBlocking, GCKind.Background];
    private readonly Thread _thread;
    private readonly object _gate = new();
    private readonly TimeSpan _pauseAtStart = GC.GetTotalPauseDuration();
    private readonly int[] _countsAtStart = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
    private readonly long _allocatedAtStart = GC.GetTotalAllocatedBytes();
    private readonly long _contentionAtStart = Monitor.LockContentionCount;
    private volatile bool _stopped;
    private readonly long[] _lastGcIndex = new long[Kinds.Length];
    private double _longestGcMs;
    private double _longestPoolWaitMs;
    private long _mostPending;
    private long _probeQueuedAt;

    public RuntimeWatch()
    {
        for (var k = 0; k < Kinds.Length; k++) _lastGcIndex[k] = GC.GetGCMemoryInfo(Kinds[k]).Index;
        _thread = new Thread(Sample) { IsBackground = true, Name = "runtime watch" };
        _thread.Start();
    }

    /// <summary>Totals since this watch started; the longest pause and wait since the last take.</summary>
    public RuntimeSample Take()
    {
        lock (_gate)
        {
            var sample = new RuntimeSample(
                (GC.GetTotalPauseDuration() - _pauseAtStart).TotalMilliseconds,
                _longestGcMs,
                GC.CollectionCount(0) - _countsAtStart[0],
                GC.CollectionCount(1) - _countsAtStart[1],
                GC.CollectionCount(2) - _countsAtStart[2],
                (GC.GetTotalAllocatedBytes() - _allocatedAtStart) / 1048576.0,
                _longestPoolWaitMs,
                _mostPending,
                ThreadPool.ThreadCount,
                Monitor.LockContentionCount - _contentionAtStart);
            _longestGcMs = 0;
            _longestPoolWaitMs = 0;
            _mostPending = 0;
            return sample;
        }
    }

    private void Sample()
    {
        while (!_stopped)
        {
            Thread.Sleep(Every);
            lock (_gate)
            {
                NoteCollections();
                _mostPending = Math.Max(_mostPending, ThreadPool.PendingWorkItemCount);
                var queued = Interlocked.Read(ref _probeQueuedAt);
                if (queued != 0) // the last probe has not run yet: it counts as waiting so far
                    _longestPoolWaitMs = Math.Max(_longestPoolWaitMs, Stopwatch.GetElapsedTime(queued).TotalMilliseconds);
            }
            if (Interlocked.CompareExchange(ref _probeQueuedAt, Stopwatch.GetTimestamp(), 0) == 0)
                ThreadPool.UnsafeQueueUserWorkItem(_ => Probed(), null);
        }
    }

    private void Probed()
    {
        var queued = Interlocked.Exchange(ref _probeQueuedAt, 0);
        var waited = Stopwatch.GetElapsedTime(queued).TotalMilliseconds;
        lock (_gate) _longestPoolWaitMs = Math.Max(_longestPoolWaitMs, waited);
    }

    /// <summary>The latest collection of each kind; one missed between two samples only hides its own length.</summary>
    private void NoteCollections()
    {
        for (var k = 0; k < Kinds.Length; k++)
        {
            var info = GC.GetGCMemoryInfo(Kinds[k]);
            if (info.Index <= _lastGcIndex[k]) continue;
            _lastGcIndex[k] = info.Index;
            var pause = 0.0;
            foreach (var p in info.PauseDurations) pause += p.TotalMilliseconds;
            _longestGcMs = Math.Max(_longestGcMs, pause);
        }
    }

    public void Dispose()
    {
        _stopped = true;
        _thread.Join();
    }
}

/// <summary>A process's runtime figures: see <see cref="RuntimeWatch"/>.</summary>
public readonly record struct RuntimeSample(
    double GcPauseMs, double LongestGcPauseMs, int Gen0, int Gen1, int Gen2, double AllocatedMB,
    double LongestPoolWaitMs, long MostPendingWorkItems, int PoolThreads, long LockContentions);
