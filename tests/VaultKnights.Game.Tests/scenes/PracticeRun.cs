using VaultKnights.Backend.Rooms;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using VaultKnights.Game.Match;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Scenes;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Services.Local;
using VaultKnights.Services.Rooms;

namespace VaultKnights.Game.Tests.Scenes;

/// <summary>
/// A practice run as the app starts it: the embedded cloud in a data folder, a room registry of its own, and
/// the practice start-up on a device that a virtual clock steps (or a window renders).
/// </summary>
internal sealed class PracticeRun : IDisposable
{
    private readonly LocalCloud _cloud;

    public PracticeRun(string folder, int seed, int? knight = null, bool computerPlaysBothSides = false, bool tutorial = false, bool toLobby = false,
        Action<Device>? services = null)
    {
        var log = new Log("practice");
        Device = new Device("practice", new Preferences(new JsonFilePreferenceStore(Path.Combine(folder, "prefs.json")), log), log, seed) { RethrowFaults = true };
        _cloud = LocalCloud.Open(folder);
        _cloud.Attach(Device);
        Device.SetService<IRoomService>(new InProcessRoomService(new RoomRegistry<RoomValue>(), Device));
        services?.Invoke(Device);
        using (Device.Enter()) Start = PracticeStart.Create(Device, knight, computerPlaysBothSides, tutorial, toLobby);
        Start.MatchStarted += m => Moments = m;
        Clock = new VirtualClock(Device);
    }

    public Device Device { get; }

    /// <summary>The run's cloud, to read what was stored.</summary>
    public LocalCloud Cloud => _cloud;
    public VirtualClock Clock { get; }
    public PracticeStart Start { get; }
    public MatchMoments? Moments { get; private set; }

    public GameHandler? Handler => Device.Get<GameHandler>();
    public GameManager? Manager => Device.Get<GameManager>();
    public ElementsController? Board => Device.Get<ElementsController>();
    public string Scene => Device.Scenes.ActiveScene;
    public string LogText => string.Join("\n", Device.Log.Texts);

    public void Dispose() => _cloud.Dispose();
}
