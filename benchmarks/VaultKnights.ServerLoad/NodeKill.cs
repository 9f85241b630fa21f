using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace VaultKnights.ServerLoad;

/// <summary>
/// The node-loss step: part way through play one node's process is killed (SIGKILL, by its pid) while fresh
/// matches keep meeting from the surviving nodes. Reported: how long the killed node's clients took to see their
/// socket close, the worst relay on the survivors in the seconds after, the searches placed on the dead node after
/// the kill (the last of them shows when placement stopped choosing it), and the searches that failed.
/// </summary>
public sealed class NodeKill(ClusterScript cluster, RelayLoad relay, int victim)
{
    /// <summary>How long fresh matches keep meeting after the kill; the lobby forgets a silent node after 3 s.</summary>
    private static readonly TimeSpan SearchFor = TimeSpan.FromSeconds(6);
    private static readonly TimeSpan SilentNodeLimit = TimeSpan.FromSeconds(3);
    /// <summary>How long the report waits for the killed node's clients to notice; a client still open after it is reported as such.</summary>
    private static readonly TimeSpan NoticeLimit = TimeSpan.FromSeconds(15);
    private const int Searchers = 1;
    private const int SurvivorSeconds = 5;

    private readonly ConcurrentBag<Search> _searches = new();
    private long _killedAt;

    /// <summary>Kills the node, then keeps matches meeting from the survivors for a few seconds.</summary>
    public async Task RunAsync()
    {
        _killedAt = cluster.Kill(victim);
        var survivors = Enumerable.Range(0, cluster.Nodes.Length).Where(n => n != victim).ToArray();
        var until = _killedAt + (long)(SearchFor.TotalSeconds * Stopwatch.Frequency);
        await Task.WhenAll(Enumerable.Range(0, Searchers).Select(s => SearchAsync(s, survivors, until)));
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

    public async Task ReportAsync(IEnumerable<LoadClient[]> pairs)
    {
        var clients = pairs.SelectMany(p => p).Where(c => c.Node == cluster.Nodes[victim]).ToArray();
        var deadline = Stopwatch.GetTimestamp() + (long)(NoticeLimit.TotalSeconds * Stopwatch.Frequency);
        while (clients.Any(c => c.ClosedAt == 0) && Stopwatch.GetTimestamp() < deadline) await Task.Delay(100);
        var noticed = clients.Where(c => c.ClosedAt != 0).Select(c => Ms(c.ClosedAt - _killedAt)).Order().ToArray();
        Console.WriteLine($"killed node {cluster.Nodes[victim]} (SIGKILL): {clients.Length} clients on it");
        Console.WriteLine(noticed.Length == 0
            ? "  no client noticed"
            : Line($"  its clients noticed: p50 {At(noticed, 0.5):F1} ms, p99 {At(noticed, 0.99):F1} ms, max {noticed[^1]:F1} ms; still open after {NoticeLimit.TotalSeconds:F0} s: {clients.Length - noticed.Length}"));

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
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>One match that met after the kill: when its search started, the node its room went to (or was sent to), and its failure.</summary>
    private sealed record Search(long Started, int Node, string? Error);
}
