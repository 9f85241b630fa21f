/*
 * Keeps nodes, rooms and held seats in dictionaries under one lock, so each operation is atomic
 * and its task is already complete on return. A new room is placed as an entry without a listing,
 * can be found once its node lists it, hands out tickets that are later claimed, and leaves by
 * being unlisted or swept. No timer runs: lapsed holds, stale placements and silent nodes are
 * dropped only when a later call comes across them, judged by the nowMs it passes.
 */
using System.Security.Cryptography;

namespace VaultKnights.Backend.Rooms.Lobby;

/// <summary>The lobby of one process: the same rules as the shared one, under one lock.</summary>
public sealed class MemoryLobbyIndex : ILobbyIndex
{
    private sealed class Entry(RoomListing? listing, long order)
    {
        public RoomListing? Listing { get; set; } = listing; // null while placed but not yet listed by its node
        public long Order { get; } = order;
        /// <summary>
        /// Held apart from the listing because a placed room has a node before it has a listing.
        /// </summary>
        public string Node { get; set; } = listing?.Node ?? "";
        public long PlacedMs { get; init; }
        /// <summary>
        /// Ticket to the millisecond at which its hold lapses.
        /// </summary>
        public Dictionary<string, long> Holds { get; } = new(StringComparer.Ordinal);
    }

    private readonly object _gate = new();
    private readonly Dictionary<string, (LobbyNode Node, long BeatMs)> _nodes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry> _rooms = new(StringComparer.Ordinal);
    private long _nextOrder;
    private (string Holder, long UntilMs)? _sweeper;

