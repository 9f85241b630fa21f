using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Options;
using VaultKnights.Server.Hosting;

namespace VaultKnights.Server.Rulings;

/// <summary>
/// The server's referee: a few worker processes that replay match records with the game's own rules (the server
/// itself holds none of them). Each replay is bounded in time; more replays than workers wait their turn, within
/// the same bound.
/// </summary>
public sealed class RefereePool : IReferee, IDisposable
{
    private readonly ConcurrentBag<RefereeWorker> _idle = new();
    private readonly RefereeWorker[] _workers;
    private readonly SemaphoreSlim _free;
    private readonly TimeProvider _time;
    private readonly TimeSpan _bound;

    public RefereePool(Func<ProcessStartInfo> start, int workers, TimeSpan bound, TimeProvider time, ILogger log)
    {
        _workers = Enumerable.Range(0, Math.Max(1, workers)).Select(_ => new RefereeWorker(start, time, log)).ToArray();
        foreach (var worker in _workers) _idle.Add(worker);
        _free = new SemaphoreSlim(_workers.Length);
        _time = time;
        _bound = bound;
    }

    /// <summary>The referee the settings name; none when they name no worker program.</summary>
    public static IReferee? FromSettings(IServiceProvider services)
    {
        var settings = services.GetRequiredService<IOptions<ServerSettings>>().Value;
        var log = services.GetRequiredService<ILogger<RefereePool>>();
        if (RefereeCommand.Find(settings.RefereePath) is not { } command)
        {
            log.LogWarning("No referee program found{Where}: a match whose records do not agree keeps its stake as a loss",
                settings.RefereePath.Length > 0 ? $" at {settings.RefereePath}" : "");
            return null;
        }
        return new RefereePool(command.StartInfo, settings.RefereeWorkers, TimeSpan.FromSeconds(settings.ReplaySeconds),
            services.GetService<TimeProvider>() ?? TimeProvider.System, log);
    }

    public int Starts => _workers.Sum(w => w.Starts);

    public async Task<RefereeRuling> ReplayAsync(string record, CancellationToken cancel = default)
    {
        using var waiting = new CancellationTokenSource(_bound, _time);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(waiting.Token, cancel);
        try
        {
            await _free.WaitAsync(either.Token);
        }
        catch (OperationCanceledException)
        {
            return RefereeRuling.Failed($"every referee was busy for {_bound.TotalSeconds:0.#} s");
        }
        _idle.TryTake(out var worker);
        try
        {
            return await worker!.ReplayAsync(record, _bound, cancel);
        }
        finally
        {
            _idle.Add(worker!);
            _free.Release();
        }
    }

    public void Dispose()
    {
        foreach (var worker in _workers) worker.Dispose();
        _free.Dispose();
    }
}
