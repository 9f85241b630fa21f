using VaultKnights.Backend.Rooms;
using VaultKnights.Engine.Core;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Services.Rooms;

namespace VaultKnights.Simulation;

/// <summary>
/// The embedded services of one match: a cloud in memory (<see cref="MemoryCloud"/>) where both phones sign in as
/// new guests, and one room registry of this process, whose kept seats run on the first phone's (virtual) clock.
/// </summary>
public sealed class EmbeddedMatchServices : MatchServices
{
    private readonly DeviceTimeProvider _clock = new();
    private readonly RoomRegistry<RoomValue> _registry;
    private readonly MemoryCloud _cloud = new();

    public EmbeddedMatchServices() => _registry = new RoomRegistry<RoomValue>(time: _clock);

    public override RoomClient Attach(Device device)
    {
        _clock.Device ??= device;
        _cloud.Attach(device);
        return new InProcessRoomService(_registry, device) { AutomaticallySyncScene = true };
    }

    public override void Dispose() { }
}
