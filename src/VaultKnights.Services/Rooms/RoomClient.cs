using VaultKnights.Engine.Core;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Services.Rooms;

/// <summary>
/// What every room client of a device shares, whatever carries its calls: the device's copy of its room,
/// the events and views the game sees, and the scene changes that follow the master. A transport only
/// moves the operations to the registry (in this process or on the server) and queues what the registry
/// reports through the <c>Handle</c> methods, which run on the device's frame in the registry's order.
/// </summary>
public abstract class RoomClient : IRoomService
{
    /// <summary>Why a session ended when the device itself disconnected.</summary>
    public const string ClientDisconnectReason = "DisconnectByClientLogic";

    private readonly Dictionary<int, Action<RemoteCall>> _views = new();
    private bool _connected;

    /// <summary>Why a session ends when its connection stayed lost past the resume window.</summary>
    public const string ConnectionLostReason = "ClientTimeout";

    protected RoomClient(Device device)
    {
        Device = device;
        Link = new RoomLink(device);
        Pump = new RoomEventPump(device, Link);
        Link.Expired += OnConnectionExpired;
    }

    protected Device Device { get; }
    internal RoomEventPump Pump { get; }
    internal RoomLink Link { get; }

    /// <summary>The network between this device and the service; perfect unless a simulation or test sets one.</summary>
    public NetworkConditions Conditions
    {
        get => Link.Conditions;
        set => Link.Conditions = value;
    }

    /// <summary>Connection drops so far, and the longest in real seconds.</summary>
    public (int Count, double LongestSeconds) Drops => (Link.Drops, Link.LongestDrop);

    /// <summary>
    /// The connection is lost now for <paramref name="seconds"/> of real time: up to the resume window it comes
    /// back with nothing lost or repeated, beyond it the session ends (the room sees this device leave).
    /// </summary>
    public void LoseConnectionFor(double seconds) => Link.LoseFor(seconds);

    /// <summary>
    /// When (real time) the oldest call still waiting for a lost connection to come back was made, or null when
    /// none waits. If the device leaves the room or ends its session before then, those calls reach nobody.
    /// </summary>
    public double? CallsHeldSince => Link.HeldSince;

    /// <summary>The connection stayed lost past the resume window: what was on its way is gone with it.</summary>
    protected virtual void OnConnectionExpired() => Pump.Clear();

    public bool IsConnected => _connected;

    /// <summary>Not while a lost connection is being got back.</summary>
    public bool IsConnectedAndReady => _connected && !Link.IsDown;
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
    public event Action<string>? RejoinFailed;
    public event Action? LeftRoom;
    public event Action<RoomPlayer>? PlayerEnteredRoom;
    public event Action<RoomPlayer>? PlayerLeftRoom;
    public event Action<RoomPlayer>? MasterClientSwitched;
    public event Action<IReadOnlyDictionary<string, RoomValue>>? RoomPropertiesUpdated;

    // ---- operations the transport carries -----------------------------------------------

    public abstract void Connect();
    public abstract void Disconnect();
    public abstract void JoinRandomRoom(IReadOnlyDictionary<string, RoomValue> expected, int maxPlayers);
    public abstract void CreateRoom(string name, RoomOptions<RoomValue> options);
    public abstract void RejoinRoom(string name);
    public abstract void LeaveRoom();
    public abstract void SetRoomProperties(IReadOnlyDictionary<string, RoomValue> changes);
    public abstract void SetRoomVisible(bool isVisible);
    public abstract void SetRoomOpen(bool isOpen);
    public abstract void SetRoomMaxPlayers(int maxPlayers);
    public abstract void SetMasterClient(RoomPlayer player);
    public abstract void Call(int viewId, string method, CallTarget target, IReadOnlyList<RoomValue> args);

    /// <summary>Tells the registry that the master moved the room to <paramref name="scene"/>.</summary>
    protected abstract void SendSceneLoad(string scene);

    // ---- operations on this device alone ------------------------------------------------

    public void SetLocalRoomProperties(IReadOnlyDictionary<string, RoomValue> changes)
    {
        if (CurrentRoom == null) Refused(nameof(SetLocalRoomProperties));
        else CurrentRoom = CurrentRoom.WithProperties(changes);
    }

    public void LoadLevel(string sceneName)
    {
        Device.Scenes.LoadScene(sceneName);
        Pump.HoldUntilSceneLoaded();
        if (AutomaticallySyncScene && IsMasterClient) SendSceneLoad(sceneName);
    }

    public IDisposable RegisterView(int viewId, Action<RemoteCall> receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        if (!_views.TryAdd(viewId, receiver))
            throw new InvalidOperationException($"View {viewId} is already registered on device {Device.Name}.");
        return new ViewRegistration(() =>
        {
            if (_views.TryGetValue(viewId, out var r) && r == receiver) _views.Remove(viewId);
        });
    }

    // ---- what the registry reports, on the device's frame -------------------------------

    /// <summary>A new session starts: nothing of the one before holds any more.</summary>
    protected void ResetSession()
    {
        _connected = false;
        CurrentRoom = null;
        LocalPlayer = null;
    }

    internal void HandleConnected()
    {
        _connected = true;
        ConnectedToMaster?.Invoke();
    }

    internal virtual void HandleDisconnected(string reason)
    {
        ResetSession();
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
        if (AutomaticallySyncScene && room.Scene != null && room.Scene != Device.Scenes.ActiveScene) FollowScene(room.Scene);
    }

    internal void HandleJoinRandomFailed(string reason) => JoinRandomFailed?.Invoke(reason);

    internal void HandleCreateRoomFailed(string reason) => CreateRoomFailed?.Invoke(reason);

    internal void HandleRejoinFailed(string reason) => RejoinFailed?.Invoke(reason);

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
        else Device.Log.Warning($"Room call \"{method}\" for view {viewId} dropped: no such view on this device.");
    }

    private void FollowScene(string scene)
    {
        if (!Device.Scenes.Names.Contains(scene))
        {
            Device.Log.Error($"The room moved to scene \"{scene}\", which this device does not have.");
            return;
        }
        Device.Scenes.LoadScene(scene);
        Pump.HoldUntilSceneLoaded();
    }

    protected void Refused(string operation) => Device.Log.Warning($"Room service: {operation} refused (not in a room, or not allowed).");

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
