using VaultKnights.Engine;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform.Rooms;

namespace VaultKnights.Game.Tests.Lockstep;

/// <summary>
/// Stands between a phone's game and its room client: notes every match message that reaches the phone and
/// every one it sends, and can lose the ones of a kind, or hold them all back (the other player's leaving
/// too, in its place among them) and hand them over in bursts in the sender's order, or lose what it holds,
/// as a bad connection would. While a leave is held the phone still sees the room as it was.
/// </summary>
internal sealed class RoomTap : IRoomService
{
    private readonly IRoomService inner;
    private readonly Device device;
    private RoomState? _roomBeforeLeave;
    private bool? _masterBeforeLeave;

    public RoomTap(IRoomService inner, Device device)
    {
        this.inner = inner;
        this.device = device;
        inner.PlayerLeftRoom += player => Arrive(() =>
        {
            _roomBeforeLeave = null;
            _masterBeforeLeave = null;
            _playerLeftRoom?.Invoke(player);
        }, "(left)", freeze: player);
        inner.MasterClientSwitched += player => Arrive(() => _masterClientSwitched?.Invoke(player), "(master switched)");
    }

    /// <summary>Match messages this phone sent, by name, in order.</summary>
    public List<string> Sent { get; } = new();

    /// <summary>Match messages handed to the game: name, arguments, and whether the match was busy then.</summary>
    public List<(string Method, IReadOnlyList<RoomValue> Args, bool WhileBusy)> Delivered { get; } = new();

    /// <summary>Match messages of this name never arrive.</summary>
    public string? Lose { get; set; }

    private readonly List<(string What, Action Deliver)> _kept = new();
    private bool _hold;
    private Action<RoomPlayer>? _playerLeftRoom;
    private Action<RoomPlayer>? _masterClientSwitched;

    /// <summary>While set, match messages are kept back; clearing it hands all of them over at once, in order.</summary>
    public bool Hold
    {
        get => _hold;
        set
        {
            _hold = value;
            if (!value) Release(_kept.Count);
        }
    }

    /// <summary>Match messages (and room events) kept back by <see cref="Hold"/> so far, in order.</summary>
    public IEnumerable<string> Kept => _kept.Select(k => k.What);

    /// <summary>Hands over the first <paramref name="count"/> kept back, together at the start of the next frame; the rest stay.</summary>
    public void Release(int count)
    {
        var burst = _kept.Take(count).ToArray();
        _kept.RemoveRange(0, burst.Length);
        device.Post(() =>
        {
            foreach (var (_, deliver) in burst) deliver();
        });
    }

    /// <summary>What is kept back never arrives: the connection lost it.</summary>
    public void LoseKept()
    {
        _kept.Clear();
        _roomBeforeLeave = null;
        _masterBeforeLeave = null;
    }

    public IDisposable RegisterView(int viewId, Action<RemoteCall> receiver) =>
        inner.RegisterView(viewId, viewId == OnlineMatchRoom.ViewId ? call => Arrive(call, receiver) : receiver);

    private void Arrive(RemoteCall call, Action<RemoteCall> receiver)
    {
        if (call.Method == Lose) return;
        Arrive(() => Deliver(call, receiver), call.Method);
    }

    // Whatever comes while anything is kept joins the queue behind it: the sender's order holds.
    private void Arrive(Action deliver, string what, RoomPlayer? freeze = null)
    {
        if (!_hold && _kept.Count == 0)
        {
            deliver();
            return;
        }
        if (freeze is { } left && _roomBeforeLeave == null && inner.CurrentRoom is { } room)
        {
            _roomBeforeLeave = room with { Players = [.. room.Players, left] };
            _masterBeforeLeave = inner.IsMasterClient;
        }
        _kept.Add((what, deliver));
    }

    private void Deliver(RemoteCall call, Action<RemoteCall> receiver)
    {
        Delivered.Add((call.Method, call.Args, device.Get<GameHandler>()?.IsBusy == true));
        receiver(call);
    }

    // ---- everything else goes straight through ----------------------------------------------

    public bool IsConnected => inner.IsConnected;
    public bool IsConnectedAndReady => inner.IsConnectedAndReady;
    public bool InRoom => inner.InRoom;
    public RoomState? CurrentRoom => _roomBeforeLeave ?? inner.CurrentRoom;
    public RoomPlayer? LocalPlayer => inner.LocalPlayer;
    public bool IsMasterClient => _masterBeforeLeave ?? inner.IsMasterClient;
    public bool AutomaticallySyncScene { get => inner.AutomaticallySyncScene; set => inner.AutomaticallySyncScene = value; }

    public event Action? ConnectedToMaster { add => inner.ConnectedToMaster += value; remove => inner.ConnectedToMaster -= value; }
    public event Action<string>? Disconnected { add => inner.Disconnected += value; remove => inner.Disconnected -= value; }
    public event Action? JoinedRoom { add => inner.JoinedRoom += value; remove => inner.JoinedRoom -= value; }
    public event Action<string>? JoinRandomFailed { add => inner.JoinRandomFailed += value; remove => inner.JoinRandomFailed -= value; }
    public event Action<string>? CreateRoomFailed { add => inner.CreateRoomFailed += value; remove => inner.CreateRoomFailed -= value; }
    public event Action? LeftRoom { add => inner.LeftRoom += value; remove => inner.LeftRoom -= value; }
    public event Action<RoomPlayer>? PlayerEnteredRoom { add => inner.PlayerEnteredRoom += value; remove => inner.PlayerEnteredRoom -= value; }
    public event Action<RoomPlayer>? PlayerLeftRoom { add => _playerLeftRoom += value; remove => _playerLeftRoom -= value; }
    public event Action<RoomPlayer>? MasterClientSwitched { add => _masterClientSwitched += value; remove => _masterClientSwitched -= value; }
    public event Action<IReadOnlyDictionary<string, RoomValue>>? RoomPropertiesUpdated { add => inner.RoomPropertiesUpdated += value; remove => inner.RoomPropertiesUpdated -= value; }

    public void Connect() => inner.Connect();
    public void Disconnect() => inner.Disconnect();
    public void JoinRandomRoom(IReadOnlyDictionary<string, RoomValue> expected, int maxPlayers) => inner.JoinRandomRoom(expected, maxPlayers);
    public void CreateRoom(string name, RoomOptions options) => inner.CreateRoom(name, options);
    public void LeaveRoom() => inner.LeaveRoom();
    public void SetRoomProperties(IReadOnlyDictionary<string, RoomValue> changes) => inner.SetRoomProperties(changes);
    public void SetLocalRoomProperties(IReadOnlyDictionary<string, RoomValue> changes) => inner.SetLocalRoomProperties(changes);
    public void SetRoomVisible(bool isVisible) => inner.SetRoomVisible(isVisible);
    public void SetRoomOpen(bool isOpen) => inner.SetRoomOpen(isOpen);
    public void SetRoomMaxPlayers(int maxPlayers) => inner.SetRoomMaxPlayers(maxPlayers);
    public void SetMasterClient(RoomPlayer player) => inner.SetMasterClient(player);
    public void LoadLevel(string sceneName) => inner.LoadLevel(sceneName);
    public void Call(int viewId, string method, CallTarget target, IReadOnlyList<RoomValue> args)
    {
        if (viewId == OnlineMatchRoom.ViewId) Sent.Add(method);
        inner.Call(viewId, method, target, args);
    }
}
