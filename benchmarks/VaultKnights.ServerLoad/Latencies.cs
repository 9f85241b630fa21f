using System.Collections.Concurrent;
using System.Diagnostics;

namespace VaultKnights.ServerLoad;

/// <summary>
/// One-way delivery times collected from many threads, in microseconds, and the worst of each second. Only
/// messages sent after the warm-up count: the first seconds of play carry the JIT's tiering and the collections
/// that promote everything the connections allocated while they were set up.
/// </summary>
public sealed class Latencies
{
    public static readonly TimeSpan Warmup = TimeSpan.FromSeconds(3);

    private readonly ConcurrentBag<long> _micros = new();
    private readonly long[] _worstPerSecond = new long[256];
    private long _start = long.MaxValue;
    private long _sent;

    public int Count => _micros.Count;

    /// <summary>Messages sent after the warm-up.</summary>
    public long Sent => Interlocked.Read(ref _sent);

    /// <summary>Play starts now; measuring starts once the warm-up is over, and seconds are counted from there.</summary>
    public void Start() => StartAt(Stopwatch.GetTimestamp());

    /// <summary>Play starts at <paramref name="playStart"/> (a <see cref="Stopwatch"/> timestamp, the same in every process on this machine).</summary>
    public void StartAt(long playStart) => _start = playStart + (long)(Warmup.TotalSeconds * Stopwatch.Frequency);

    public void NoteSent(long sentTimestamp)
    {
        if (sentTimestamp >= _start) Interlocked.Increment(ref _sent);
    }

    public void AddSince(long sentTimestamp) => Add(sentTimestamp, Stopwatch.GetTimestamp());

    public void Add(long sentTimestamp, long receivedTimestamp)
    {
        if (sentTimestamp < _start) return;
        var micros = (receivedTimestamp - sentTimestamp) * 1_000_000 / Stopwatch.Frequency;
        _micros.Add(micros);
        var second = SecondOf(receivedTimestamp);
        long seen;
        while (micros > (seen = Volatile.Read(ref _worstPerSecond[second]))
               && Interlocked.CompareExchange(ref _worstPerSecond[second], micros, seen) != seen) { }
    }

    /// <summary>The second of play a timestamp falls in (the warm-up counts as second 0).</summary>
    public int SecondOf(long timestamp) => (int)Math.Clamp((timestamp - _start) / Stopwatch.Frequency, 0, _worstPerSecond.Length - 1);

    /// <summary>The longest delivery that arrived in that second of play, in milliseconds.</summary>
    public double WorstInSecond(int second) => second < _worstPerSecond.Length ? _worstPerSecond[second] / 1000.0 : 0;

    /// <summary>Everything measured so far, to be merged into another process's figures.</summary>
    public LatencyRecord Export() => new(_micros.ToArray(), (long[])_worstPerSecond.Clone(), Sent);

    /// <summary>Adds another driver's figures, measured from the same start.</summary>
    public void Merge(LatencyRecord other)
    {
        foreach (var micros in other.Micros) _micros.Add(micros);
        for (var s = 0; s < Math.Min(other.WorstPerSecond.Length, _worstPerSecond.Length); s++)
            _worstPerSecond[s] = Math.Max(_worstPerSecond[s], other.WorstPerSecond[s]);
        Interlocked.Add(ref _sent, other.Sent);
    }

    public (double P50, double P99, double Max) Milliseconds()
    {
        var sorted = _micros.ToArray();
        if (sorted.Length == 0) return (double.NaN, double.NaN, double.NaN);
        Array.Sort(sorted);
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))] / 1000.0;
        return (At(0.50), At(0.99), sorted[^1] / 1000.0);
    }
}

/// <summary>One process's delivery times: each in microseconds, the worst of each second, and how many were sent.</summary>
public sealed record LatencyRecord(long[] Micros, long[] WorstPerSecond, long Sent);
