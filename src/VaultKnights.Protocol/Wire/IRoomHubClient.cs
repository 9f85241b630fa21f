namespace VaultKnights.Protocol.Wire;

/// <summary>
/// What the room hub tells one client, in the order the room registry made it; the method names are the
/// wire's. <see cref="Refused"/> reports a call the server would not apply (nothing changed);
/// <see cref="Pong"/> answers a ping behind everything sent before it.
/// </summary>
public interface IRoomHubClient
{
    Task Connected();
    Task Disconnected(string reason);
    Task JoinedRoom(WireRoom room, int actorNumber);
    Task JoinRandomFailed(string reason);

    /// <summary>
    /// The seat found lies on the node at <paramref name="address"/>: open the room socket there and take it
    /// (<see cref="IRoomHub.JoinSeat"/>). With <see cref="RoomWire.CreateTicket"/> the room asked for opens there instead;
    /// with <see cref="RoomWire.RejoinTicket"/> the room a rejoin asked for lives there, and the rejoin is asked there.
    /// </summary>
    Task Moved(string address, string room, string ticket, Dictionary<string, WireValue> expected, int maxPlayers, int attempt);
    Task CreateRoomFailed(string reason);
    Task RejoinFailed(string reason);
    Task LeftRoom();
    Task PlayerEntered(int actorNumber);
    Task PlayerLeft(int actorNumber);
    Task MasterClientSwitched(int actorNumber);
    Task PropertiesChanged(Dictionary<string, WireValue> changes);
    Task RoomStateChanged(bool isVisible, bool isOpen, int maxPlayers);
    Task SceneLoadRequested(string scene);
    Task CallReceived(int senderActor, int viewId, string method, WireValue[] args);
    Task Refused(string operation, string reason);
    Task Pong(long token);
}
