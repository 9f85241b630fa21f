using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Scenes;

/// <summary>
/// Opens a practice match against the computer straight from start-up, for a device whose cloud and room
/// services are already attached: it makes the managers that live for the whole run, signs in (a new player as a
/// guest named "Player" and four digits, a practice run skips the loading screen and its nickname panel), connects to the room service
/// and presses the practice button, the match button for an online start, opens the tutorial or opens the lobby.
/// The ending's exit leads to the lobby; from there <see cref="PlayAnotherMatch"/> starts the next match the same way.
/// </summary>
public sealed class PracticeStart : Component, ILoadScreen
{
    /// <summary>The knight to play, by roster index; null keeps the one chosen last.</summary>
    public int? Knight { get; init; }

    /// <summary>Search an online opponent (the match button) instead of pressing the practice button.</summary>
    public bool Online { get; init; }

    /// <summary>The computer plays the local side too (a run that only looks at the match).</summary>
    public bool ComputerPlaysBothSides { get; init; }

    /// <summary>Opens the lobby instead of pressing the practice button.</summary>
    public bool ToLobby { get; init; }
    /// <summary>Opens the scripted tutorial instead of a practice match.</summary>
    public bool OpensTutorial { get; init; }

    /// <summary>Raised when a match scene has been built, with its watcher of moments.</summary>
    public event Action<MatchMoments>? MatchStarted;

    private NetworkManager _network = null!;
    private LoadManager _load = null!;
    private DataController _controller = null!;
    private DataManager _data = null!;
    private bool _pressed;
    private bool _oldVersion;
    private AnotherMatch _another;

    /// <summary>Where a run that asked for another match stands: leaving the ending, then back in the lobby.</summary>
    private enum AnotherMatch { None, LeavingEnding, InLobby }

    /// <summary>Registers the scenes a practice run visits and makes the persistent managers with this starter.</summary>
    public static PracticeStart Create(Device device, int? knight = null, bool computerPlaysBothSides = false, bool tutorial = false,
        bool toLobby = false, bool online = false)
    {
        MainScene.Register(device.Scenes);
        TutorialScene.Register(device.Scenes);
        BoardScene.Register(device.Scenes);
        // The exit of a match leads to the lobby.
        LobbyScene.Register(device.Scenes);
        var persistent = PersistentSet.Create(device);
        persistent.AddComponent(new LoadManager { DrivesStartup = false });
        return persistent.AddComponent(new PracticeStart
        {
            Knight = knight,
            ComputerPlaysBothSides = computerPlaysBothSides,
            OpensTutorial = tutorial,
            ToLobby = toLobby,
            Online = online,
        });
    }

