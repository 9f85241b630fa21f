/*
 * Forwards each member of the room client interface to the client given in the constructor, so
 * that a test can change one behaviour and keep the rest as it is. The members marked virtual are
 * the points where a derived class can step in; the others go straight through. The relay keeps no
 * room state and no list of handlers: properties are read from the wrapped client at each access,
 * and event subscriptions land on that client.
 */
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Tests.Online;

/// <summary>A room client that hands everything to another one; tests put themselves between by overriding a member.</summary>
internal abstract class RoomServiceRelay(IRoomService inner) : IRoomService
{
    /// <summary>
    /// Gives an override the way back to the wrapped client, so it can pass a call on unchanged,
    /// later or not at all.
    /// </summary>
    protected IRoomService Inner => inner;

    public bool IsConnected => inner.IsConnected;
    public bool IsConnectedAndReady => inner.IsConnectedAndReady;
    public bool InRoom => inner.InRoom;
    /// <summary>
    /// Read anew at each access, so a room joined or left on the wrapped client shows here at once.
    /// An override can present another state without touching the real room.
    /// </summary>
    public virtual RoomState? CurrentRoom => inner.CurrentRoom;
    public RoomPlayer? LocalPlayer => inner.LocalPlayer;
    public virtual bool IsMasterClient => inner.IsMasterClient;
    public bool AutomaticallySyncScene { get => inner.AutomaticallySyncScene; set => inner.AutomaticallySyncScene = value; }

    /// <summary>
    /// Handlers attach to the wrapped client itself, so its events reach subscribers without
    /// passing through this class, and removal works with the same delegate that was added.
    /// </summary>
    public event Action? ConnectedToMaster { add => inner.ConnectedToMaster += value; remove => inner.ConnectedToMaster -= value; }
    public event Action<string>? Disconnected { add => inner.Disconnected += value; remove => inner.Disconnected -= value; }
    public event Action? JoinedRoom { add => inner.JoinedRoom += value; remove => inner.JoinedRoom -= value; }
    public event Action<string>? JoinRandomFailed { add => inner.JoinRandomFailed += value; remove => inner.JoinRandomFailed -= value; }
    public event Action<string>? RejoinFailed { add => inner.RejoinFailed += value; remove => inner.RejoinFailed -= value; }
    public event Action<string>? CreateRoomFailed { add => inner.CreateRoomFailed += value; remove => inner.CreateRoomFailed -= value; }
    public event Action? LeftRoom { add => inner.LeftRoom += value; remove => inner.LeftRoom -= value; }
    public event Action<RoomPlayer>? PlayerEnteredRoom { add => inner.PlayerEnteredRoom += value; remove => inner.PlayerEnteredRoom -= value; }
    /// <summary>
    /// An override replaces both add and remove. It can then keep the handlers itself and decide
    /// when they hear of the event, but it must handle removal as well.
    /// </summary>
    public virtual event Action<RoomPlayer>? PlayerLeftRoom { add => inner.PlayerLeftRoom += value; remove => inner.PlayerLeftRoom -= value; }
    public virtual event Action<RoomPlayer>? MasterClientSwitched { add => inner.MasterClientSwitched += value; remove => inner.MasterClientSwitched -= value; }
    public event Action<IReadOnlyDictionary<string, RoomValue>>? RoomPropertiesUpdated { add => inner.RoomPropertiesUpdated += value; remove => inner.RoomPropertiesUpdated -= value; }

    public virtual void Connect() => inner.Connect();
    public void Disconnect() => inner.Disconnect();
    public void JoinRandomRoom(IReadOnlyDictionary<string, RoomValue> expected, int maxPlayers) => inner.JoinRandomRoom(expected, maxPlayers);
    public void RejoinRoom(string name) => inner.RejoinRoom(name);
    public void CreateRoom(string name, RoomOptions<RoomValue> options) => inner.CreateRoom(name, options);
    public void LeaveRoom() => inner.LeaveRoom();
    public void SetRoomProperties(IReadOnlyDictionary<string, RoomValue> changes) => inner.SetRoomProperties(changes);
    public void SetLocalRoomProperties(IReadOnlyDictionary<string, RoomValue> changes) => inner.SetLocalRoomProperties(changes);
    public void SetRoomVisible(bool isVisible) => inner.SetRoomVisible(isVisible);
    public void SetRoomOpen(bool isOpen) => inner.SetRoomOpen(isOpen);
    public void SetRoomMaxPlayers(int maxPlayers) => inner.SetRoomMaxPlayers(maxPlayers);
    public void SetMasterClient(RoomPlayer player) => inner.SetMasterClient(player);
    public void LoadLevel(string sceneName) => inner.LoadLevel(sceneName);
    /// <summary>
    /// Outgoing remote calls pass here, so an override can count, hold back or change them before
    /// the wrapped client sends them.
    /// </summary>
    public virtual void Call(int viewId, string method, CallTarget target, IReadOnlyList<RoomValue> args) => inner.Call(viewId, method, target, args);
    /// <summary>
    /// Incoming calls can be intercepted by registering a wrapped receiver. The handle returned is
    /// the inner client's own, so disposing it ends the registration there.
    /// </summary>
    public virtual IDisposable RegisterView(int viewId, Action<RemoteCall> receiver) => inner.RegisterView(viewId, receiver);
}
