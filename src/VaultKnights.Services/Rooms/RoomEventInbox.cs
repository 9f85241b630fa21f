using VaultKnights.Backend.Rooms;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Services.Rooms;

/// <summary>
/// The registry's view of one session of a device: every event becomes a step queued on the device's
/// pump. The registry calls it under a lock, so it only queues.
/// </summary>
internal sealed class RoomEventInbox : IRoomMemberSink<RoomValue>
{
    private readonly InProcessRoomService _service;
    private readonly RoomEventPump _pump;

    public RoomEventInbox(InProcessRoomService service, RoomEventPump pump)
    {
        _service = service;
        _pump = pump;
    }

    /// <summary>The session these events belong to; the service ignores those of a session it has replaced.</summary>
    public RoomSession<RoomValue>? Session { get; set; }

    public void Connected() => Queue(() => _service.HandleConnected());
    public void Disconnected(string reason) => Queue(() => _service.HandleDisconnected(reason));
    public void JoinedRoom(RoomSnapshot<RoomValue> room, int actorNumber) => Queue(() => _service.HandleJoinedRoom(room, actorNumber));
    public void JoinRandomFailed(RoomFailure failure) => Queue(() => _service.HandleJoinRandomFailed(failure.ToString()));
    public void CreateRoomFailed(RoomFailure failure) => Queue(() => _service.HandleCreateRoomFailed(failure.ToString()));
    public void RejoinFailed(RoomFailure failure) => Queue(() => _service.HandleRejoinFailed(failure.ToString()));
    public void LeftRoom() => Queue(() => _service.HandleLeftRoom());
    public void PlayerEntered(int actorNumber) => Queue(() => _service.HandlePlayerEntered(actorNumber));
    public void PlayerLeft(int actorNumber) => Queue(() => _service.HandlePlayerLeft(actorNumber));
    public void MasterClientSwitched(int actorNumber) => Queue(() => _service.HandleMasterClientSwitched(actorNumber));
    public void PropertiesChanged(IReadOnlyDictionary<string, RoomValue> changes) => Queue(() => _service.HandlePropertiesChanged(changes));
    public void RoomStateChanged(bool isVisible, bool isOpen, int maxPlayers) => Queue(() => _service.HandleRoomStateChanged(isVisible, isOpen, maxPlayers));
    public void SceneLoadRequested(string scene) => Queue(() => _service.HandleSceneLoadRequested(scene));

    public void CallReceived(int senderActor, int viewId, string method, IReadOnlyList<RoomValue> args) =>
        Queue(() => _service.HandleCallReceived(senderActor, viewId, method, args));

    private void Queue(Action handle) => _pump.Enqueue(() =>
    {
        if (_service.IsCurrent(this)) handle();
    });
}
