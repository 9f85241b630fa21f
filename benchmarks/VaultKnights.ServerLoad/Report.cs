/*
 * Prints the load test's results to the console as a Markdown table: the header goes out once,
 * then each finished run adds a row whose cells must keep the header's column order. Numbers use
 * the invariant culture, so the decimal mark is a point on every machine.
 */
using System.Globalization;

namespace VaultKnights.ServerLoad;

/// <summary>The load test's table: one row per run, and a line with both processes' runtime figures under it.</summary>
public static class Report
{
    public static void Header()
    {
        Console.WriteLine("| matches | server | relay p50 ms | p99 ms | max ms | msgs/s | server CPU (cores) | server MB (peak) | MB per 1,000 matches (above idle) | bytes allocated per relayed message | load CPU (cores) | echo p50 ms | p99 ms | max ms | p99 relay/echo | load average |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
    }

    public static void Row(LoadRun r)
    {
        // The ratio sets the relay's tail against the bare echo's: a relay p99 of 12 ms over an
        // echo p99 of 4 ms prints 3.0.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {r.Matches} | {r.Setting} | {r.RelayP50:F2} | {r.RelayP99:F2} | {r.RelayMax:F1} | {r.MessagesPerSecond:F0} | {r.ServerCores:F2} | {r.ServerPeakMB:F0} | {r.PeakMBPer1000:F0} ({r.AddedMBPer1000:F0}) | {r.BytesPerRelayed:F0} | {r.DriverCores:F2} | {r.EchoP50:F2} | {r.EchoP99:F2} | {r.EchoMax:F1} | {r.RelayP99 / r.EchoP99:F1} | {r.LoadAverage} |"));
        // Both processes' pauses and pool waits are shown because a stall in the load process
        // raises the measured latency too.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  server GC {r.Server.GcPauseMs:F0} ms paused in {r.Server.Gen0}/{r.Server.Gen1}/{r.Server.Gen2} collections (longest {r.Server.LongestGcPauseMs:F1}), {r.Server.AllocatedMB:F0} MB allocated, thread-pool wait up to {r.Server.LongestPoolWaitMs:F1} ms, {r.Server.LockContentions} lock contentions; " +
            $"load GC {r.Driver.GcPauseMs:F0} ms in {r.Driver.Gen0}/{r.Driver.Gen1}/{r.Driver.Gen2} (longest {r.Driver.LongestGcPauseMs:F1}), thread-pool wait up to {r.Driver.LongestPoolWaitMs:F1} ms, {r.Driver.PoolThreads} pool threads"));
        // Compared with zero, not tested for being positive, so a negative difference would be
        // printed as well.
        if (r.Lost != 0) Console.WriteLine($"  {r.Lost} of {r.Sent} relayed calls never arrived");
    }
}
