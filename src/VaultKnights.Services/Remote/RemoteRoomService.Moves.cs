using VaultKnights.Protocol.Wire;

namespace VaultKnights.Services.Remote;

public sealed partial class RemoteRoomService
{
    /// <summary>
    /// A search found its seat on another server node, or a new room was placed there: the room socket moves there and
    /// takes the seat (or opens the room), and the game sees only the room joined (or the search failed). The old connection's events no longer count once the new one
    /// is this client's; the token goes only to an http(s) node address the server named.
    /// </summary>
    internal void HandleMoved(string address, string room, string ticket, Dictionary<string, WireValue> expected, int maxPlayers, int attempt)
    {
        if (!Uri.TryCreate(address.EndsWith('/') ? address : address + "/", UriKind.Absolute, out var node) || node.Scheme is not ("http" or "https"))
        {
            Device.Log.Warning($"Room service: a move to \"{address}\" was not followed: not a server address");
            HandleJoinRandomFailed("NoMatchFound");
            return;
        }
        var opening = ticket.Length == 0;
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
        if (opening) link.Queue(nameof(IRoomHub.Create), [room, _creating!.Value.Options]);
        else link.Queue(nameof(IRoomHub.JoinSeat), [room, ticket, expected, maxPlayers, attempt]);
        Interlocked.Increment(ref _sentCount);
        _ = link.StartAsync();
        if (old != null) _ = _server.Activity.Track(() => old.StopAsync("Moved"));
        Device.Log.Info($"Room service: room {room} is on {node.GetLeftPart(UriPartial.Authority)}; the connection moves there");
    }
}
