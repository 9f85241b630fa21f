/*
 * Puts several signed-in players on one embedded cloud and one in-process room registry, so that a
 * test can drive matchmaking from button to room. The harness builds a Player for each name and
 * rating, connects their room clients and steps their devices with one shared virtual clock. A
 * Player registers its room client and its recording fakes on the device first and creates the
 * NetworkManager last, and calls on that manager run inside the device's scope. Tests start a
 * search or hold a room open, run the clock until a condition holds, then read what the fakes
 * noted.
 */
using VaultKnights.Backend.Rooms;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Tests.Data;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Services.Rooms;
using VaultKnights.Testing;

namespace VaultKnights.Game.Tests.Online;

/// <summary>The lobby screen as matchmaking sees it, noting what it was asked to do and when.</summary>
internal sealed class FakeLobby(Device device) : IMatchmakingLobby
{
    public bool IsSwipe { get; set; }
    public List<(string Call, double At)> Calls { get; } = new();
    public void FadeIn() => Calls.Add((nameof(FadeIn), device.Time.UnscaledTime));
    public void ClosePopupUI() => Calls.Add((nameof(ClosePopupUI), device.Time.UnscaledTime));
    public void ShowMatchRefused() => Calls.Add((nameof(ShowMatchRefused), device.Time.UnscaledTime));
    /// <summary>
    /// Notes the text key itself as the call name, so a test asks Has for the key and not for
    /// "ShowNotice".
    /// </summary>
    public void ShowNotice(string textKey) => Calls.Add((textKey, device.Time.UnscaledTime));
    public bool Has(string call) => Calls.Any(c => c.Call == call);
}

internal sealed class FakePopup : IReconnectPopup, IOpponentEmoji
{
    public int Shown { get; private set; }
    public List<int> Emojis { get; } = new();
    public void ShowReconnectPopup() => Shown++;
    /// <summary>
    /// The null answer stands for an accepted emoji, so this fake notes each number and refuses
    /// none.
    /// </summary>
    public string? OtherPlayEmoji(int emojiNum)
    {
        Emojis.Add(emojiNum);
        return null;
    }
}

/// <summary>One signed-in player on the shared room registry, with its persistent matchmaking manager.</summary>
internal sealed class Player
{
    public Player(PlayerDevice phone, RoomRegistry<RoomValue> registry)
    {
        Phone = phone;
        Rooms = new InProcessRoomService(registry, Device) { AutomaticallySyncScene = true };
        Lobby = new FakeLobby(Device);
        Device.SetService<IRoomService>(Rooms);
        Device.Register<IMatchmakingLobby>(Lobby);
        // One fake answers for both interfaces, so popups and emojis of a player end up on the
        // same object.
        Device.Register<IReconnectPopup>(Screen);
        Device.Register<IOpponentEmoji>(Screen);
        foreach (var scene in RoomHarness.Scenes) Device.Scenes.Register(scene, _ => { });
        // Creating the manager needs the device's scope, and comes after the registrations above
        // so that the services and fakes are already there for it to find.
        using var _ = Device.Enter();
        Network = Device.Create("Network").AddComponent<NetworkManager>();
    }

    public PlayerDevice Phone { get; }
    public Device Device => Phone.Device;
    public InProcessRoomService Rooms { get; }
    public FakeLobby Lobby { get; }
    public FakePopup Screen { get; } = new();
    public NetworkManager Network { get; }
    public string Name => Phone.Data.User_Data.UserName;
    public string Scene => Device.Scenes.ActiveScene;

    public T Do<T>(Func<NetworkManager, T> call)
    {
        using var _ = Device.Enter();
        return call(Network);
    }

    public void Do(Action<NetworkManager> call)
    {
        using var _ = Device.Enter();
        call(Network);
    }

    /// <summary>
    /// Needs the player to be in a room, because CurrentRoom is dereferenced without a null check.
    /// </summary>
    public RoomValue Prop(string key) => Rooms.CurrentRoom!.Properties[key];
}

/// <summary>Players signed in to one embedded cloud and one room registry, stepped together.</summary>
internal sealed class MatchmakingHarness : IDisposable
{
    private readonly CloudHarness _world = new();

    public MatchmakingHarness(params (string Name, int Rating)[] players)
    {
        // ToArray runs the factory once per player and in order; a lazy sequence would build new
        // devices at each enumeration. The first player gets a new device from the cloud harness,
        // and later ones come in through OtherPhone.
        Players = players.Select((p, i) =>
        {
            var phone = (i == 0 ? _world.NewDevice(p.Name) : _world.OtherPhone(p.Name)).FirstStartAsGuest(p.Name);
            phone.Data.User_Data.Rating = p.Rating;
            return new Player(phone, Registry);
        }).ToArray();
        Clock = new VirtualClock(Players.Select(p => p.Device).ToArray());
        foreach (var p in Players) p.Rooms.Connect();
        Assert.True(Clock.RunUntil(() => Players.All(p => p.Network.IsServiceConnected()), 1));
    }

    public RoomRegistry<RoomValue> Registry { get; } = new();
    public Player[] Players { get; }
    public VirtualClock Clock { get; }
    public CloudHarness World => _world;

    /// <summary>
    /// Returns false when the time runs out first, so a caller that depends on the condition has to
    /// assert the result.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double seconds = 20) => Clock.RunUntil(condition, seconds);

    /// <summary>The player presses the match button and the search ends in a room.</summary>
    public void Search(Player player)
    {
        Assert.True(player.Do(n => n.MatchBtn()));
        Assert.True(RunUntil(() => player.Rooms.InRoom, 2));
    }

    /// <summary>A room that some other client holds open in <paramref name="arena"/>, waiting for a second player.</summary>
    public InProcessRoomService HoldRoom(int arena)
    {
        // This device is not among those of Clock, so it moves only when stepped by hand: it gets
        // one frame below, after the connect and create requests were made.
        var host = new Device("host");
        var rooms = new InProcessRoomService(Registry, host);
        rooms.Connect();
        rooms.CreateRoom("Host", new RoomOptions<RoomValue>
        {
            MaxPlayers = 2,
            Properties = new Dictionary<string, RoomValue> { ["arena"] = arena },
            LobbyKeys = ["arena"],
        });
        host.Step(VirtualClock.FrameSeconds);
        return rooms;
    }

    public void Dispose() => _world.Dispose();
}
