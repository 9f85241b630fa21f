using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Records;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Startup;
using VaultKnights.Services.Rooms;

namespace VaultKnights.Simulation;

/// <summary>
/// One headless phone of a simulated match: its services from the match (a fresh guest profile either way),
/// the managers that live for the whole run, its room client, and the match scene, in which the computer
/// plays the local side.
/// </summary>
public sealed class SimulatedPhone : ILoadScreen
{
    /// <param name="wrapRooms">Lets a test put itself between the game and its room client.</param>
    /// <param name="computerSeat">The computer plays the local side of every match (a replay of a person's match says no).</param>
    public SimulatedPhone(string name, int seed, MatchServices services, Func<Device, IRoomService, IRoomService>? wrapRooms = null,
        bool computerSeat = true)
    {
        _computerSeat = computerSeat;
        var log = new Log(name);
        Device = new Device(name, new Preferences(new MemoryPreferenceStore(), log), log, seed);
        // Calendar time runs with the device's own clock, so a run does not depend on the day it is made.
        var start = new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        Device.Time.UtcNow = () => start.AddSeconds(Device.Time.UnscaledTime);
        Rooms = services.Attach(Device);
        Device.SetService(wrapRooms?.Invoke(Device, Rooms) ?? Rooms);
        Device.Register<ILoadScreen>(this);
        Device.SetService<IMatchRebuilder>(new Replay.RecordRebuilder());
        MainScene.Register(Device.Scenes);
        Device.Scenes.SceneLoaded += OnSceneLoaded;
        using var _ = Device.Enter();
        RunManagers.Create(Device).AddComponent(new LoadManager { DrivesStartup = false });
        Data = Device.Get<DataManager>()!;
        Controller = Device.Get<DataController>()!;
        Load = Device.Get<LoadManager>()!;
        Device.Get<RewardManager>()!.Random = new RandomSource(seed);
        Knights = Device.Get<KnightsManager>()!;
        Network = Device.Get<NetworkManager>()!;
    }

    private readonly bool _computerSeat;

    public Device Device { get; }
    public RoomClient Rooms { get; }
    public DataManager Data { get; }
    public DataController Controller { get; }
    public LoadManager Load { get; }
    public KnightsManager Knights { get; }
    public NetworkManager Network { get; }

    /// <summary>The match's turn cycle once its scene runs, else null.</summary>
    public GameHandler? Handler => Device.Get<GameHandler>();

    public GameManager? Manager => Device.Get<GameManager>();

    public bool IsMatchOver => Manager?.IsGameEnd == true;

    /// <summary>Raised after every settled action of the match on this phone.</summary>
    public event Action<SimulatedPhone>? ActionSettled;

    /// <summary>Starts the first start-up of a new player; it runs on as the phone is stepped.</summary>
    public void StartSignIn() => Do(Controller.CheckServicesAndLoad);

    /// <summary>Runs a call as the phone's own code: with its device current.</summary>
    public void Do(Action action)
    {
        using var _ = Device.Enter();
        action();
    }

    /// <summary>
    /// The player's choices for this match: knight (owned, at <paramref name="level"/>), item (0 = none) and rating;
    /// the profile is saved with them, as a player who had earned them would have it (a server checks the values
    /// published).
    /// </summary>
    public void Choose(int knight, int item, int rating, int level = 1)
    {
        Knights.CurrentKnight = knight;
        Data.User_Data.Knights[knight].K_Level = level;
        Data.User_Data.Rating = rating;
        Do(() =>
        {
            Controller.SaveSingleData(Define.DataKey.Rating, rating);
            Controller.SaveSingleData($"{Define.DataKey.Knights}/{knight}", Data.User_Data.Knights[knight]);
            Network.SelectItem(item);
        });
    }

    // ---- the player at the loading screen: guest, then a nickname -------------------------

    void ILoadScreen.ShowLoginBtn() => Device.Post(() => Controller.UserCheckAndLoad());

    void ILoadScreen.ShowLoadingText() { }

    void ILoadScreen.ShowInputField() => Device.Post(() =>
    {
        Data.User_Data.UserName = "Phone" + Device.Name; // a nickname is 2 to 20 letters
        Controller.OnlyFirstSaveData();
    });

    bool ILoadScreen.IsOldVersion { get; set; }

    private void OnSceneLoaded(string scene)
    {
        if (scene != MainScene.Name) return;
        using var _ = Device.Enter();
        if (_computerSeat) Device.Create(nameof(ComputerSeat)).AddComponent<ComputerSeat>();
        if (Device.Get<GameHandler>() is not { } handler) return;
        handler.ActionSettled += () => ActionSettled?.Invoke(this);
    }
}
