using Microsoft.Extensions.Options;

namespace VaultKnights.Server.Hosting;

/// <summary>
/// With "RuntimeStatsSeconds" set, one log line at that period with the process's collection pauses, thread-pool
/// waits and allocation (see <see cref="RuntimeWatch"/>), so an operator or the load test can see why latency spikes.
/// </summary>
public sealed class RuntimeStatsLog(IOptions<ServerSettings> settings, ILogger<RuntimeStatsLog> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        var seconds = settings.Value.RuntimeStatsSeconds;
        if (seconds <= 0) return;
        using var watch = new RuntimeWatch();
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(seconds));
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                var s = watch.Take();
                log.LogInformation(
                    "Runtime: {GcPauseMs:F1} ms paused by {Gen0}/{Gen1}/{Gen2} collections, longest {LongestGcPauseMs:F1} ms; " +
                    "thread-pool wait up to {LongestPoolWaitMs:F1} ms, {MostPendingWorkItems} queued at most, {PoolThreads} threads; {AllocatedMB:F0} MB allocated; {LockContentions} lock contentions",
                    s.GcPauseMs, s.Gen0, s.Gen1, s.Gen2, s.LongestGcPauseMs, s.LongestPoolWaitMs, s.MostPendingWorkItems, s.PoolThreads, s.AllocatedMB, s.LockContentions);
            }
        }
        catch (OperationCanceledException) { }
    }
}
