using System.Globalization;

namespace VaultKnights.Engine.Rendering;

/// <summary>
/// A summary of frame times in milliseconds: the median and the tail (95th and 99th percentile, the slowest frame).
/// A smooth picture needs the tail under the budget too, not only the median.
/// </summary>
public readonly record struct FrameTimes(int Count, double MedianMs, double P95Ms, double P99Ms, double SlowestMs)
{
    public static FrameTimes Of(IEnumerable<double> frameMs)
    {
        var sorted = frameMs.ToArray();
        if (sorted.Length == 0) return default;
        Array.Sort(sorted);
        return new FrameTimes(sorted.Length, Percentile(sorted, 0.5), Percentile(sorted, 0.95), Percentile(sorted, 0.99), sorted[^1]);
    }

    /// <summary>
    /// The nearest-rank percentile of <paramref name="sorted"/> (ascending): the smallest value that at least the share
    /// <paramref name="p"/> of the values do not exceed.
    /// </summary>
    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) throw new ArgumentException("No values.", nameof(sorted));
        var rank = (int)Math.Ceiling(p * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    /// <summary>The figures as the game's log and the window bench print them.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"median {MedianMs:F2} ms = {Fps(MedianMs):F1} fps, 95th percentile {P95Ms:F2} ms, 99th {P99Ms:F2} ms, slowest {SlowestMs:F2} ms");

    private static double Fps(double ms) => ms > 0 ? 1000.0 / ms : 0;
}
