using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Records;
using VaultKnights.Protocol.Records;

namespace VaultKnights.Simulation.Replay;

/// <summary>
/// A headless device to replay a record on: a new guest on an embedded cloud in memory (the replay never touches
/// a real profile), its run managers, signed in on the virtual clock, and the record's match opened.
/// </summary>
public sealed class ReplayPhone : IDisposable
{
    private readonly EmbeddedMatchServices _services = new();

    public ReplayPhone(MatchRecord record)
    {
        Phone = new SimulatedPhone("replay", record.Header.Seed, _services, computerSeat: false);
        var clock = new VirtualClock(Phone.Device);
        Phone.StartSignIn();
        if (!clock.RunUntil(() => Phone.Load.IsDataLoad, SimulatedMatch.SignInSeconds))
            throw new SimulationException("The replay's device did not sign in.");
        Replay = new MatchReplay(Phone.Device, record);
        Phone.Do(Replay.Start);
    }

    public SimulatedPhone Phone { get; }
    public Device Device => Phone.Device;
    public MatchReplay Replay { get; }

    public void Dispose() => _services.Dispose();
}
