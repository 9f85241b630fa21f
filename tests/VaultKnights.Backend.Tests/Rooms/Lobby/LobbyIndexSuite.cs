/*
 * Describes the lobby that several server nodes share: nodes report that they live, list their
 * rooms, and searchers take seats or have new rooms placed on a node. Each test builds its own
 * index through NewIndex, so the same expectations run in memory and on Redis. Time is passed in
 * as a number of milliseconds with each call, which lets tests step exactly past the liveness and
 * seat hold limits without waiting. A node must send a heartbeat before its rooms can be found, so
 * the tests begin with Nodes. A last test stops Redis and expects a clear failure.
 */
using VaultKnights.Backend.Rooms.Lobby;
using VaultKnights.Backend.Rooms.Redis;
using VaultKnights.Testing;

namespace VaultKnights.Backend.Tests.Rooms.Lobby;

/// <summary>What the lobby of all nodes must do, run on the one-process lobby and on Redis alike, on a test clock.</summary>
public abstract class LobbyIndexSuite
{
    private const long T0 = 1_000_000;
    private static readonly long Live = (long)LobbyTimes.Liveness.TotalMilliseconds;
    private static readonly long Hold = (long)LobbyTimes.SeatHold.TotalMilliseconds;

    private ILobbyIndex? _index;

    protected abstract ILobbyIndex NewIndex();

    /// <summary>
    /// Created at first use and then kept, so the steps of one test work on the same index.
    /// </summary>
    private ILobbyIndex Index => _index ??= NewIndex();

    private static Dictionary<string, string> Arena(int arena) => new() { ["arena"] = arena.ToString() };

    /// <summary>
    /// The defaults give a room that a search can enter: open, visible, one member of two, so
    /// exactly one seat is free.
    /// </summary>
    private static RoomListing Room(string name, string node = "a", int members = 1, int arena = 3, bool open = true, bool visible = true, int max = 2) =>
        new(name, node, max, members, open, visible, Arena(arena));

    private async Task Nodes(long now, params (string Id, int Load)[] nodes)
    {
        // The port comes from the letter of the id: 'a' is 97 and gives 7097, 'b' gives 7098.
        // Tests compare against these addresses.
        foreach (var (id, load) in nodes) await Index.HeartbeatAsync(id, $"http://127.0.0.1:{7000 + id[0]}/", load, now);
    }

    /// <summary>
    /// Each case lists rooms in order, then the lobby values and size searched for, and the room
    /// expected or null. Where a second room is present, it shows that the search passes over the
    /// unsuitable first one instead of giving up.
    /// </summary>
    public static TheoryData<string, RoomListing[], Dictionary<string, string>, int, string?> Searches => new()
    {
        { "the oldest room of the arena", [Room("r1"), Room("r2")], Arena(3), 2, "r1" },
        { "only the arena asked for", [Room("r1", arena: 4), Room("r2")], Arena(3), 2, "r2" },
        { "nothing in another arena", [Room("r1", arena: 4)], Arena(3), 2, null },
        { "not a room of another size", [Room("r1", max: 3), Room("r2")], Arena(3), 2, "r2" },
        { "any size when none is asked", [Room("r1", max: 3)], Arena(3), 0, "r1" },
        { "not a full room", [Room("r1", members: 2), Room("r2")], Arena(3), 2, "r2" },
        { "not a closed room", [Room("r1", open: false), Room("r2")], Arena(3), 2, "r2" },
        { "not a hidden room", [Room("r1", visible: false)], Arena(3), 2, null },
        { "not a room on a silent node", [Room("r1", node: "z"), Room("r2")], Arena(3), 2, "r2" },
        { "all lobby values must match", [Room("r1") with { LobbyValues = new Dictionary<string, string> { ["arena"] = "3", ["mode"] = "x" } }],
            new Dictionary<string, string> { ["arena"] = "3", ["mode"] = "y" }, 2, null },
        { "values of any text", [Room("r1") with { LobbyValues = new Dictionary<string, string> { ["arena"] = "a:b\n=c" } }],
            new Dictionary<string, string> { ["arena"] = "a:b\n=c" }, 2, "r1" },
    };

