namespace VaultKnights.Protocol.Wire;

/// <summary>
/// What a client asks of the room hub, sent in order without waiting for an answer: results, refusals
/// included, come back as <see cref="IRoomHubClient"/> events. The sender is always the connection itself.
/// </summary>
public interface IRoomHub
{
    Task JoinRandom(Dictionary<string, WireValue> expected, int maxPlayers);

    /// <summary>Takes the seat a node held for this client (after <see cref="IRoomHubClient.Moved"/>); <paramref name="attempt"/> counts the searches so far.</summary>
    Task JoinSeat(string room, string ticket, Dictionary<string, WireValue> expected, int maxPlayers, int attempt);
    Task Create(string name, WireRoomOptions options);

    /// <summary>Takes back the seat this account left in <paramref name="room"/> when its connection ended mid-match.</summary>
    Task Rejoin(string room);
    Task Leave();
    Task SetProperties(Dictionary<string, WireValue> changes);
    Task SetRoomState(bool? isVisible, bool? isOpen, int? maxPlayers);
    Task SetMasterClient(int actorNumber);
    Task Send(int target, int viewId, string method, WireValue[] args);
    Task LoadScene(string scene);
    Task Ping(long token);
}
