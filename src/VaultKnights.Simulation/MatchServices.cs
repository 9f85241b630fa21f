using VaultKnights.Engine.Core;
using VaultKnights.Game.Records;
using VaultKnights.Services.Rooms;

namespace VaultKnights.Simulation;

/// <summary>
/// Where the phones of one simulated match find their sign-in, cloud and rooms: the embedded services in
/// this process (<see cref="EmbeddedMatchServices"/>) or a running game server (<see cref="ServerMatchServices"/>).
/// </summary>
public abstract class MatchServices : IDisposable
{
    /// <summary>Gives <paramref name="device"/> its services and returns its room client.</summary>
    public abstract RoomClient Attach(Device device);

    /// <summary>
    /// Held while the two phones find each other. Matches that share a server would otherwise meet each other's
    /// phones in its lobby, so there they take turns; the embedded services have one lobby per match.
    /// </summary>
    public virtual IDisposable MatchmakingTurn() => NoTurn.Instance;

    /// <summary>Where the phone's finished match records go, given where the run keeps them.</summary>
    public virtual IMatchRecordSink RecordSink(Device device, IMatchRecordSink kept) => kept;

    /// <summary>Runs before every frame of the match's clock.</summary>
    public virtual void BeforeFrame() { }

    public abstract void Dispose();

    private sealed class NoTurn : IDisposable
    {
        public static readonly NoTurn Instance = new();
        public void Dispose() { }
    }
}