    [ServiceTheory]
    [MemberData(nameof(Searches))]
    public async Task ASearchTakesASeatInTheRightRoom(string what, RoomListing[] rooms, Dictionary<string, string> expected, int size, string? found)
    {
        // Node z was last heard one millisecond longer ago than the liveness limit, so it counts
        // as silent at T0.
        await Nodes(T0 - Live - 1, ("z", 0));
        await Nodes(T0, ("a", 5));
        foreach (var room in rooms) await Index.ListAsync(room, T0);

        var seat = await Index.TakeSeatAsync(expected, size, T0);

        Assert.True(found == seat?.Room, $"{what}: {seat?.Room ?? "none"}");
        // The seat must come with the node's address, as the searcher needs it to reach the room,
        // and the load of 5 is as node a reported it.
        if (seat != null) Assert.Equal(new LobbyNode("a", "http://127.0.0.1:7097/", 5), seat.Node);
    }

    [ServiceFact]
    public async Task TheLastSeatIsTakenOnceUntilItsHoldLapses()
    {
        await Nodes(T0, ("a", 0));
        await Index.ListAsync(Room("r1"), T0);

        var first = await Index.TakeSeatAsync(Arena(3), 2, T0);
        // One member and one held seat fill the room of two, so a second search finds nothing
        // although nobody has entered yet.
        Assert.Null(await Index.TakeSeatAsync(Arena(3), 2, T0 + 1));
        // Renews the node's heartbeat, so that only the lapse of the hold is tested and not the
        // node's liveness.
        await Nodes(T0 + Hold, ("a", 0));
        var again = await Index.TakeSeatAsync(Arena(3), 2, T0 + Hold + 1);

        Assert.Equal("r1", again?.Room);
        Assert.NotEqual(first!.Ticket, again!.Ticket);
        // The seat now belongs to the second ticket; a late arrival with the first must be turned
        // away, or two players would share it.
        Assert.False(await Index.ClaimSeatAsync("r1", first.Ticket, T0 + Hold + 1));
        Assert.True(await Index.ClaimSeatAsync("r1", again.Ticket, T0 + Hold + 2));
        // A ticket works once: the claim just above used it up, well before its hold would lapse.
        Assert.False(await Index.ClaimSeatAsync("r1", again.Ticket, T0 + Hold + 3));
    }

    [ServiceFact]
    public async Task ManySearchersAtOnceFillEachRoomWithoutOverfilling()
    {
        await Nodes(T0, ("a", 0));
        for (var r = 0; r < 10; r++) await Index.ListAsync(Room($"r{r}"), T0);

        // Twenty-five searches race for ten rooms with one free seat each. Ten must win and
        // fifteen get null; a check and a hold that were not one atomic step could give a seat
        // twice.
        var seats = await Task.WhenAll(Enumerable.Range(0, 25).Select(_ => Task.Run(() => Index.TakeSeatAsync(Arena(3), 2, T0))));

        Assert.Equal(10, seats.Count(s => s != null));
        // Ten different names, so no room was given out twice while another stayed empty.
        Assert.Equal(10, seats.Where(s => s != null).Select(s => s!.Room).Distinct().Count());
    }

    [ServiceFact]
    public async Task ARoomFollowsItsNodesListingAndLeavesWhenUnlisted()
    {
        await Nodes(T0, ("a", 0));
        await Index.ListAsync(Room("r1", open: false), T0);
        Assert.Null(await Index.TakeSeatAsync(Arena(3), 2, T0));

        // Listing the same name again replaces the earlier entry, which is how the closed room
        // becomes open to searches.
        await Index.ListAsync(Room("r1", members: 1), T0);
        var seat = await Index.TakeSeatAsync(Arena(3), 2, T0);
        Assert.Equal("r1", seat?.Room);
        Assert.True(await Index.ClaimSeatAsync("r1", seat!.Ticket, T0));
        // The node reports the new member itself after the claim, bringing the listing to two of
        // two.
        await Index.ListAsync(Room("r1", members: 2), T0);
        Assert.Null(await Index.PlaceAsync("r1", "a", T0));

        await Index.UnlistAsync("r1");
        Assert.Null(await Index.TakeSeatAsync(Arena(3), 2, T0));
        // Unlisting frees the name as well, so a new room may be placed under it.
        Assert.Equal("a", (await Index.PlaceAsync("r1", "a", T0))?.Id);
    }

