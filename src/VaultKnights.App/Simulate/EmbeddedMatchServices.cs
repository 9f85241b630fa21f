using VaultKnights.Backend.Rooms;
using VaultKnights.Engine;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Services;
using VaultKnights.Services.Rooms;

namespace VaultKnights.App;

/// <summary>The embedded services: each phone its own cloud in memory, both on one room registry of this process.</summary>
public sealed class EmbeddedMatchServices : MatchServices
{
    private readonly RoomRegistry<RoomValue> _registry = new();
    private readonly List<LocalCloud> _clouds = new();

    public override RoomClient Attach(Device device)
    {
        var cloud = LocalCloud.OpenInMemory();
        _clouds.Add(cloud);
        cloud.Attach(device);
        return new InProcessRoomService(_registry, device) { AutomaticallySyncScene = true };
    }

    public override void Dispose()
    {
        foreach (var cloud in _clouds) cloud.Dispose();
    }
}
