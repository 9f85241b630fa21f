using System.Diagnostics;
using System.Globalization;

namespace VaultKnights.ServerLoad;

/// <summary>
/// The matchmaker's part of a run across nodes, after the relay's: fresh matches start meeting at a steady
/// <see cref="PerSecond"/> a second for <see cref="Seconds"/> s, side by side (each creator opens a room in an arena of
/// its own from one node, its guest signs in on the next and searches for it, following the move); reported are the
/// search-to-seated times and the meetings that failed.
/// </summary>
public static class SearchRun
{
    public const int PerSecond = 100;
    public const int Seconds = 10;
    private const int FirstArena = 2_000_000; // clear of the relay's arenas and the node-loss step's

    public static async Task RunAsync(Uri[] nodes)
    {
        var load = LoadAverage.Now();
        var meetings = new RelayLoad(nodes, 0, TimeSpan.Zero);
        var started = Stopwatch.GetTimestamp();
        var failed = 0;
        var running = new List<Task>();
        for (var i = 0; i < PerSecond * Seconds; i++)
        {
            var due = started + i * Stopwatch.Frequency / PerSecond;
            if (due > Stopwatch.GetTimestamp()) await Task.Delay(Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due));
            var match = i;
            running.Add(Task.Run(async () =>
            {
                try
                {
                    var (pair, _) = await meetings.MeetAsync($"Search{match}", FirstArena + match, match % nodes.Length, (match + 1) % nodes.Length, _ => { });
                    await Task.WhenAll(pair.Select(c => c.DisposeAsync().AsTask()));
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Interlocked.Increment(ref failed);
                }
            }));
        }
        var rate = PerSecond * Seconds / Stopwatch.GetElapsedTime(started).TotalSeconds;
        await Task.WhenAll(running);
        var searches = meetings.SearchMs.Order().ToArray();
        double At(double q) => searches.Length == 0 ? double.NaN : searches[Math.Min(searches.Length - 1, (int)(q * searches.Length))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"searches at {rate:F0}/s for {Seconds} s (load average {load} at the start): search to seated p50 {At(0.5):F1} ms, p99 {At(0.99):F1} ms, max {(searches.Length == 0 ? double.NaN : searches[^1]):F1} ms; {failed} of {PerSecond * Seconds} failed, {meetings.SearchErrors} search errors, {meetings.Crossed} across two nodes"));
    }
}
