using System.Diagnostics;
using System.Globalization;
using VaultKnights.ServerLoad;

// The server under load: for each N, N concurrent matches through a freshly started server process, then a
// bare WebSocket echo driven the same way as the floor. Loopback only; bounded in matches and seconds.
const int MaxMatches = 2000;
const int MaxSeconds = 120;
var counts = new List<int> { 100, 500, 1000 };
var seconds = 20;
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
        default:
            Console.Error.WriteLine("usage: VaultKnights.ServerLoad [--matches 100,500,1000] [--seconds 20]");
            return 2;
    }
}
if (counts.Any(n => n is < 1 or > MaxMatches) || seconds is < 1 or > MaxSeconds)
{
    Console.Error.WriteLine($"matches must be 1..{MaxMatches} and seconds 1..{MaxSeconds}");
    return 2;
}

var duration = TimeSpan.FromSeconds(seconds);
Console.WriteLine($"{Environment.ProcessorCount} cores, {seconds} s of play per run; latency is one-way sender -> server -> receiver (relay) and client -> server -> client (echo)");
Console.WriteLine("| matches | relay p50 ms | p99 ms | max ms | msgs/s | server CPU (cores) | server MB (peak) | load CPU (cores) | echo p50 ms | p99 ms | max ms | p99 relay/echo |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
foreach (var n in counts)
{
    await using var server = await ServerProcess.StartAsync();
    var relay = new RelayLoad(server.Address, n, duration);
    var pairs = await relay.ConnectAsync();
    var cpuBefore = server.CpuTime;
    var ownBefore = Process.GetCurrentProcess().TotalProcessorTime;
    var clock = Stopwatch.StartNew();
    await relay.RunAsync(pairs);
    await Task.Delay(500); // the last calls land
    var wall = clock.Elapsed;
    var cpu = (server.CpuTime - cpuBefore).TotalSeconds / wall.TotalSeconds;
    var own = (Process.GetCurrentProcess().TotalProcessorTime - ownBefore).TotalSeconds / wall.TotalSeconds;
    var (_, peak) = server.Memory;
    await Task.WhenAll(pairs.SelectMany(p => p).Select(h => h.DisposeAsync().AsTask()));

    await using var echo = new EchoFloor(n, duration);
    await echo.RunAsync();

    var (r50, r99, rMax) = relay.Latencies.Milliseconds();
    var (e50, e99, eMax) = echo.Latencies.Milliseconds();
    var lost = relay.Sent - relay.Latencies.Count;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {n} | {r50:F2} | {r99:F2} | {rMax:F1} | {relay.Latencies.Count / wall.TotalSeconds:F0} | {cpu:F2} | {peak / 1048576.0:F0} | {own:F2} | {e50:F2} | {e99:F2} | {eMax:F1} | {r99 / e99:F1} |"));
    if (lost != 0) Console.WriteLine($"  {lost} of {relay.Sent} relayed calls never arrived");
}
return 0;
