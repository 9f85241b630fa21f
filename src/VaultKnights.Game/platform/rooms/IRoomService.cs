using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Platform.Rooms;

/// <summary>
/// The real-time room service as one device sees it. Operations return at once; their results and
/// everything the other members do arrive as events and remote calls on this device's frame queue, once,
/// completely and in the order the service made them. State (connection, room copy, master) changes
/// when the event that reports it is handled, so the game always sees a state that matches its events.
/// </summary>
public interface IRoomService
{
    /// <summary>The service has confirmed the connection and has not dropped it since.</summary>
    bool IsConnected { get; }

    /// <summary>Connected and able to take room operations.</summary>
    bool IsConnectedAndReady { get; }

    bool InRoom { get; }

    /// <summary>This device's copy of its room, or null outside a room.</summary>
    RoomState? CurrentRoom { get; }

    /// <summary>This device in its room, or null outside a room.</summary>
    RoomPlayer? LocalPlayer { get; }

    bool IsMasterClient { get; }

    /// <summary>When on, a scene the room's master loads through <see cref="LoadLevel"/> is loaded here too.</summary>
    bool AutomaticallySyncScene { get; set; }

    event Action? ConnectedToMaster;
    event Action<string>? Disconnected;
    event Action? JoinedRoom;
    event Action<string>? JoinRandomFailed;
    event Action<string>? CreateRoomFailed;

    /// <summary>A rejoin of a kept seat was refused, with the reason ("RoomGone", "NoKeptSeat", "SeatExpired", ...).</summary>
    event Action<string>? RejoinFailed;
    event Action? LeftRoom;
    event Action<RoomPlayer>? PlayerEnteredRoom;
    event Action<RoomPlayer>? PlayerLeftRoom;
    event Action<RoomPlayer>? MasterClientSwitched;

    /// <summary>One merged update of the room's properties (only the keys it changed); the copy already holds it.</summary>
    event Action<IReadOnlyDictionary<string, RoomValue>>? RoomPropertiesUpdated;

    void Connect();

    void Disconnect();

    /// <summary>Joins a visible, open room with a free place whose lobby properties equal <paramref name="expected"/>.</summary>
    /// <param name="maxPlayers">The room size asked for; 0 accepts any size.</param>
    void JoinRandomRoom(IReadOnlyDictionary<string, RoomValue> expected, int maxPlayers);

    /// <summary>Creates a room and joins it as master; a name already in use fails.</summary>
    void CreateRoom(string name, RoomOptions<RoomValue> options);

    /// <summary>
    /// Takes back this player's seat in room <paramref name="name"/>, kept since its connection ended mid-match;
    /// joins as <see cref="JoinedRoom"/> does, or fails with <see cref="RejoinFailed"/>.
    /// </summary>
    void RejoinRoom(string name);

    void LeaveRoom();

    /// <summary>Merges <paramref name="changes"/> into the room's properties for every member, in one update.</summary>
    void SetRoomProperties(IReadOnlyDictionary<string, RoomValue> changes);

    /// <summary>Writes properties into this device's copy only; nobody else sees them.</summary>
    void SetLocalRoomProperties(IReadOnlyDictionary<string, RoomValue> changes);

    void SetRoomVisible(bool isVisible);

    void SetRoomOpen(bool isOpen);

    /// <summary>Changes the room's size; never below the members already in it.</summary>
    void SetRoomMaxPlayers(int maxPlayers);

    /// <summary>Hands the master role to another member; only the master can.</summary>
    void SetMasterClient(RoomPlayer player);

    /// <summary>Loads a scene here; from the master of a room with scene sync on, the other members follow.</summary>
    void LoadLevel(string sceneName);

    /// <summary>Sends a remote call to a view of the same number on the target devices.</summary>
    void Call(int viewId, string method, CallTarget target, IReadOnlyList<RoomValue> args);

    /// <summary>Receives the remote calls for <paramref name="viewId"/> until the registration is disposed.</summary>
    IDisposable RegisterView(int viewId, Action<RemoteCall> receiver);
}