    [ServiceFact]
    public async Task AListedRoomIsFoundOnItsNodeWhileThatNodeLives()
    {
        await Nodes(T0, ("a", 0), ("b", 3));
        await Index.ListAsync(Room("r1", node: "b", members: 1, open: false), T0); // mid-match, one seat kept: no search enters it
        Assert.Equal("a", (await Index.PlaceAsync("r2", "b", T0))?.Id);

        var found = await Index.FindNodeAsync("r1", T0);
        Assert.Equal(("b", "http://127.0.0.1:7098/"), (found?.Id, found?.Address));
        Assert.Null(await Index.FindNodeAsync("r2", T0)); // placed, not yet opened
        Assert.Null(await Index.FindNodeAsync("r3", T0));

        // Only a reports in, so b's last heartbeat is one millisecond past the limit.
        await Nodes(T0 + Live + 1, ("a", 0));
        Assert.Null(await Index.FindNodeAsync("r1", T0 + Live + 1)); // its node fell silent
        // One heartbeat makes the room findable again without listing it anew: silence hides a
        // node's rooms but does not delete them as long as nobody sweeps.
        await Nodes(T0 + Live + 2, ("b", 1));
        Assert.Equal("b", (await Index.FindNodeAsync("r1", T0 + Live + 2))?.Id);
        await Index.UnlistAsync("r1");
        Assert.Null(await Index.FindNodeAsync("r1", T0 + Live + 2));
    }

    /// <summary>
    /// Each case gives live nodes with their load, silent nodes with theirs, and the node expected
    /// or null.
    /// </summary>
    public static TheoryData<string, (string, int)[], (string, int)[], string?> Placements => new()
    {
        { "the least loaded live node", [("a", 9), ("b", 2), ("c", 5)], [], "b" },
        { "the lower name of two as loaded", [("b", 2), ("a", 2)], [], "a" },
        { "never a silent node, however idle", [("a", 9)], [("b", 0)], "a" },
        { "nowhere when every node is silent", [], [("b", 0)], null },
    };

    [ServiceTheory]
    [MemberData(nameof(Placements))]
    public async Task ANewRoomIsPlacedOnALiveNode(string what, (string, int)[] live, (string, int)[] silent, string? expected)
    {
        await Nodes(T0 - Live - 1, silent);
        await Nodes(T0, live);

        // The asking node c has no special claim: in the first case it is live with load 5 and the
        // room still goes to b with 2.
        var node = await Index.PlaceAsync("Room42", "c", T0);

        Assert.True(expected == node?.Id, $"{what}: {node?.Id ?? "none"}");
        Assert.Equal(live.Select(n => n.Item1).Order(), (await Index.LiveNodesAsync(T0)).Select(n => n.Id).Order());
    }

    [ServiceFact]
    public async Task APlacedNameIsItsNodesToOpenAndInUseForEveryOther()
    {
        await Nodes(T0, ("a", 4), ("b", 0));

        Assert.Equal("b", (await Index.PlaceAsync("r1", "a", T0))?.Id);
        // The name is already reserved for b, so a is refused even though it made the first
        // request.
        Assert.Null(await Index.PlaceAsync("r1", "a", T0));
        // The chosen node may ask again for its own reservation, which it needs to do when it
        // opens the room.
        Assert.Equal("b", (await Index.PlaceAsync("r1", "b", T0))?.Id);
        await Index.ListAsync(Room("r1", node: "b"), T0);
        // Once the room is listed the name is taken for its own node too, so it cannot be opened
        // twice.
        Assert.Null(await Index.PlaceAsync("r1", "b", T0));

        Assert.Equal("b", (await Index.PlaceAsync("r2", "a", T0))?.Id);
        // The hold on r2 has now lapsed, and the loads are turned round so that a free name goes
        // to a, while a surviving reservation would still point to b.
        await Nodes(T0 + Hold + 1, ("a", 4), ("b", 9));
        Assert.Equal("a", (await Index.PlaceAsync("r2", "a", T0 + Hold + 1))?.Id); // its creator never came: the name is free
        Assert.Null(await Index.PlaceAsync("r2", "b", T0 + Hold + 1));
    }

