using System.Globalization;
using VaultKnights.ServerLoad;

// The server under load: for each N, N concurrent matches through a freshly started server process, then a
// bare WebSocket echo driven the same way as the floor. Loopback only; bounded in matches and seconds.
// --search finds the largest N whose relay p99 stays under 20 ms; --flood measures the server's memory while a
// room of 8 with 7 members that never read is flooded with large messages.
if (args.FirstOrDefault() == DriverRun.Flag) return await DriverRun.RunAsync(args[1..]); // one driver of a run across nodes
const int MaxMatches = 4000; // 8000 ran the load process out of memory on a 24 GB machine
const int MaxClusterMatches = 12000; // across nodes the matches are shared out among driver processes
const int MaxSeconds = 120;
var counts = new List<int> { 100, 500, 1000 };
var seconds = 20;
var search = false;
var timeline = false;
var flood = false;
List<string?> serverBuilds = [null];
var collectors = new List<string> { ServerGc.Shipped };
var nodes = 0;
var killNode = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--matches" when i + 1 < args.Length:
            counts = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
            break;
        case "--seconds" when i + 1 < args.Length:
            seconds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--search":
            search = true;
            break;
        case "--timeline":
            timeline = true;
            break;
        case "--flood":
            flood = true;
            break;
        case "--nodes" when i + 1 < args.Length:
            nodes = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--kill-node":
            killNode = true;
            break;
        case "--server-build" when i + 1 < args.Length:
            serverBuilds = args[++i].Split(',').Select(b => (string?)Path.GetFullPath(b)).ToList();
            break;
        case "--gc" when i + 1 < args.Length:
            collectors = args[++i].Split(',').ToList();
            break;
        default:
            Console.Error.WriteLine("usage: VaultKnights.ServerLoad [--matches 100,500,1000] [--seconds 20] [--search] [--timeline] [--flood] [--server-build DIR[,DIR]] [--gc SETTING[,SETTING]] [--nodes K [--kill-node]]");
            return 2;
    }
}
if (collectors.FirstOrDefault(c => !ServerGc.IsKnown(c)) is { } unknownGc)
{
    Console.Error.WriteLine($"unknown collector setting {unknownGc}; known: {string.Join(", ", ServerGc.Names)}");
    return 2;
}
var maxMatches = nodes > 0 ? MaxClusterMatches : MaxMatches;
if (counts.Any(n => n < 1 || n > maxMatches) || seconds is < 1 or > MaxSeconds)
{
    Console.Error.WriteLine($"matches must be 1..{maxMatches} and seconds 1..{MaxSeconds}");
    return 2;
}

var duration = TimeSpan.FromSeconds(seconds);
if (nodes > 0)
{
    // --nodes K: PostgreSQL, Redis and K nodes through scripts/cluster.sh; N matches in all, across them
    if (nodes > 9) { Console.Error.WriteLine("nodes must be 1..9"); return 2; }
    if (killNode && nodes < 2) { Console.Error.WriteLine("--kill-node needs --nodes 2 or more: a node must survive"); return 2; }
    foreach (var n in counts) await ClusterRun.RunAsync(nodes, n, duration, killNode);
    return 0;
}
if (killNode)
{
    Console.Error.WriteLine("--kill-node needs --nodes K (2 or more)");
    return 2;
}
if (flood)
{
    await FloodRun.RunAsync(duration, serverBuilds[0]);
    return 0;
}
Console.WriteLine($"{Environment.ProcessorCount} cores, {seconds} s of play per run; latency is one-way sender -> server -> receiver (relay) and client -> server -> client (echo)");
foreach (var gc in collectors) Console.WriteLine($"collector {gc}: {ServerGc.Meaning(gc)}");
Report.Header();
if (!search)
{
    // every build and setting at one N runs back to back, so they share the machine's load of the moment
    foreach (var n in counts)
        foreach (var build in serverBuilds)
            foreach (var gc in collectors)
                Report.Row(await LoadRun.RunAsync(n, duration, timeline, build, gc));
    return 0;
}

var largest = await CapacitySearch.RunAsync(MaxMatches, async n =>
{
    var run = await LoadRun.RunAsync(n, duration, timeline, serverBuilds[0], collectors[0]);
    Report.Row(run);
    return run.Holds(CapacitySearch.P99LimitMs);
});
Console.WriteLine(largest == 0
    ? $"No N held relay p99 under {CapacitySearch.P99LimitMs} ms."
    : $"Largest N holding relay p99 under {CapacitySearch.P99LimitMs} ms: {largest}{(largest == MaxMatches ? " (the test's cap)" : "")}");
return 0;
