using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace VaultKnights.ServerLoad;

/// <summary>
/// The driver side of <see cref="DriverProcess"/>: a share of a run's matches in this process, so no one process
/// holds more connections than it can serve in time (one tops out at about 1,300 matches a node with three nodes).
/// </summary>
public static class DriverRun
{
    public const string Flag = "--drive";
    public const string MetLine = "met";
    public const string GoWord = "go";
    public const string DoneLine = "done";

    /// <summary>How long the driver waits for its killed node's clients to notice, after play.</summary>
    private static readonly TimeSpan NoticeLimit = TimeSpan.FromSeconds(15);

    public static async Task<int> RunAsync(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < args.Length; i += 2) options[args[i]] = args[i + 1];
        int Number(string name) => int.Parse(options[name], CultureInfo.InvariantCulture);
        var nodes = options["--node-list"].Split(',').Select(a => new Uri(a)).ToArray();
        var victim = Number("--victim");
        var relay = new RelayLoad(nodes, Number("--count"), TimeSpan.FromSeconds(Number("--seconds")), Number("--first"));
        var pairs = await relay.ConnectAsync();
        LoadRun.Settle();
        Console.WriteLine(MetLine);
        var go = Console.ReadLine()?.Split(' ');
        if (go is not [GoWord, var at]) return 2; // the run's process is gone: nothing to play for
        await relay.RunAsync(pairs, long.Parse(at, CultureInfo.InvariantCulture));
        await Task.Delay(1100); // the last calls land
        if (victim >= 0)
        {
            var clients = pairs.SelectMany(p => p).Where(c => c.Node == nodes[victim]).ToArray();
            var deadline = Stopwatch.GetTimestamp() + (long)(NoticeLimit.TotalSeconds * Stopwatch.Frequency);
            while (clients.Any(c => c.ClosedAt == 0) && Stopwatch.GetTimestamp() < deadline) await Task.Delay(100);
        }
        await File.WriteAllTextAsync(options["--report"], JsonSerializer.Serialize(relay.Export(pairs, victim)));
        Console.WriteLine(DoneLine);
        await Task.WhenAll(pairs.SelectMany(p => p).Select(h => h.DisposeAsync().AsTask()));
        return 0;
    }
}