    [ServiceFact]
    public async Task RoomsPlacedBetweenHeartbeatsSpreadEvenlyOverTheNodes()
    {
        await Nodes(T0, ("a", 0), ("b", 0), ("c", 0));

        var placed = new List<string>();
        // No heartbeat comes in between, so the index has to count its own placements as load;
        // going by the reported zeros, all thirty would land on a. Thirty over three nodes makes
        // ten each.
        for (var r = 0; r < 30; r++) placed.Add((await Index.PlaceAsync($"r{r}", "a", T0))!.Id);

        Assert.All(placed.GroupBy(n => n), g => Assert.Equal(10, g.Count()));
    }

    [ServiceFact]
    public async Task OneSweeperAtATimeRemovesASilentNodesRooms()
    {
        await Nodes(T0, ("a", 5), ("b", 0));
        await Index.ListAsync(Room("ra", node: "a"), T0);
        await Index.ListAsync(Room("rb", node: "b"), T0);
        // Reserves a second name on b without listing it, so b leaves both a listed room and a
        // merely placed one behind.
        Assert.Equal("b", (await Index.PlaceAsync("rb2", "b", T0))?.Id);
        var later = T0 + Live + 1;
        // Only a reports again, which leaves b silent by one millisecond.
        await Nodes(later, ("a", 0));

        // The result is the number of rooms removed, and the sweep by c directly after it has
        // nothing to add.
        Assert.Equal(2, await Index.SweepAsync("a", later));
        Assert.Equal(0, await Index.SweepAsync("c", later + 1));

        // The name rb is free again once its dead node has been swept, and a is the only node left
        // to take it.
        Assert.Equal("a", (await Index.PlaceAsync("rb", "a", later))?.Id);
        // The room of the living node must survive the sweep and still accept a search.
        Assert.Equal("ra", (await Index.TakeSeatAsync(Arena(3), 2, later))?.Room);
        Assert.Equal(["a"], (await Index.LiveNodesAsync(later)).Select(n => n.Id));
    }
}

/// <summary>The lobby suite on the one-process lobby.</summary>
public sealed class MemoryLobbyIndexTests : LobbyIndexSuite
{
    protected override ILobbyIndex NewIndex() => new MemoryLobbyIndex();
}

/// <summary>The lobby suite on Redis.</summary>
[RequiresServices(ServiceKind.Redis)]
public sealed class RedisLobbyIndexTests : LobbyIndexSuite, IDisposable
{
    private StackExchange.Redis.ConnectionMultiplexer? _redis;

    /// <summary>
    /// The Redis server is shared between tests, so a new key prefix keeps each index apart from
    /// the others' data.
    /// </summary>
    protected override ILobbyIndex NewIndex() =>
        new RedisLobbyIndex(_redis = StackExchange.Redis.ConnectionMultiplexer.Connect(PrivateRedis.Shared.Configuration), PrivateRedis.NewPrefix());

    public void Dispose() => _redis?.Dispose();

    [ServiceFact]
    public async Task WithRedisGoneTheLobbyAnswersUnavailableInsteadOfHanging()
    {
        // Starts a server of its own, because stopping the shared one would break the other Redis
        // tests.
        var own = PrivateRedis.StartOwn();
        using var redis = StackExchange.Redis.ConnectionMultiplexer.Connect(own.Configuration);
        var index = new RedisLobbyIndex(redis, PrivateRedis.NewPrefix());
        // A successful call first, so that the failures below come from the stopped server and not
        // from a connection that never worked.
        await index.HeartbeatAsync("a", "http://127.0.0.1:7001/", 0, 1000);
        own.Stop();

        // Callers get the lobby's own exception rather than one of the Redis client, for a search
        // and for a heartbeat alike.
        await Assert.ThrowsAsync<LobbyUnavailableException>(() => index.TakeSeatAsync(new Dictionary<string, string> { ["arena"] = "1" }, 2, 1000));
        await Assert.ThrowsAsync<LobbyUnavailableException>(() => index.HeartbeatAsync("a", "http://127.0.0.1:7001/", 0, 2000));
    }
}