    protected override void Awake()
    {
        if (!Device.Register<ILoadScreen>(this)) Log.Warning("PracticeStart: another loading screen is already registered.");
        Device.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        Device.Unregister<ILoadScreen>(this);
        Device.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(string scene)
    {
        if (scene != MainScene.Name) return;
        if (ComputerPlaysBothSides) Device.Create(nameof(ComputerSeat)).AddComponent<ComputerSeat>();
        var moments = Device.Create(nameof(MatchMoments)).AddComponent<MatchMoments>();
        MatchStarted?.Invoke(moments);
    }

    protected override void Start()
    {
        _network = Device.Get<NetworkManager>()!;
        _load = Device.Get<LoadManager>()!;
        _controller = Device.Get<DataController>()!;
        _data = Device.Get<DataManager>()!;
        var rooms = Device.RequireService<IRoomService>();
        rooms.AutomaticallySyncScene = true;
        if (!rooms.IsConnected) rooms.Connect();
        _controller.CheckServicesAndLoad();
    }

    /// <summary>
    /// After a match's ending: leaves it by the ending's exit once that shows, and back in the lobby starts the next
    /// match as the first was started, with the same knight (and the computer again on the local side when it played it).
    /// </summary>
    public void PlayAnotherMatch()
    {
        if (ToLobby || OpensTutorial || _another != AnotherMatch.None) return;
        _another = AnotherMatch.LeavingEnding;
    }

    protected override void Update()
    {
        if (!LeftForAnotherMatch()) return;
        if (_pressed || !_load.IsDataLoad || !_network.IsServiceConnected()) return;
        if (ToLobby)
        {
            _pressed = true;
            Device.Get<TextManager>()?.ClearTextList();
            Device.Scenes.LoadScene(NetworkManager.LobbyScene);
            return;
        }
        if (OpensTutorial)
        {
            _pressed = true;
            Log.Step("Tutorial.");
            Device.Scenes.LoadScene(TutorialScene.Name);
            return;
        }
        var knights = Device.Get<KnightsManager>()!;
        if (Knight is { } k) knights.CurrentKnight = Math.Clamp(k, 0, knights.TotalKnightNum - 1);
        if (Online && _network.CanRejoin)
        {
            // a game started again within the seat's time goes back to its match, as the player would
            _pressed = true;
            Log.Step("Back to the match.");
            _network.RejoinMatch();
            return;
        }
        if (Online)
        {
            // The server checks the knight against the stored profile: an online match plays one the player has.
            if (!_network.MatchBtn()) return;
            _pressed = true;
            Log.Step($"Online search with knight {knights.CurrentKnight}.");
            return;
        }
        _pressed = true;
        // A match is played only with a knight the player has: a knight asked for that the new profile lacks
        // is lent at level 1 for this run (no knight screen yet to obtain one).
        var chosen = _data.User_Data.Knights[knights.CurrentKnight];
        if (chosen.K_Level == 0) chosen.K_Level = 1;
        Log.Step($"Practice match with knight {knights.CurrentKnight}.");
        _network.AIMatchBtn();
    }

    /// <summary>False while a match asked for is still on its way: the ending not yet left, or the lobby not yet ready.</summary>
    private bool LeftForAnotherMatch()
    {
        switch (_another)
        {
            case AnotherMatch.LeavingEnding:
                // The exit shows once every reward has landed, as a player sees it.
                if (!Device.FindAll<EndingView>().Any(v => v.IsExitShown)) return false;
                Log.Step("Leaving the ending for another match.");
                Device.Get<InGameUI_Controller>()!.Ending.Exit();
                _another = AnotherMatch.InLobby;
                return false;
            case AnotherMatch.InLobby:
                if (Device.Scenes.ActiveScene != LobbyScene.Name || !Device.FindAll<UI_Lobby>().Any()
                    || Device.RequireService<IRoomService>().InRoom) return false;
                _another = AnotherMatch.None;
                _pressed = false;
                return true;
            default:
                return true;
        }
    }

    void ILoadScreen.ShowLoginBtn() => Device.Post(() => _controller.UserCheckAndLoad());

    void ILoadScreen.ShowLoadingText() { }

    void ILoadScreen.ShowInputField() => Device.Post(() =>
    {
        _data.User_Data.UserName = DefaultNickname(Device.FxRandom);
        _controller.OnlyFirstSaveData();
    });

    /// <summary>
    /// A practice run has no loading screen to offer the update or a retry on: when start-up cannot go on, the run
    /// says why in the log and ends, instead of waiting for a match that never comes.
    /// </summary>
    bool ILoadScreen.IsOldVersion
    {
        get => _oldVersion;
        set
        {
            _oldVersion = value;
            if (value) Stop($"the store asks for a newer build than this one ({Define.FixedValues.LocalVersionCode}); update the game");
        }
    }

    void ILoadScreen.ShowStartFailure(StartFailure failure, Action? retry)
    {
        // The connection is tried again by itself; every other step has failed for this run.
        if (failure != StartFailure.Connection) Stop($"the {failure} step of start-up failed (the log says why)");
    }

    /// <summary>Why this run ended before its match, or null while it goes on.</summary>
    public string? StoppedBecause { get; private set; }

    private void Stop(string why)
    {
        if (StoppedBecause != null) return;
        StoppedBecause = why;
        Log.Error($"The run stops: {why}.");
        Device.Quit();
    }

    /// <summary>The name a practice run gives a new player: "Player" and four digits.</summary>
    public static string DefaultNickname(RandomSource random) => $"Player{random.Range(0, 10000):D4}";
}