    public Task HeartbeatAsync(string node, string address, int load, long nowMs)
    {
        // Replaces the whole value, so the reported load overwrites what PlaceAsync added
        // provisionally.
        lock (_gate) _nodes[node] = (new LobbyNode(node, address, load), nowMs);
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<LobbyNode>> LiveNodesAsync(long nowMs)
    {
        lock (_gate) return Task.FromResult<IReadOnlyList<LobbyNode>>(Live(nowMs));
    }

    /// <summary>
    /// Call only while holding _gate. The window is inclusive: a node last heard 3000 ms ago is
    /// live, one at 3001 ms is not. Ties on load fall to the ordinal id, so the first item is a
    /// predictable choice.
    /// </summary>
    private List<LobbyNode> Live(long nowMs) => _nodes.Values
        .Where(n => nowMs - n.BeatMs <= LobbyTimes.Liveness.TotalMilliseconds)
        .Select(n => n.Node).OrderBy(n => n.Load).ThenBy(n => n.Id, StringComparer.Ordinal).ToList();

    public Task<LobbyNode?> PlaceAsync(string room, string claimingNode, long nowMs)
    {
        lock (_gate)
        {
            var live = Live(nowMs);
            if (_rooms.TryGetValue(room, out var placed))
            {
                var mine = placed.Listing == null && placed.Node == claimingNode ? live.FirstOrDefault(n => n.Id == claimingNode) : null;
                // A name placed at 10000 answers null to other nodes until 15000; from 15001 it is
                // dropped and placed afresh. A listed name answers null at any age, while the live
                // claiming node gets itself back for as long as its unlisted entry remains.
                if (mine != null || placed.Listing != null || nowMs - placed.PlacedMs <= LobbyTimes.SeatHold.TotalMilliseconds) return Task.FromResult(mine);
                _rooms.Remove(room); // placed, never opened: its creator did not arrive
            }
            if (live.Count == 0) return Task.FromResult<LobbyNode?>(null);
            var node = live[0];
            _rooms[room] = new Entry(null, _nextOrder++) { Node = node.Id, PlacedMs = nowMs };
            var beat = _nodes[node.Id];
            // The old beat time is kept, since being given a room is no sign of life. Raising the
            // load here stops a burst of placements between heartbeats from all landing on one
            // node.
            _nodes[node.Id] = (node with { Load = node.Load + PlayersPerRoom }, beat.BeatMs);
            return Task.FromResult<LobbyNode?>(node);
        }
    }

    /// <summary>What a new room adds to its node's load until the node's next heartbeat says what it holds.</summary>
    private const int PlayersPerRoom = 2;

    public Task ListAsync(RoomListing room, long nowMs)
    {
        lock (_gate)
        {
            // Updating the entry in place keeps its Order and Holds, so a room that changes state
            // keeps its turn in the search and its outstanding tickets.
            if (_rooms.TryGetValue(room.Name, out var entry)) (entry.Listing, entry.Node) = (room, room.Node);
            else _rooms[room.Name] = new Entry(room, _nextOrder++);
        }
        return Task.CompletedTask;
    }

    public Task UnlistAsync(string room)
    {
        lock (_gate) _rooms.Remove(room);
        return Task.CompletedTask;
    }

    public Task<LobbySeat?> TakeSeatAsync(IReadOnlyDictionary<string, string> expected, int maxPlayers, long nowMs)
    {
        lock (_gate)
        {
            var live = Live(nowMs).ToDictionary(n => n.Id, StringComparer.Ordinal);
            foreach (var entry in _rooms.Values.OrderBy(e => e.Order))
            {
                if (entry.Listing is not { } room || !live.TryGetValue(room.Node, out var node)) continue;
                if (maxPlayers != 0 && room.MaxPlayers != maxPlayers) continue;
                if (!room.IsOpen || !room.IsVisible) continue;
                if (expected.Any(e => !room.LobbyValues.TryGetValue(e.Key, out var v) || v != e.Value)) continue;
                // Lapsed holds go before the count below, or joiners who never came would keep the
                // room full. ToList is needed because the loop removes from the dictionary being
                // queried.
                foreach (var lapsed in entry.Holds.Where(h => h.Value <= nowMs).Select(h => h.Key).ToList()) entry.Holds.Remove(lapsed);
                // Held seats count as taken: with MaxPlayers 2, one member and one live hold, 1 +
                // 1 >= 2 and the search moves on.
                if (room.Members + entry.Holds.Count >= room.MaxPlayers) continue;
                var ticket = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
                entry.Holds[ticket] = nowMs + (long)LobbyTimes.SeatHold.TotalMilliseconds;
                return Task.FromResult<LobbySeat?>(new LobbySeat(room.Name, node, ticket));
            }
            return Task.FromResult<LobbySeat?>(null);
        }
    }

    public Task<bool> ClaimSeatAsync(string room, string ticket, long nowMs)
    {
        lock (_gate)
        {
            // Remove spends the ticket even if it has lapsed, so it works at most once. Members is
            // not raised here; it changes only when the node lists the room again.
            if (!_rooms.TryGetValue(room, out var entry) || !entry.Holds.Remove(ticket, out var until)) return Task.FromResult(false);
            return Task.FromResult(until > nowMs);
        }
    }

    public Task<LobbyNode?> FindNodeAsync(string room, long nowMs)
    {
        lock (_gate)
        {
            var listed = _rooms.TryGetValue(room, out var entry) && entry.Listing != null;
            return Task.FromResult(listed ? Live(nowMs).FirstOrDefault(n => n.Id == entry!.Node) : null);
        }
    }

    public Task<int> SweepAsync(string sweeper, long nowMs)
    {
        lock (_gate)
        {
            // The current holder may sweep again at once and renews its turn; another sweeper gets
            // 0 until the turn runs out.
            if (_sweeper is { } other && other.Holder != sweeper && other.UntilMs > nowMs) return Task.FromResult(0);
            _sweeper = (sweeper, nowMs + (long)LobbyTimes.Liveness.TotalMilliseconds);
            var silent = _nodes.Where(n => nowMs - n.Value.BeatMs > LobbyTimes.Liveness.TotalMilliseconds).Select(n => n.Key).ToHashSet(StringComparer.Ordinal);
            // Matching on the entry's Node rather than its listing also removes rooms that were
            // placed on a silent node but never listed.
            var gone = _rooms.Where(r => silent.Contains(r.Value.Node)).Select(r => r.Key).ToList();
            foreach (var room in gone) _rooms.Remove(room);
            foreach (var node in silent) _nodes.Remove(node);
            return Task.FromResult(gone.Count);
        }
    }
}
