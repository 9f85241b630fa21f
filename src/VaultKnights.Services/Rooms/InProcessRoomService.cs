using VaultKnights.Backend.Rooms;
using VaultKnights.Engine;
using VaultKnights.Game.Platform.Rooms;
using BackendTarget = VaultKnights.Backend.Rooms.CallTarget;
using CallTarget = VaultKnights.Game.Platform.Rooms.CallTarget;
using RoomOptions = VaultKnights.Game.Platform.Rooms.RoomOptions;

namespace VaultKnights.Services.Rooms;

/// <summary>
/// One device's client of the room registry in this process. It only moves calls to the registry and
/// events back to the device's frame; the room rules live in the registry. Any number of devices may
/// share one registry. Operations and handlers run on the device's frame (its main thread).
/// </summary>
public sealed class InProcessRoomService : IRoomService
{
    public const string ClientDisconnectReason = "DisconnectByClientLogic";

    /// <summary>Why a session ends when its connection stayed lost past the resume window.</summary>
    public const string ConnectionLostReason = "ClientTimeout";

    private readonly RoomRegistry<RoomValue> _registry;
    private readonly Device _device;
    private readonly RoomEventPump _pump;
    private readonly RoomLink _link;
    private readonly Dictionary<int, Action<RemoteCall>> _views = new();
    private RoomEventInbox? _inbox;
    private bool _connected;

    public InProcessRoomService(RoomRegistry<RoomValue> registry, Device device)
    {
        _registry = registry;
        _device = device;
        _link = new RoomLink(device);
        _pump = new RoomEventPump(device, _link);
        _link.Expired += OnLinkExpired;
    }

    /// <summary>The network between this device and the service; perfect unless a simulation or test sets one.</summary>
    public NetworkConditions Conditions
    {
        get => _link.Conditions;
        set => _link.Conditions = value;
    }

    /// <summary>Connection drops so far, and the longest in real seconds.</summary>
    public (int Count, double LongestSeconds) Drops => (_link.Drops, _link.LongestDrop);

    /// <summary>
    /// The connection is lost now for <paramref name="seconds"/> of real time: up to the resume window it comes
    /// back with nothing lost or repeated, beyond it the session ends (the room sees this device leave).
    /// </summary>
    public void LoseConnectionFor(double seconds) => _link.LoseFor(seconds);

    public bool IsConnected => _connected;

    /// <summary>Not while a lost connection is being got back.</summary>
    public bool IsConnectedAndReady => _connected && !_link.IsDown;
    public bool InRoom => CurrentRoom != null;
    public RoomState? CurrentRoom { get; private set; }
    public RoomPlayer? LocalPlayer { get; private set; }
    public bool IsMasterClient => CurrentRoom != null && LocalPlayer == CurrentRoom.MasterClient;
    public bool AutomaticallySyncScene { get; set; }

    public event Action? ConnectedToMaster;
    public event Action<string>? Disconnected;
    public event Action? JoinedRoom;
    public event Action<string>? JoinRandomFailed;
    public event Action<string>? CreateRoomFailed;
    public event Action? LeftRoom;
    public event Action<RoomPlayer>? PlayerEnteredRoom;
    public event Action<RoomPlayer>? PlayerLeftRoom;
    public event Action<RoomPlayer>? MasterClientSwitched;
    public event Action<IReadOnlyDictionary<string, RoomValue>>? RoomPropertiesUpdated;

    private RoomSession<RoomValue>? Session => _inbox?.Session;

    // ---- operations ---------------------------------------------------------------------

    public void Connect()
    {
        if (Session?.IsConnected == true) return; // connected, or its confirmation is on the way
        // A session this device ended itself may still have its report queued: it is dropped as stale.
        _connected = false;
        CurrentRoom = null;
        LocalPlayer = null;
        var inbox = new RoomEventInbox(this, _pump);
        _inbox = inbox;
        inbox.Session = _registry.Connect(inbox);
    }

    public void Disconnect() => Session?.Disconnect(ClientDisconnectReason);

