using VaultKnights.Backend.Rooms;
using VaultKnights.Engine;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Services;
using VaultKnights.Services.Rooms;

namespace VaultKnights.App;

/// <summary>
/// The embedded services: the phones' cloud in memory, both on one room registry of this process. The cloud is
/// the worker thread's own and serves its matches one after the other, as a game's store serves many players:
/// every phone signs in as a new account, so a match sees only what it wrote, and opening the store (its tables,
/// the operators' data) is paid once per worker instead of twice per match. It is opened anew after
/// <see cref="MatchesPerCloud"/> matches, so a long run does not pile up the profiles of its finished matches.
/// </summary>
public sealed class EmbeddedMatchServices : MatchServices
{
    public const int MatchesPerCloud = 200;

    [ThreadStatic] private static LocalCloud? _workerCloud;
    [ThreadStatic] private static int _workerMatches;

    private readonly RoomRegistry<RoomValue> _registry = new();
    private readonly LocalCloud _cloud;

    public EmbeddedMatchServices()
    {
        if (_workerCloud == null || _workerMatches >= MatchesPerCloud)
        {
            _workerCloud?.Dispose();
            _workerCloud = LocalCloud.OpenInMemory();
            _workerMatches = 0;
        }
        _workerMatches++;
        _cloud = _workerCloud;
    }

    public override RoomClient Attach(Device device)
    {
        _cloud.Attach(device, new MemorySessionStore());
        return new InProcessRoomService(_registry, device) { AutomaticallySyncScene = true };
    }

    /// <summary>The worker's cloud stays open for its next match.</summary>
    public override void Dispose() { }
}
