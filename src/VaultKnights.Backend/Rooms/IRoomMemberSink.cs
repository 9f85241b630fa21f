using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Backend.Rooms;

/// <summary>
/// What the registry tells one connected client, in the order it happened. Calls to one sink never overlap,
/// and they are made while the registry holds a lock (its lobby's or the member's room's), so an
/// implementation only queues the event (never blocks, never calls back). Sinks of different rooms are called
/// at the same time from different threads.
/// </summary>
public interface IRoomMemberSink<TValue>
{
    void Connected();
    void Disconnected(string reason);
    void JoinedRoom(RoomSnapshot<TValue> room, int actorNumber);
    void JoinRandomFailed(RoomFailure failure);
    void CreateRoomFailed(RoomFailure failure);

    /// <summary>A rejoin of a kept seat was refused; the client stays outside every room.</summary>
    void RejoinFailed(RoomFailure failure);
    void LeftRoom();
    void PlayerEntered(int actorNumber);
    void PlayerLeft(int actorNumber);
    void MasterClientSwitched(int actorNumber);

    /// <summary>One merged update: only the keys that changed, with their new values.</summary>
    void PropertiesChanged(IReadOnlyDictionary<string, TValue> changes);

    void RoomStateChanged(bool isVisible, bool isOpen, int maxPlayers);

    /// <summary>The master client moved the room to a scene; members that follow the master load it too.</summary>
    void SceneLoadRequested(string scene);

    void CallReceived(int senderActor, int viewId, string method, IReadOnlyList<TValue> args);
}