    public void JoinRandomRoom(IReadOnlyDictionary<string, RoomValue> expected, int maxPlayers)
    {
        if (Session is { } s) s.JoinRandom(new Dictionary<string, RoomValue>(expected), maxPlayers);
        else _pump.Enqueue(() => JoinRandomFailed?.Invoke(nameof(RoomFailure.NotConnected)));
    }

    public void CreateRoom(string name, RoomOptions options)
    {
        if (Session is not { } s)
        {
            _pump.Enqueue(() => CreateRoomFailed?.Invoke(nameof(RoomFailure.NotConnected)));
            return;
        }
        s.Create(name, new RoomOptions<RoomValue>
        {
            MaxPlayers = options.MaxPlayers,
            IsVisible = options.IsVisible,
            IsOpen = options.IsOpen,
            Properties = new Dictionary<string, RoomValue>(options.Properties),
            LobbyKeys = options.LobbyKeys.ToArray(),
        });
    }

    public void LeaveRoom()
    {
        if (Session?.Leave() != true) Refused(nameof(LeaveRoom));
    }

    public void SetRoomProperties(IReadOnlyDictionary<string, RoomValue> changes)
    {
        if (Session?.SetProperties(new Dictionary<string, RoomValue>(changes)) != true) Refused(nameof(SetRoomProperties));
    }

    public void SetLocalRoomProperties(IReadOnlyDictionary<string, RoomValue> changes)
    {
        if (CurrentRoom == null) Refused(nameof(SetLocalRoomProperties));
        else CurrentRoom = CurrentRoom.WithProperties(changes);
    }

    public void SetRoomVisible(bool isVisible) => ChangeRoom(nameof(SetRoomVisible), isVisible: isVisible);
    public void SetRoomOpen(bool isOpen) => ChangeRoom(nameof(SetRoomOpen), isOpen: isOpen);
    public void SetRoomMaxPlayers(int maxPlayers) => ChangeRoom(nameof(SetRoomMaxPlayers), maxPlayers: maxPlayers);

    public void SetMasterClient(RoomPlayer player)
    {
        if (Session?.SetMasterClient(player.ActorNumber) != true) Refused(nameof(SetMasterClient));
    }

    public void LoadLevel(string sceneName)
    {
        _device.Scenes.LoadScene(sceneName);
        _pump.HoldUntilSceneLoaded();
        if (AutomaticallySyncScene && IsMasterClient) Session?.LoadScene(sceneName);
    }

    public void Call(int viewId, string method, CallTarget target, IReadOnlyList<RoomValue> args)
    {
        var copy = args.ToArray();
        _link.Send(() =>
        {
            if (Session?.Send((BackendTarget)(int)target, viewId, method, copy) != true)
                _device.Log.Warning($"Room call \"{method}\" not sent: this device is in no room.");
        });
    }

    public IDisposable RegisterView(int viewId, Action<RemoteCall> receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        if (!_views.TryAdd(viewId, receiver))
            throw new InvalidOperationException($"View {viewId} is already registered on device {_device.Name}.");
        return new ViewRegistration(() =>
        {
            if (_views.TryGetValue(viewId, out var r) && r == receiver) _views.Remove(viewId);
        });
    }

    // ---- events, on the device's frame --------------------------------------------------

    internal bool IsCurrent(RoomEventInbox inbox) => ReferenceEquals(inbox, _inbox);

    internal void HandleConnected()
    {
        _connected = true;
        ConnectedToMaster?.Invoke();
    }

    internal void HandleDisconnected(string reason)
    {
        _connected = false;
        _inbox = null;
        CurrentRoom = null;
        LocalPlayer = null;
        Disconnected?.Invoke(reason);
    }

