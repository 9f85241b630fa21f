using VaultKnights.Backend.Rooms;
using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Services.Rooms;

namespace VaultKnights.Simulation;

/// <summary>
/// The embedded services of one match: a cloud in memory (<see cref="MemoryCloud"/>) where both phones sign in as
/// new guests, and one room registry of this process.
/// </summary>
public sealed class EmbeddedMatchServices : MatchServices
{
    private readonly RoomRegistry<RoomValue> _registry = new();
    private readonly MemoryCloud _cloud = new();

    public override RoomClient Attach(Device device)
    {
        _cloud.Attach(device);
        return new InProcessRoomService(_registry, device) { AutomaticallySyncScene = true };
    }

    public override void Dispose() { }
}
