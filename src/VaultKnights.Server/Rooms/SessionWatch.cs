using Microsoft.Extensions.Options;
using Npgsql;
using VaultKnights.Backend.Accounts;
using VaultKnights.Server.Api;
using VaultKnights.Server.Hosting;

namespace VaultKnights.Server.Rooms;

/// <summary>
/// Ends the room connections whose session has ended somewhere this server did not see: an expired token, an
/// operator's deletion from the command line, or a sign-out through another node. Sign-outs through this server close
/// their connections at once; this check, every "SessionCheckSeconds", catches the rest.
/// </summary>
public sealed class SessionWatch(RoomMembers members, IAccountStore accounts, IOptions<ServerSettings> settings, ILogger<SessionWatch> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        var seconds = settings.Value.SessionCheckSeconds;
        if (seconds <= 0) return;
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(seconds));
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                // a fault of one check is no reason to stop the server (a hosted service's fault would)
                try { await SweepAsync(); }
                catch (Exception e) when (e is not OperationCanceledException) { log.LogWarning(e, "The check of the room connections' sessions failed; the next one follows"); }
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Checks each open connection's session once; returns how many connections were sent away.</summary>
    public async Task<int> SweepAsync()
    {
        var ended = new List<RoomMember>();
        foreach (var group in members.All.GroupBy(m => m.TokenDigest))
        {
            TokenCheck check;
            try { check = accounts.CheckDigest(group.Key); }
            catch (NpgsqlException e) when (e.IsTransient) { return 0; } // the store is away: nothing is known to have ended
            if (check.State == TokenState.Valid) continue;
            var gone = group.ToArray();
            log.LogInformation("Room connections of {Account} closed: its session is {State} ({Count})", gone[0].AccountId, check.State, gone.Length);
            ended.AddRange(gone);
        }
        if (ended.Count > 0) await RoomMembers.SendAwayAsync(ended, AccountApi.SignedOutReason);
        return ended.Count;
    }
}