    internal void HandleJoinedRoom(RoomSnapshot<RoomValue> room, int actorNumber)
    {
        CurrentRoom = new RoomState
        {
            Name = room.Name,
            MaxPlayers = room.MaxPlayers,
            IsVisible = room.IsVisible,
            IsOpen = room.IsOpen,
            Players = room.Actors.Select(a => new RoomPlayer(a)).ToArray(),
            MasterClient = new RoomPlayer(room.MasterActor),
            Properties = room.Properties,
            LobbyKeys = room.LobbyKeys,
        };
        LocalPlayer = new RoomPlayer(actorNumber);
        JoinedRoom?.Invoke();
        // A member who joins after the master moved on follows it there.
        if (AutomaticallySyncScene && room.Scene != null && room.Scene != _device.Scenes.ActiveScene) FollowScene(room.Scene);
    }

    internal void HandleJoinRandomFailed(string reason) => JoinRandomFailed?.Invoke(reason);

    internal void HandleCreateRoomFailed(string reason) => CreateRoomFailed?.Invoke(reason);

    internal void HandleLeftRoom()
    {
        CurrentRoom = null;
        LocalPlayer = null;
        LeftRoom?.Invoke();
    }

    internal void HandlePlayerEntered(int actor)
    {
        if (CurrentRoom == null) return;
        CurrentRoom = CurrentRoom with { Players = [.. CurrentRoom.Players, new RoomPlayer(actor)] };
        PlayerEnteredRoom?.Invoke(new RoomPlayer(actor));
    }

    internal void HandlePlayerLeft(int actor)
    {
        if (CurrentRoom == null) return;
        CurrentRoom = CurrentRoom with { Players = CurrentRoom.Players.Where(p => p.ActorNumber != actor).ToArray() };
        PlayerLeftRoom?.Invoke(new RoomPlayer(actor));
    }

    internal void HandleMasterClientSwitched(int actor)
    {
        if (CurrentRoom == null) return;
        CurrentRoom = CurrentRoom with { MasterClient = new RoomPlayer(actor) };
        MasterClientSwitched?.Invoke(new RoomPlayer(actor));
    }

    internal void HandlePropertiesChanged(IReadOnlyDictionary<string, RoomValue> changes)
    {
        if (CurrentRoom == null) return;
        CurrentRoom = CurrentRoom.WithProperties(changes);
        RoomPropertiesUpdated?.Invoke(changes);
    }

    internal void HandleRoomStateChanged(bool isVisible, bool isOpen, int maxPlayers)
    {
        if (CurrentRoom == null) return;
        CurrentRoom = CurrentRoom with { IsVisible = isVisible, IsOpen = isOpen, MaxPlayers = maxPlayers };
    }

    internal void HandleSceneLoadRequested(string scene)
    {
        if (AutomaticallySyncScene) FollowScene(scene);
    }

    internal void HandleCallReceived(int senderActor, int viewId, string method, IReadOnlyList<RoomValue> args)
    {
        if (_views.TryGetValue(viewId, out var receiver)) receiver(new RemoteCall(viewId, method, new RoomPlayer(senderActor), args));
        else _device.Log.Warning($"Room call \"{method}\" for view {viewId} dropped: no such view on this device.");
    }

    private void OnLinkExpired()
    {
        _pump.Clear();
        Session?.Disconnect(ConnectionLostReason);
    }

    private void FollowScene(string scene)
    {
        if (!_device.Scenes.Names.Contains(scene))
        {
            _device.Log.Error($"The room moved to scene \"{scene}\", which this device does not have.");
            return;
        }
        _device.Scenes.LoadScene(scene);
        _pump.HoldUntilSceneLoaded();
    }

    private void ChangeRoom(string operation, bool? isVisible = null, bool? isOpen = null, int? maxPlayers = null)
    {
        if (Session?.SetRoomState(isVisible, isOpen, maxPlayers) != true) Refused(operation);
    }

    private void Refused(string operation) => _device.Log.Warning($"Room service: {operation} refused (not in a room, or not allowed).");

    private sealed class ViewRegistration(Action dispose) : IDisposable
    {
        private Action? _dispose = dispose;

        public void Dispose()
        {
            _dispose?.Invoke();
            _dispose = null;
        }
    }
}
