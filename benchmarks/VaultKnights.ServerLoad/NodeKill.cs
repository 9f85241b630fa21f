using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace VaultKnights.ServerLoad;

/// <summary>
/// The node-loss step: part way through play one node's process is killed (SIGKILL, by its pid) while fresh
/// matches keep meeting from the surviving nodes. Reported: how long the killed node's clients took to see their
/// socket close, the worst relay on the survivors in the seconds after, the searches placed on the dead node after
/// the kill (the last of them shows when placement stopped choosing it), and the searches that failed. Profile writers
/// on every node (the killed one too) write from before the kill to the end of the step; afterwards every profile is
/// read back from a survivor, and a confirmed write missing from it counts as lost.
/// </summary>
public sealed class NodeKill(ClusterScript cluster, RelayLoad relay, int victim)
{
    /// <summary>How long fresh matches keep meeting after the kill; the lobby forgets a silent node after 3 s.</summary>
    private static readonly TimeSpan SearchFor = TimeSpan.FromSeconds(6);
    private static readonly TimeSpan SilentNodeLimit = TimeSpan.FromSeconds(3);
    private const int Searchers = 4;
    private const int SurvivorSeconds = 5;
    private const int ProfileWriters = 16;

    private readonly ConcurrentBag<Search> _searches = new();
    private readonly ProfileLoad _profiles = new(cluster.Nodes);
    private readonly int[] _survivors = Enumerable.Range(0, cluster.Nodes.Length).Where(n => n != victim).ToArray();
    private long _killedAt;

    /// <summary>Signs the profile writers up and sets them writing, before the kill.</summary>
    public async Task<Task> StartWritingAsync(CancellationToken stop)
    {
        await _profiles.SignUpAsync(ProfileWriters);
        return _profiles.RunAsync(stop);
    }

    /// <summary>Kills the node, then keeps matches meeting from the survivors for a few seconds.</summary>
    public async Task RunAsync()
    {
        _killedAt = cluster.Kill(victim);
        var until = _killedAt + (long)(SearchFor.TotalSeconds * Stopwatch.Frequency);
        await Task.WhenAll(Enumerable.Range(0, Searchers).Select(s => SearchAsync(s, _survivors, until)));
    }

    private async Task SearchAsync(int searcher, int[] survivors, long until)
    {
        for (var i = 0; Stopwatch.GetTimestamp() < until; i++)
        {
            var started = Stopwatch.GetTimestamp();
            var placed = -1;
            try
            {
                // an arena of its own, so a guest only ever finds its own match's room
                var (pair, node) = await relay.MeetAsync($"After{searcher}-{i}", 1_000_000 + searcher * 100_000 + i,
                    survivors[i % survivors.Length], survivors[(i + 1) % survivors.Length], to => placed = to);
                _searches.Add(new Search(started, node, null));
                await Task.WhenAll(pair.Select(c => c.DisposeAsync().AsTask()));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _searches.Add(new Search(started, placed, e.GetType().Name + ": " + e.Message));
            }
        }
    }

    /// <summary>Reports the loss; <paramref name="closedAt"/> holds when each client of the killed node saw its socket close (0: still open).</summary>
    public async Task ReportAsync(IReadOnlyList<long> closedAt)
    {
        var noticed = closedAt.Where(at => at != 0).Select(at => Ms(at - _killedAt)).Order().ToArray();
        Console.WriteLine($"killed node {cluster.Nodes[victim]} (SIGKILL): {closedAt.Count} clients on it");
        Console.WriteLine(noticed.Length == 0
            ? "  no client noticed"
            : Line($"  its clients noticed: p50 {At(noticed, 0.5):F1} ms, p99 {At(noticed, 0.99):F1} ms, max {noticed[^1]:F1} ms; still open after play and 15 s more: {closedAt.Count - noticed.Length}"));

        var killSecond = relay.Latencies.SecondOf(_killedAt);
        for (var n = 0; n < cluster.Nodes.Length; n++)
        {
            if (n == victim) continue;
            var before = Enumerable.Range(0, killSecond).Select(relay.ByNode[n].WorstInSecond).DefaultIfEmpty(0).Max();
            var after = Enumerable.Range(killSecond, SurvivorSeconds + 1).Select(relay.ByNode[n].WorstInSecond).Max();
            Console.WriteLine(Line($"  surviving node {cluster.Nodes[n]}: worst relay {after:F1} ms in the {SurvivorSeconds} s after the kill ({before:F1} ms before it)"));
        }

        var searches = _searches.OrderBy(s => s.Started).ToArray();
        var onDead = searches.Where(s => s.Node == victim).ToArray();
        var failed = searches.Where(s => s.Error != null).ToArray();
        var graceEnd = _killedAt + (long)(SilentNodeLimit.TotalSeconds * Stopwatch.Frequency);
        var lateFailed = failed.Count(s => s.Started >= graceEnd);
        var last = onDead.Length == 0 ? "" : Line($", the last started {Ms(onDead[^1].Started - _killedAt):F0} ms after the kill");
        Console.WriteLine(Line($"  searches from the survivors in the {SearchFor.TotalSeconds:F0} s after the kill: {searches.Length}; placed on the dead node: {onDead.Length}{last}"));
        Console.WriteLine(Line($"  failed searches: {failed.Length}, of them started {SilentNodeLimit.TotalSeconds:F0} s or more after the kill: {lateFailed}"));
        foreach (var error in failed.GroupBy(s => s.Error).Take(3))
            Console.WriteLine($"    {error.Count()} x {error.Key}");

        var reader = cluster.Nodes[_survivors[0]];
        var (profiles, lost) = await _profiles.VerifyAsync(reader);
        var (w50, w99, wMax, writes) = _profiles.Writes;
        Console.WriteLine(Line($"  profile writes by {ProfileWriters} writers across the kill: {_profiles.Confirmed} confirmed (p50 {w50:F1} ms, p99 {w99:F1} ms, max {wMax:F1} ms), {_profiles.Failed} requests failed"));
        Console.WriteLine(Line($"  {profiles} profiles read back from {reader}: {lost} confirmed writes lost"));
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>One match that met after the kill: when its search started, the node its room went to (or was sent to), and its failure.</summary>
    private sealed record Search(long Started, int Node, string? Error);
}
