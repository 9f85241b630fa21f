using VaultKnights.Backend.Rooms;
using VaultKnights.Backend.Rooms.Lobby;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Wire;
using VaultKnights.Server.Rooms;

namespace VaultKnights.Server.Cluster;

/// <summary>
/// A node's searches through the shared lobby. A random join takes a seat on whichever node hosts the room: here it
/// seats the member, elsewhere it tells the client to move there ("Moved"), so both players of a room sit on its
/// node and its relay never crosses nodes. A new room claims its name for every node and opens on the least-loaded one. A seat that
/// lapsed or whose room vanished makes the node search once more; with the lobby out of reach a search finds nothing
/// (the player ends up playing the computer) and a new room opens here alone. Each step awaits Redis without holding a
/// thread (a search burst would otherwise starve the relay of threads); the connection reads its next call only once
/// the step is done, so the member's calls stay in its order.
/// </summary>
internal sealed class ClusterMatchmaker(ClusterNode node, RoomMembers members, ILogger<ClusterMatchmaker> log)
{
    /// <summary>Searches after the first one for one join: one more when the seat found was lost.</summary>
    private const int Retries = 1;

    public async Task JoinRandomAsync(RoomMember member, IReadOnlyDictionary<string, RoomValue> expected, int maxPlayers, int attempt = 0)
    {
        var (reached, seat) = await Lobby(member, nameof(IRoomHub.JoinRandom), () => node.Lobby.TakeSeatAsync(ToLobby(expected), maxPlayers, node.NowMs));
        if (!reached) return;
        if (seat == null)
        {
            member.Session.JoinNamed(null);
            return;
        }
        if (seat.Node.Id != node.Id)
        {
            member.Outbox.Moved(seat.Node.Address, seat.Room, seat.Ticket, RoomWire.ToWire(expected), maxPlayers, attempt);
            return;
        }
        await JoinSeatAsync(member, seat.Room, seat.Ticket, expected, maxPlayers, attempt);
    }

    /// <summary>Seats the member in the room whose seat it holds; a lost seat searches once more, then fails.</summary>
    public async Task JoinSeatAsync(RoomMember member, string room, string ticket, IReadOnlyDictionary<string, RoomValue> expected, int maxPlayers, int attempt)
    {
        var (reached, claimed) = await Lobby(member, nameof(IRoomHub.JoinSeat), () => node.Lobby.ClaimSeatAsync(room, ticket, node.NowMs));
        if (!reached) return;
        if (claimed && IsJoinable(room))
        {
            member.Session.JoinNamed(room);
            return;
        }
        log.LogInformation("Seat in {Room} for {Account} lost ({Why}); {Next}", room, member.AccountId,
            claimed ? "the room is gone or full" : "its hold lapsed", attempt < Retries ? "searching once more" : "the search fails");
        if (attempt < Retries) await JoinRandomAsync(member, expected, maxPlayers, attempt + 1);
        else member.Session.JoinNamed(null);
    }

    private bool IsJoinable(string room) =>
        members.Registry.FindRoom(room) is { } found && found.IsOpen && found.Actors.Count < found.MaxPlayers;

    /// <summary>
    /// Opens a new room on the least-loaded live node: here, or the client moves there and asks again (where the name is
    /// that node's to open). With the lobby out of reach the room opens here, unlisted: nobody finds it, and its creator
    /// plays the computer after the wait.
    /// </summary>
    public async Task CreateAsync(RoomMember member, string name, RoomOptions<RoomValue> options)
    {
        if (!options.IsVisible || options.MaxPlayers < 2 || options.LobbyKeys.Count == 0)
        {
            member.Session.Create(name, options); // a room no search can find (a match against the computer) stays where its player is
            return;
        }
        LobbyNode? placed;
        try { placed = await node.Lobby.PlaceAsync(name, node.Id, node.NowMs); }
        catch (LobbyUnavailableException e)
        {
            log.LogWarning("Room {Room} opened on this node alone: {Reason}", name, e.Message);
            member.Session.Create(name, options);
            return;
        }
        if (placed == null) member.Outbox.Refused(nameof(IRoomHub.Create), RoomFailure.NameInUse.ToString());
        else if (placed.Id == node.Id)
        {
            // the creator hears it is seated only once any node's search can find the room
            await DeliveryBatch.RunHeld(() => member.Session.Create(name, options), WaitMirroredAsync);
        }
        else member.Outbox.Moved(placed.Address, name, RoomWire.CreateTicket, [], 0, 0);
    }

    /// <summary>
    /// Takes back a seat kept here, or sends the client on to the node whose room it is: a game restarted after a drop
    /// comes back to the address it was pointed at, not to its match's node. A room no live node lists is refused here
    /// by the registry (gone); with the lobby out of reach the rejoin is refused as not connected, not as a room gone.
    /// </summary>
    public async Task RejoinAsync(RoomMember member, string room)
    {
        if (members.Registry.FindRoom(room) == null)
        {
            LobbyNode? host;
            try { host = await node.Lobby.FindNodeAsync(room, node.NowMs); }
            catch (LobbyUnavailableException e)
            {
                log.LogWarning("Rejoin of {Account} to {Room} refused: {Reason}", member.AccountId, room, e.Message);
                member.Outbox.RejoinFailed(RoomFailure.NotConnected);
                return;
            }
            if (host != null && host.Id != node.Id)
            {
                log.LogInformation("Rejoin of {Account} to {Room} sent on to node {Node}", member.AccountId, room, host.Id);
                member.Outbox.Moved(host.Address, room, RoomWire.RejoinTicket, [], 0, 0);
                return;
            }
        }
        member.Session.Rejoin(room);
    }

    /// <summary>Waits (a little at most) until this node's room changes are in the shared lobby: a ping's answer comes behind them.</summary>
    public async Task WaitMirroredAsync()
    {
        try { await node.Mirrored().WaitAsync(MirrorWait); }
        catch (TimeoutException) { log.LogWarning("Room changes took over {Wait} to reach the shared lobby", MirrorWait); }
    }

    private static readonly TimeSpan MirrorWait = TimeSpan.FromSeconds(2);

    /// <summary>Runs a lobby step; when the lobby cannot be reached, refuses the call (the client hears a failed search) and returns not reached.</summary>
    private async Task<(bool Reached, T Result)> Lobby<T>(RoomMember member, string operation, Func<Task<T>> step)
    {
        try { return (true, await step()); }
        catch (LobbyUnavailableException e)
        {
            log.LogWarning("Room call {Operation} of {Account} found no room: {Reason}", operation, member.AccountId, e.Message);
            member.Outbox.Refused(nameof(IRoomHub.JoinRandom), "the lobby cannot be reached");
            return (false, default!);
        }
    }

    private static Dictionary<string, string> ToLobby(IReadOnlyDictionary<string, RoomValue> values) =>
        values.ToDictionary(v => v.Key, v => ClusterNode.LobbyText(v.Value), StringComparer.Ordinal);
}
