using VaultKnights.Engine;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform.Rooms;

namespace VaultKnights.Game.Tests.Lockstep;

/// <summary>
/// Stands between a phone's game and its room client: notes every match message that reaches the phone,
/// and can lose the ones of a kind or hold them all back for a while, as a bad connection would.
/// </summary>
internal sealed class RoomTap(IRoomService inner, Device device) : IRoomService
{
    /// <summary>Match messages handed to the game: name, arguments, and whether the match was busy then.</summary>
    public List<(string Method, IReadOnlyList<RoomValue> Args, bool WhileBusy)> Delivered { get; } = new();

    /// <summary>Match messages of this name never arrive.</summary>
    public string? Lose { get; set; }

    private readonly List<(RemoteCall Call, Action<RemoteCall> Receiver)> _kept = new();
    private bool _hold;

    /// <summary>While set, match messages are kept back; clearing it hands all of them over at once, in order.</summary>
    public bool Hold
    {
        get => _hold;
        set
        {
            _hold = value;
            if (value) return;
            var kept = _kept.ToArray();
            _kept.Clear();
            device.Post(() =>
            {
                foreach (var (call, receiver) in kept) Deliver(call, receiver);
            });
        }
    }

    /// <summary>Match messages kept back by <see cref="Hold"/> so far.</summary>
    public IEnumerable<string> Kept => _kept.Select(k => k.Call.Method);

    public IDisposable RegisterView(int viewId, Action<RemoteCall> receiver) =>
        inner.RegisterView(viewId, viewId == OnlineMatchRoom.ViewId ? call => Arrive(call, receiver) : receiver);

    private void Arrive(RemoteCall call, Action<RemoteCall> receiver)
    {
        if (call.Method == Lose) return;
        if (_hold) _kept.Add((call, receiver));
        else Deliver(call, receiver);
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
    public RoomState? CurrentRoom => inner.CurrentRoom;
    public RoomPlayer? LocalPlayer => inner.LocalPlayer;
    public bool IsMasterClient => inner.IsMasterClient;
    public bool AutomaticallySyncScene { get => inner.AutomaticallySyncScene; set => inner.AutomaticallySyncScene = value; }

    public event Action? ConnectedToMaster { add => inner.ConnectedToMaster += value; remove => inner.ConnectedToMaster -= value; }
    public event Action<string>? Disconnected { add => inner.Disconnected += value; remove => inner.Disconnected -= value; }
    public event Action? JoinedRoom { add => inner.JoinedRoom += value; remove => inner.JoinedRoom -= value; }
    public event Action<string>? JoinRandomFailed { add => inner.JoinRandomFailed += value; remove => inner.JoinRandomFailed -= value; }
    public event Action<string>? CreateRoomFailed { add => inner.CreateRoomFailed += value; remove => inner.CreateRoomFailed -= value; }
    public event Action? LeftRoom { add => inner.LeftRoom += value; remove => inner.LeftRoom -= value; }
    public event Action<RoomPlayer>? PlayerEnteredRoom { add => inner.PlayerEnteredRoom += value; remove => inner.PlayerEnteredRoom -= value; }
    public event Action<RoomPlayer>? PlayerLeftRoom { add => inner.PlayerLeftRoom += value; remove => inner.PlayerLeftRoom -= value; }
    public event Action<RoomPlayer>? MasterClientSwitched { add => inner.MasterClientSwitched += value; remove => inner.MasterClientSwitched -= value; }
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
    public void Call(int viewId, string method, CallTarget target, IReadOnlyList<RoomValue> args) => inner.Call(viewId, method, target, args);
}
