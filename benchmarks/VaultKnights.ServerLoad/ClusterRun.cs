using System.Diagnostics;
using System.Globalization;

namespace VaultKnights.ServerLoad;

/// <summary>
/// N matches across K nodes: the two guests of a match sign in on neighbouring nodes, meet through the shared lobby
/// and play on the node that hosts their room. Reported per node: matches placed, relay p50/p99/max, CPU and peak
/// memory; then the search-to-seated times, the search errors and the matches whose players ended on two nodes.
/// </summary>
public static class ClusterRun
{
    /// <param name="killNode">With it, the last node is killed half way through the measured play (see <see cref="NodeKill"/>).</param>
    public static async Task RunAsync(int nodes, int matches, TimeSpan duration, bool killNode = false)
    {
        var load = LoadAverage.Now();
        using var cluster = ClusterScript.Start(nodes);
        var relay = new RelayLoad(cluster.Nodes, matches, duration);
        var pairs = await relay.ConnectAsync();
        var playing = relay.RunAsync(pairs);
        await Task.Delay(Latencies.Warmup);
        var cpuBefore = Enumerable.Range(0, nodes).Select(cluster.CpuSeconds).ToArray();
        var clock = Stopwatch.StartNew();
        NodeKill? kill = null;
        if (killNode)
        {
            await Task.Delay(duration / 2);
            kill = new NodeKill(cluster, relay, nodes - 1);
            await kill.RunAsync();
        }
        await playing;
        await Task.Delay(1100); // the last calls land
        var wall = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"{matches} matches on {nodes} nodes, load average {load} at the start");
        Console.WriteLine("| node | matches placed | relay p50 ms | p99 ms | max ms | CPU (cores) | peak MB |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        for (var n = 0; n < nodes; n++)
        {
            var (p50, p99, max) = relay.ByNode[n].Milliseconds();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {cluster.Nodes[n]} | {relay.Placed[n]} | {p50:F2} | {p99:F2} | {max:F1} | {(cluster.CpuSeconds(n) - cpuBefore[n]) / wall:F2} | {cluster.PeakMB(n):F0} |"));
        }
        var (all50, all99, allMax) = relay.Latencies.Milliseconds();
        var searches = relay.SearchMs.Order().ToArray();
        double At(double q) => searches.Length == 0 ? double.NaN : searches[Math.Min(searches.Length - 1, (int)(q * searches.Length))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"all nodes: relay p50 {all50:F2} ms, p99 {all99:F2} ms, max {allMax:F1} ms; {relay.Latencies.Sent - relay.Latencies.Count} of {relay.Latencies.Sent} calls lost"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"search to seated: p50 {At(0.5):F1} ms, p99 {At(0.99):F1} ms, max {(searches.Length == 0 ? double.NaN : searches[^1]):F1} ms; search errors {relay.SearchErrors}; matches across two nodes {relay.Crossed}"));
        if (kill != null) await kill.ReportAsync(pairs);
        Console.WriteLine($"load average {LoadAverage.Now()} at the end");
        await Task.WhenAll(pairs.SelectMany(p => p).Select(h => h.DisposeAsync().AsTask()));
    }
}
