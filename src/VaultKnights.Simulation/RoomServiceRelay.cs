/*
 * Puts a relay between a game and its room client: each property read, event subscription and call
 * goes straight to the wrapped client, and its answer comes back unchanged. The relay keeps no
 * room state of its own, so the two cannot drift apart. A subclass changes behaviour only through
 * the virtual members, and reaches the wrapped client from there through the base member or the
 * protected property.
 */
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Simulation;

/// <summary>A room client that passes everything to another one; a subclass steps in where it overrides.</summary>
public abstract class RoomServiceRelay(IRoomService inner) : IRoomService
{
    /// <summary>
    /// Set once at construction and never swapped, so handlers added and removed through the relay
    /// meet the same client.
    /// </summary>
    protected IRoomService Inner { get; } = inner;

    public bool IsConnected => Inner.IsConnected;
    public bool IsConnectedAndReady => Inner.IsConnectedAndReady;
    public bool InRoom => Inner.InRoom;
    /// <summary>
    /// An override here leaves InRoom untouched, since that still asks the wrapped client; the two
    /// can then disagree.
    /// </summary>
    public virtual RoomState? CurrentRoom => Inner.CurrentRoom;
    public RoomPlayer? LocalPlayer => Inner.LocalPlayer;
    public virtual bool IsMasterClient => Inner.IsMasterClient;
    public bool AutomaticallySyncScene { get => Inner.AutomaticallySyncScene; set => Inner.AutomaticallySyncScene = value; }

    /// <summary>
    /// The accessors hand the handler on and store nothing, so the wrapped client raises the event
    /// directly and the relay does not see it pass.
    /// </summary>
    public event Action? ConnectedToMaster { add => Inner.ConnectedToMaster += value; remove => Inner.ConnectedToMaster -= value; }
    public event Action<string>? Disconnected { add => Inner.Disconnected += value; remove => Inner.Disconnected -= value; }
    public event Action? JoinedRoom { add => Inner.JoinedRoom += value; remove => Inner.JoinedRoom -= value; }
    public event Action<string>? JoinRandomFailed { add => Inner.JoinRandomFailed += value; remove => Inner.JoinRandomFailed -= value; }
    public event Action<string>? RejoinFailed { add => Inner.RejoinFailed += value; remove => Inner.RejoinFailed -= value; }
    public event Action<string>? CreateRoomFailed { add => Inner.CreateRoomFailed += value; remove => Inner.CreateRoomFailed -= value; }
    public event Action? LeftRoom { add => Inner.LeftRoom += value; remove => Inner.LeftRoom -= value; }
    public event Action<RoomPlayer>? PlayerEnteredRoom { add => Inner.PlayerEnteredRoom += value; remove => Inner.PlayerEnteredRoom -= value; }
    /// <summary>
    /// An override that wraps handlers must remember each wrapper, because remove receives the
    /// caller's handler and not the wrapper given to Inner.
    /// </summary>
    public virtual event Action<RoomPlayer>? PlayerLeftRoom { add => Inner.PlayerLeftRoom += value; remove => Inner.PlayerLeftRoom -= value; }
    /// <summary>
    /// Virtual like IsMasterClient: a subclass that changes one usually has to keep the other in
    /// step.
    /// </summary>
    public virtual event Action<RoomPlayer>? MasterClientSwitched { add => Inner.MasterClientSwitched += value; remove => Inner.MasterClientSwitched -= value; }
    public event Action<IReadOnlyDictionary<string, RoomValue>>? RoomPropertiesUpdated { add => Inner.RoomPropertiesUpdated += value; remove => Inner.RoomPropertiesUpdated -= value; }

    public virtual void Connect() => Inner.Connect();
    public void Disconnect() => Inner.Disconnect();
    public void JoinRandomRoom(IReadOnlyDictionary<string, RoomValue> expected, int maxPlayers) => Inner.JoinRandomRoom(expected, maxPlayers);
    public void RejoinRoom(string name) => Inner.RejoinRoom(name);
    public void CreateRoom(string name, RoomOptions<RoomValue> options) => Inner.CreateRoom(name, options);
    public void LeaveRoom() => Inner.LeaveRoom();
    public void SetRoomProperties(IReadOnlyDictionary<string, RoomValue> changes) => Inner.SetRoomProperties(changes);
    public void SetLocalRoomProperties(IReadOnlyDictionary<string, RoomValue> changes) => Inner.SetLocalRoomProperties(changes);
    public void SetRoomVisible(bool isVisible) => Inner.SetRoomVisible(isVisible);
    public void SetRoomOpen(bool isOpen) => Inner.SetRoomOpen(isOpen);
    public void SetRoomMaxPlayers(int maxPlayers) => Inner.SetRoomMaxPlayers(maxPlayers);
    public void SetMasterClient(RoomPlayer player) => Inner.SetMasterClient(player);
    public void LoadLevel(string sceneName) => Inner.LoadLevel(sceneName);

    /// <summary>
    /// Outgoing half of the remote calls; an override that does not reach Inner.Call keeps the call
    /// from being sent.
    /// </summary>
    public virtual void Call(int viewId, string method, CallTarget target, IReadOnlyList<RoomValue> args) => Inner.Call(viewId, method, target, args);

    /// <summary>
    /// Incoming half: an override can pass Inner a receiver that filters or delays before calling
    /// the given one, but must still return a handle that disposes Inner's registration.
    /// </summary>
    public virtual IDisposable RegisterView(int viewId, Action<RemoteCall> receiver) => Inner.RegisterView(viewId, receiver);
}
