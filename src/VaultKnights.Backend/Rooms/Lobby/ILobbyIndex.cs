using VaultKnights.Backend.Rooms.Redis;

namespace VaultKnights.Backend.Rooms.Lobby;

/// <summary>
/// The lobby of every server node at once: which rooms a random join may enter (by lobby values, in the order they
/// were listed), on which node each room lives, and which nodes are alive. Taking a seat and placing a new room are
/// each one atomic step, so two searchers never take the last seat twice and no room goes to a silent node. Nodes
/// send a heartbeat every <see cref="LobbyTimes.Heartbeat"/>; one silent for more than <see cref="LobbyTimes.Liveness"/>
/// gets no seat and no new room, and the sweeper (one at a time, across nodes) removes its rooms. The one-node server
/// keeps its lobby in <see cref="MemoryLobbyIndex"/>; several nodes share <see cref="RedisLobbyIndex"/>.
/// Times are the caller's clock in milliseconds, so both run on a test's virtual clock alike.
/// </summary>
public interface ILobbyIndex
{
    /// <summary>Records that <paramref name="node"/> (reachable at <paramref name="address"/>) is alive and hosts <paramref name="load"/> players.</summary>
    Task HeartbeatAsync(string node, string address, int load, long nowMs);

    /// <summary>The nodes heard from within the liveness window, least loaded first.</summary>
    Task<IReadOnlyList<LobbyNode>> LiveNodesAsync(long nowMs);

    /// <summary>
    /// Claims the name of a new room for every node and places it on the least-loaded live node, counting the two players
    /// it will hold on that node's load until its next heartbeat; null when the name is in use or no node is alive. A name
    /// placed on <paramref name="claimingNode"/> and not yet listed is that node's to open: asked by it, the answer is itself.
    /// </summary>
    Task<LobbyNode?> PlaceAsync(string room, string claimingNode, long nowMs);

    /// <summary>Lists the room as it now is on its node (a room that cannot be joined is kept, but no join finds it).</summary>
    Task ListAsync(RoomListing room, long nowMs);

    /// <summary>Removes the room (it emptied or closed for good); its name is free again.</summary>
    Task UnlistAsync(string room);

    /// <summary>
    /// Takes a seat in the oldest room a random join with these lobby values and size enters, on a live node, and holds
    /// it for <see cref="LobbyTimes.SeatHold"/> until the joiner arrives; null when there is none.
    /// </summary>
    Task<LobbySeat?> TakeSeatAsync(IReadOnlyDictionary<string, string> expected, int maxPlayers, long nowMs);

    /// <summary>Turns a held seat into a member (the room's node calls it when the joiner arrives); false when the hold lapsed or is unknown.</summary>
    Task<bool> ClaimSeatAsync(string room, string ticket, long nowMs);

    /// <summary>The live node hosting the listed room (a player coming back asks where it is); null when no node lists it, or its node fell silent.</summary>
    Task<LobbyNode?> FindNodeAsync(string room, long nowMs);

    /// <summary>Removes the rooms of nodes silent past the liveness window, when no other sweeper runs; returns how many.</summary>
    Task<int> SweepAsync(string sweeper, long nowMs);
}

/// <summary>A server node: its id and the address its clients open their room socket on.</summary>
public sealed record LobbyNode(string Id, string Address, int Load);

/// <summary>A seat held for a joiner: the room, the node hosting it, and the ticket the joiner shows there.</summary>
public sealed record LobbySeat(string Room, LobbyNode Node, string Ticket);

/// <summary>What the lobby knows of one room: its node, size, members, state and lobby values.</summary>
public sealed record RoomListing(string Name, string Node, int MaxPlayers, int Members, bool IsOpen, bool IsVisible, IReadOnlyDictionary<string, string> LobbyValues)
{
    public bool CanBeJoined => IsOpen && IsVisible && Members < MaxPlayers;
}

/// <summary>The lobby's timing: heartbeats, how long a node counts as alive, and how long a taken seat waits for its joiner.</summary>
public static class LobbyTimes
{
    public static readonly TimeSpan Heartbeat = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan Liveness = TimeSpan.FromSeconds(3);
    public static readonly TimeSpan SeatHold = TimeSpan.FromSeconds(5);
}
