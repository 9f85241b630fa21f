using VaultKnights.Engine;
using VaultKnights.Services.Rooms;

namespace VaultKnights.App;

/// <summary>
/// Where the phones of one simulated match find their sign-in, cloud and rooms: the embedded services in
/// this process (<see cref="EmbeddedMatchServices"/>) or a running game server (<see cref="ServerMatchServices"/>).
/// </summary>
public abstract class MatchServices : IDisposable
{
    /// <summary>Gives <paramref name="device"/> its services and returns its room client.</summary>
    public abstract RoomClient Attach(Device device);

    /// <summary>Runs before every frame of the match's clock.</summary>
    public virtual void BeforeFrame() { }

    public abstract void Dispose();
}
