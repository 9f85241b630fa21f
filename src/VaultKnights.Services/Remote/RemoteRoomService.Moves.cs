using VaultKnights.Protocol.Wire;

namespace VaultKnights.Services.Remote;

public sealed partial class RemoteRoomService
{
    /// <summary>
    /// A search found its seat on another server node, a new room was placed there, or the room a rejoin asked for lives
    /// there: the room socket moves there and takes the seat (opens the room, asks the rejoin again), and the game sees
    /// only the room joined (or the search or rejoin failed). The old connection's events no longer count once the new
    /// one is this client's; the token goes only to an http(s) node address the server named. A rejoin follows one move:
    /// a node that sends it on again is refused as a room gone, so two nodes that disagree cannot bounce it for ever.
    /// </summary>
    internal void HandleMoved(string address, string room, string ticket, Dictionary<string, WireValue> expected, int maxPlayers, int attempt)
    {
        if (!Uri.TryCreate(address.EndsWith('/') ? address : address + "/", UriKind.Absolute, out var node) || node.Scheme is not ("http" or "https"))
        {
            Device.Log.Warning($"Room service: a move to \"{address}\" was not followed: not a server address");
            if (ticket == RoomWire.RejoinTicket) HandleRejoinFailed(RoomGone);
            else HandleJoinRandomFailed("NoMatchFound");
            return;
        }
        var rejoining = ticket == RoomWire.RejoinTicket;
        if (rejoining && !(_rejoining is { Moved: false } asked && asked.Room == room))
        {
            var why = _rejoining?.Room == room ? "it was sent on once already" : "this device asked for no such rejoin";
            Device.Log.Warning($"Room service: a move to rejoin \"{room}\" was not followed: {why}");
            HandleRejoinFailed(RoomGone);
            return;
        }
        var opening = ticket == RoomWire.CreateTicket;
        if (opening && _creating?.Name != room)
        {
            Device.Log.Warning($"Room service: a move to open \"{room}\" was not followed: this device asked for no such room");
            HandleCreateRoomFailed("NoSuchRoom");
            return;
        }
        var old = _link;
        _server.Node = node;
        var link = new ServerLink(this, Device, _server, node, moved: true);
        _link = link;
        if (rejoining)
        {
            _rejoining = (room, true);
            link.Queue(nameof(IRoomHub.Rejoin), [room]);
        }
        else if (opening) link.Queue(nameof(IRoomHub.Create), [room, _creating!.Value.Options]);
        else link.Queue(nameof(IRoomHub.JoinSeat), [room, ticket, expected, maxPlayers, attempt]);
        Interlocked.Increment(ref _sentCount);
        _ = link.StartAsync();
        if (old != null) _ = _server.Activity.Track(() => old.StopAsync("Moved"));
        Device.Log.Info($"Room service: room {room} is on {node.GetLeftPart(UriPartial.Authority)}; the connection moves there");
    }

    /// <summary>The refusal a rejoin hears when its room cannot be followed to a node that hosts it.</summary>
    private const string RoomGone = "RoomGone";
}
