using System.Globalization;

namespace VaultKnights.ServerLoad;

/// <summary>
/// The store's part of a run across nodes, after the relay's: <see cref="Clients"/> guests spread over the nodes write
/// and read their profiles side by side for <see cref="Seconds"/> s; reported are both requests' p50/p99/max.
/// </summary>
public static class ProfileRun
{
    public const int Clients = 64;
    public const int Seconds = 10;

    public static async Task RunAsync(Uri[] nodes)
    {
        var load = LoadAverage.Now();
        var profiles = new ProfileLoad(nodes);
        await profiles.SignUpAsync(Clients);
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(Seconds));
        await profiles.RunAsync(stop.Token);
        var (w50, w99, wMax, writes) = profiles.Writes;
        var (r50, r99, rMax, reads) = profiles.Reads;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"profiles, {Clients} clients for {Seconds} s (load average {load} at the start): writes p50 {w50:F2} ms, p99 {w99:F2} ms, max {wMax:F1} ms ({writes / (double)Seconds:F0}/s); reads p50 {r50:F2} ms, p99 {r99:F2} ms, max {rMax:F1} ms ({reads / (double)Seconds:F0}/s); {profiles.Failed} failed"));
    }
}
