using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Records;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Startup;
using VaultKnights.Game.Tests.Data;
using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Game.Tests.Match;

/// <summary>
/// A practice match against the computer on one headless phone: a signed-in profile on the embedded cloud,
/// the room written as the practice button writes it (changes may be laid over it), the match scene loaded,
/// and a virtual clock. The local player's moves are played by the test.
/// </summary>
internal sealed class MatchHarness : IDisposable
{
    private readonly CloudHarness _world = new();

    /// <param name="records">Where the match's record goes, when the test wants one.</param>
    public MatchHarness(int seed = 7, Action<Dictionary<string, object?>>? room = null, Define.ItemType item = Define.ItemType.None,
        IMatchRecordSink? records = null)
    {
        Phone = _world.NewDevice().FirstStartAsGuest("harness");
        Device.Seed(seed);
        Phone.Do(() =>
        {
            // The roster of the match is the knights manager itself, as in the game.
            Device.Unregister<IKnightRoster>(Phone.Roster);
            var persistent = Device.Create("Match Persistent");
            persistent.AddComponent<TextManager>();
            persistent.AddComponent<RewardManager>().Random = new RandomSource(seed);
            BoardScene.CreateKnightsManager(Device, keep: true);
            MainScene.Register(Device.Scenes);
            var properties = PracticeRoom.Properties(Device, item);
            room?.Invoke(properties);
            Room = new ComputerMatchRoom(properties);
            PracticeRoom.TakeRatingStake(Device, Room);
            Device.SetService<IMatchRoom>(Room);
            if (records != null) MatchRecording.Attach(Device, records);
            Device.Scenes.LoadNow(MainScene.Name);
        });
    }

    public PlayerDevice Phone { get; }
    public Device Device => Phone.Device;
    public VirtualClock Clock => Phone.Clock;
    public ComputerMatchRoom Room { get; private set; } = null!;
    public CountingDatabase Database => Phone.Database;

    public GameHandler Handler => Device.Get<GameHandler>()!;
    public GameManager Manager => Device.Get<GameManager>()!;
    public ElementsController Board => Device.Get<ElementsController>()!;
    public KnightsManager Knights => Device.Get<KnightsManager>()!;
    public Knight PlayerKnight => Knights.PlayerKnight!;
    public Knight OtherKnight => Knights.OtherKnight!;
    public Safe PlayerSafe => Device.Get<SafeController>()!.PlayerSafe;
    public Safe OtherSafe => Device.Get<SafeController>()!.OtherSafe;
    /// <summary>The barriers in front of the player's and the opponent's safe.</summary>
    public IEnumerable<SceneObject> Barriers => Device.Get<SafeController>()!.Object.Children.Skip(2).Take(2);

    public TouchManager Touch => Device.Get<TouchManager>()!;
    public InGameUI_Controller Hud => Device.Get<InGameUI_Controller>()!;
    public UserData User => Phone.Data.User_Data;

    /// <summary>The local player may move: its turn, input on and nothing being processed.</summary>
    public bool PlayerCanMove => Handler.IsPlayerTurn && Touch.IsPossible && !Handler.IsPlaying && !Manager.IsGameEnd;

    public bool RunUntil(Func<bool> condition, double seconds = 60) => Clock.RunUntil(condition, seconds);

    public void Do(Action action) => Phone.Do(action);

    public T Do<T>(Func<T> action)
    {
        using (Device.Enter()) return action();
    }

    /// <summary>Waits for the local player's turn and plays the move the board's search found.</summary>
    public void PlayerSwap()
    {
        Assert.True(RunUntil(() => PlayerCanMove || Manager.IsGameEnd, 120), "the local player never got to move");
        if (Manager.IsGameEnd) return;
        Do(() =>
        {
            Board.MoveCheck();
            var s = Board.AICheck();
            Handler.SwapAction(s[0], s[1], s[2], s[3]);
        });
    }

    public string LogText => string.Join("\n", Device.Log.Texts);

    public void Dispose() => _world.Dispose();
}
