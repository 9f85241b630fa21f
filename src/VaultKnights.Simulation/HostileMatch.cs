using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Services.Rooms;

namespace VaultKnights.Simulation;

/// <summary>
/// A simulated match whose guest is compromised: once the two phones stand in the match scene, the guest's
/// <see cref="HostilePeer"/> sends its extra messages beside its honest play. The result adds what the honest
/// phone made of them, and counts every fault the honest phone caught (an exception in its log) as a crash.
/// </summary>
public static class HostileMatch
{
    public static MatchResult Play(int seed, NetworkConditions? network = null)
    {
        var tally = new HostileTally();
        var taps = new Dictionary<Device, PeerTap>();
        using var match = new SimulatedMatch(seed, (device, rooms) => taps[device] = new PeerTap(rooms, device, tally), network: network);
        var (a, b) = (taps[match.A.Device], taps[match.B.Device]);
        (a.Partner, b.Partner) = (b, a);
        match.SignIn();
        match.Matchmake();
        var (honest, guest) = match.A.Handler!.IsMatchMaster ? (match.A, match.B) : (match.B, match.A);
        var guestTap = taps[guest.Device];
        guestTap.IsHostile = true;
        guest.Do(() => guest.Device.Create(nameof(HostilePeer)).AddComponent(new HostilePeer { Tap = guestTap, Seed = seed }));
        var crashes = 0;
        honest.Device.Log.Written += line =>
        {
            if (line.Level == LogLevel.Error && line.Text.Contains("Exception", StringComparison.Ordinal)) crashes++;
        };
        MatchResult result;
        try { result = match.Play(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            crashes++;
            result = new MatchResult { Seed = seed, Failure = $"the match threw {e.GetType().Name}: {e.Message}" };
        }
        return result with
        {
            Hostile = new HostileFigures(tally.Delivered, tally.DroppedOnArrival, tally.Taken, tally.Unlogged, tally.HonestDropped, crashes, tally.KeptKinds),
        };
    }
}

/// <summary>What a compromised guest's extra messages did on the honest phone of one match.</summary>
public sealed record HostileFigures(int Delivered, int DroppedOnArrival, int Taken, int Unlogged, int HonestDropped, int Crashes, string KeptKinds)
{
    public bool IsClean => Unlogged == 0 && HonestDropped == 0 && Crashes == 0;
}
