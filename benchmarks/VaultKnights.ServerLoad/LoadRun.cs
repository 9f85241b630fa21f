using System.Diagnostics;
using System.Globalization;
using VaultKnights.Server.Hosting;

namespace VaultKnights.ServerLoad;

/// <summary>
/// One step of the load test: N matches through a freshly started server process, then the bare echo floor with
/// the same sockets and pace; with the runtime figures of both processes for the relay's part.
/// </summary>
public sealed record LoadRun(
    int Matches, double RelayP50, double RelayP99, double RelayMax, double MessagesPerSecond, long Lost, long Sent,
    double ServerCores, double ServerPeakMB, double DriverCores, RuntimeSample Server, RuntimeSample Driver,
    double EchoP50, double EchoP99, double EchoMax, string LoadAverage)
{
    /// <summary>Which server build and collector setting ran.</summary>
    public string Setting { get; init; } = ServerGc.Shipped;

    /// <summary>The server's working set when it had started, before any connection.</summary>
    public double ServerIdleMB { get; init; }

    public bool Holds(double p99Limit) => RelayP99 < p99Limit && Lost == 0;

    /// <summary>What the server allocated per message it relayed while measured.</summary>
    public double BytesPerRelayed => Relayed == 0 ? double.NaN : Server.AllocatedMB * 1048576.0 / Relayed;

    /// <summary>The server's peak working set per 1,000 matches, and the same above what it held idle.</summary>
    public double PeakMBPer1000 => ServerPeakMB * 1000.0 / Matches;
    public double AddedMBPer1000 => (ServerPeakMB - ServerIdleMB) * 1000.0 / Matches;

    private long Relayed => Sent - Lost;

    public static async Task<LoadRun> RunAsync(int n, TimeSpan duration, bool timeline, string? serverBuild, string gc = ServerGc.Shipped)
    {
        var load = ServerLoad.LoadAverage.Now();
        await using var server = await ServerProcess.StartAsync(serverBuild, gc);
        var idle = server.Memory.WorkingSet / 1048576.0;
        var relay = new RelayLoad(server.Address, n, duration);
        var pairs = await relay.ConnectAsync();
        Settle();
        using var driverWatch = new RuntimeWatch();
        var driverSeconds = new List<RuntimeSample>();
        using var everySecond = new Timer(_ => { lock (driverSeconds) driverSeconds.Add(driverWatch.Take()); }, null, 1000, 1000);
        var playing = relay.RunAsync(pairs);
        await Task.Delay(Latencies.Warmup);
        driverWatch.Take();
        lock (driverSeconds) driverSeconds.Clear();
        server.Runtime.Mark();
        var cpuBefore = server.CpuTime;
        var ownBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        await playing;
        await Task.Delay(1100); // the last calls land, and the server logs the last second
        var wall = clock.Elapsed;
        var cpu = (server.CpuTime - cpuBefore).TotalSeconds / wall.TotalSeconds;
        var own = (Process.GetCurrentProcess().TotalProcessorTime - ownBefore).TotalSeconds / wall.TotalSeconds;
        var (_, peak) = server.Memory;
        var serverRuntime = server.Runtime.SinceMark();
        everySecond.Change(Timeout.Infinite, Timeout.Infinite);
        RuntimeSample[] driverPerSecond;
        lock (driverSeconds) driverPerSecond = [.. driverSeconds];
        var driverRuntime = Combine(driverPerSecond);
        if (timeline) PrintTimeline(relay.Latencies, server.Runtime.Seconds, driverPerSecond);
        await Task.WhenAll(pairs.SelectMany(p => p).Select(h => h.DisposeAsync().AsTask()));

        Settle();
        await using var echo = new EchoFloor(n, duration);
        await echo.RunAsync();

        var (r50, r99, rMax) = relay.Latencies.Milliseconds();
        var (e50, e99, eMax) = echo.Latencies.Milliseconds();
        return new LoadRun(n, r50, r99, rMax, relay.Latencies.Count / wall.TotalSeconds, relay.Latencies.Sent - relay.Latencies.Count, relay.Latencies.Sent,
            cpu, peak / 1048576.0, own, serverRuntime, driverRuntime, e50, e99, eMax, load)
        {
            Setting = (serverBuild == null ? "" : Path.GetFileName(serverBuild.TrimEnd('/')) + " ") + gc,
            ServerIdleMB = idle,
        };
    }

    /// <summary>
    /// The load process's own garbage from setting up its thousands of connections, collected before play: its
    /// first collection in play would otherwise promote all of it and count as relay time.
    /// </summary>
    internal static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>The driver's per-second samples as one: totals of the last, the worst of each.</summary>
    private static RuntimeSample Combine(RuntimeSample[] seconds) => seconds.Length == 0 ? default : seconds[^1] with
    {
        LongestGcPauseMs = seconds.Max(s => s.LongestGcPauseMs),
        LongestPoolWaitMs = seconds.Max(s => s.LongestPoolWaitMs),
        MostPendingWorkItems = seconds.Max(s => s.MostPendingWorkItems),
    };

    private static void PrintTimeline(Latencies relay, IReadOnlyList<RuntimeSample> server, IReadOnlyList<RuntimeSample> driver)
    {
        Console.WriteLine("  second | worst relay ms | server: longest GC ms, pool wait ms, queued | driver: longest GC ms, pool wait ms, queued");
        for (var s = 0; s < Math.Max(server.Count, driver.Count); s++)
        {
            var sv = s < server.Count ? server[s] : default;
            var dv = s < driver.Count ? driver[s] : default;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {s,6} | {relay.WorstInSecond(s),14:F1} | {sv.LongestGcPauseMs,6:F1} {sv.LongestPoolWaitMs,8:F1} {sv.MostPendingWorkItems,6} | {dv.LongestGcPauseMs,6:F1} {dv.LongestPoolWaitMs,8:F1} {dv.MostPendingWorkItems,6}"));
        }
    }
}

/// <summary>The machine's load average (1, 5 and 15 minutes), as uptime prints it.</summary>
public static class LoadAverage
{
    public static string Now()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }
}
