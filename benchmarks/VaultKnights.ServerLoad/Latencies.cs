using System.Collections.Concurrent;
using System.Diagnostics;

namespace VaultKnights.ServerLoad;

/// <summary>One-way delivery times collected from many threads, in microseconds.</summary>
public sealed class Latencies
{
    private readonly ConcurrentBag<long> _micros = new();

    public int Count => _micros.Count;

    public void AddSince(long sentTimestamp) =>
        _micros.Add((Stopwatch.GetTimestamp() - sentTimestamp) * 1_000_000 / Stopwatch.Frequency);

    public (double P50, double P99, double Max) Milliseconds()
    {
        var sorted = _micros.ToArray();
        if (sorted.Length == 0) return (double.NaN, double.NaN, double.NaN);
        Array.Sort(sorted);
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))] / 1000.0;
        return (At(0.50), At(0.99), sorted[^1] / 1000.0);
    }
}
