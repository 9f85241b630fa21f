using System.Diagnostics;
using System.Globalization;

namespace VaultKnights.ServerLoad;

/// <summary>
/// N matches across K nodes: the two guests of a match sign in on neighbouring nodes, meet through the shared lobby
/// and play on the node that hosts their room. The matches are shared out among driver processes of at most
/// <see cref="DriverShare"/> matches each, which meet theirs side by side and start play together. Reported per node:
/// matches placed, relay p50/p99/max, CPU and peak memory; per driver its CPU; then the search-to-seated times, the
/// search errors and the matches whose players ended on two nodes. Without the node-loss step a steady search rate
/// (<see cref="SearchRun"/>) and the profiles' reads and writes (<see cref="ProfileRun"/>) are measured after play.
/// </summary>
public static class ClusterRun
{
    /// <summary>The most matches one driver process plays.</summary>
    public const int DriverShare = 2000;

    private static readonly TimeSpan MeetLimit = TimeSpan.FromMinutes(5);

    /// <param name="killNode">With it, the last node is killed half way through the measured play (see <see cref="NodeKill"/>).</param>
    public static async Task RunAsync(int nodes, int matches, TimeSpan duration, bool killNode = false)
    {
        var load = LoadAverage.Now();
        using var cluster = ClusterScript.Start(nodes);
        var victim = killNode ? nodes - 1 : -1;
        var drivers = Shares(matches).Select(s => DriverProcess.Start(cluster.Nodes, s.First, s.Count, duration, victim)).ToList();
        try
        {
            await Task.WhenAll(drivers.Select(d => d.MetAsync(MeetLimit)));
            // this process merges the drivers' figures, and meets the searches of the node-loss step itself
            var relay = new RelayLoad(cluster.Nodes, 0, duration);
            var playStart = Stopwatch.GetTimestamp();
            relay.StartAt(playStart);
            foreach (var driver in drivers) driver.Go(playStart);
            await Task.Delay(Latencies.Warmup);
            var nodeCpu = Enumerable.Range(0, nodes).Select(cluster.CpuSeconds).ToArray();
            var driverCpu = drivers.Select(d => d.CpuSeconds).ToArray();
            var clock = Stopwatch.StartNew();
            NodeKill? kill = null;
            using var stopWriting = new CancellationTokenSource();
            var writing = Task.CompletedTask;
            if (killNode)
            {
                kill = new NodeKill(cluster, relay, victim);
                writing = await kill.StartWritingAsync(stopWriting.Token);
                if (duration / 2 > clock.Elapsed) await Task.Delay(duration / 2 - clock.Elapsed);
                await kill.RunAsync();
            }
            var measured = duration + TimeSpan.FromMilliseconds(1100); // the last calls land
            if (measured > clock.Elapsed) await Task.Delay(measured - clock.Elapsed);
            await stopWriting.CancelAsync();
            await writing;
            var wall = clock.Elapsed.TotalSeconds;
            nodeCpu = Enumerable.Range(0, nodes).Select(n => (cluster.CpuSeconds(n) - nodeCpu[n]) / wall).ToArray();
            driverCpu = drivers.Select((d, i) => (d.CpuSeconds - driverCpu[i]) / wall).ToArray();
            var driverPeak = drivers.Select(d => d.PeakMB).ToArray(); // a driver ends once it has reported
            var reports = await Task.WhenAll(drivers.Select(d => d.ReportAsync(duration + MeetLimit)));
            foreach (var report in reports) relay.Merge(report);

            Console.WriteLine($"{matches} matches on {nodes} nodes by {drivers.Count} driver processes, load average {load} at the start");
            Console.WriteLine("| node | matches placed | relay p50 ms | p99 ms | max ms | CPU (cores) | peak MB |");
            Console.WriteLine("|---|---|---|---|---|---|---|");
            for (var n = 0; n < nodes; n++)
            {
                var (p50, p99, max) = relay.ByNode[n].Milliseconds();
                Console.WriteLine(Line($"| {cluster.Nodes[n]} | {relay.Placed[n]} | {p50:F2} | {p99:F2} | {max:F1} | {nodeCpu[n]:F2} | {cluster.PeakMB(n):F0} |"));
            }
            Console.WriteLine(string.Join("; ", drivers.Select((d, i) => Line($"driver {i + 1}: {d.Matches} matches, {driverCpu[i]:F2} cores, peak {driverPeak[i]:F0} MB"))));
            var placed = relay.Placed;
            Console.WriteLine(Line($"placement: {placed.Min()} to {placed.Max()} matches a node, within {Spread(placed):F1} % of the mean"));
            var (all50, all99, allMax) = relay.Latencies.Milliseconds();
            var searches = relay.SearchMs.Order().ToArray();
            double At(double q) => searches.Length == 0 ? double.NaN : searches[Math.Min(searches.Length - 1, (int)(q * searches.Length))];
            Console.WriteLine(Line($"all nodes: relay p50 {all50:F2} ms, p99 {all99:F2} ms, max {allMax:F1} ms; {relay.Latencies.Sent - relay.Latencies.Count} of {relay.Latencies.Sent} calls lost"));
            Console.WriteLine(Line($"search to seated: p50 {At(0.5):F1} ms, p99 {At(0.99):F1} ms, max {(searches.Length == 0 ? double.NaN : searches[^1]):F1} ms; search errors {relay.SearchErrors}; matches across two nodes {relay.Crossed}"));
            if (kill != null) await kill.ReportAsync(reports.SelectMany(r => r.VictimClosedAt).ToArray());
            if (!killNode)
            {
                await SearchRun.RunAsync(cluster.Nodes);
                await ProfileRun.RunAsync(cluster.Nodes);
            }
            Console.WriteLine($"load average {LoadAverage.Now()} at the end");
        }
        finally
        {
            foreach (var driver in drivers) driver.Dispose();
        }
    }

    /// <summary>The drivers' shares: as few drivers as hold <see cref="DriverShare"/> each, the matches spread evenly.</summary>
    public static IReadOnlyList<(int First, int Count)> Shares(int matches)
    {
        var drivers = Math.Max(1, (matches + DriverShare - 1) / DriverShare);
        return Enumerable.Range(0, drivers)
            .Select(d => (First: d * matches / drivers, Count: (d + 1) * matches / drivers - d * matches / drivers)).ToList();
    }

    /// <summary>The largest distance of any node's count from the mean, in percent of the mean.</summary>
    private static double Spread(IReadOnlyList<int> placed) =>
        placed.Average() is var mean and > 0 ? placed.Max(p => Math.Abs(p - mean)) * 100 / mean : 0;

    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
