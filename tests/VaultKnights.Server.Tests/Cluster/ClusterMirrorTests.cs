/*
 * Checks the order and timing with which a cluster node copies its room changes to the shared
 * lobby. A fake lobby holds every listing call open until the test completes it, which makes
 * visible what the node sends before it has answers and what it waits for. One test covers the
 * queue and its barrier; the other covers a creator who must not hear of its seat before the room
 * is listed. Both release the lobby before stopping the node.
 */
using Microsoft.Extensions.Logging.Abstractions;
using VaultKnights.Backend.Rooms.Lobby;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Server.Cluster;
using VaultKnights.Server.Rooms;
using VaultKnights.Server.Tests.Rooms;

namespace VaultKnights.Server.Tests.Cluster;

public class ClusterMirrorTests
{
    /// <summary>A lobby whose listing calls complete only when the test says so, in the order they were made.</summary>
    private sealed class HeldLobby : ILobbyIndex
    {
        /// <summary>
        /// Also serves as the lock object, because the node adds calls from its own tasks while the
        /// test completes them.
        /// </summary>
        public List<(string Room, int Members, TaskCompletionSource Done)> Calls { get; } = [];

        /// <summary>Where a new room is placed (null: its name is taken).</summary>
        public LobbyNode? Placed { get; init; }

        public Task ListAsync(RoomListing room, long nowMs) => Held(room.Name, room.Members);
        /// <summary>
        /// Unlisting is recorded with -1 members, a count no listed room has, so both kinds of call
        /// share one ordered list.
        /// </summary>
        public Task UnlistAsync(string room) => Held(room, -1);

        /// <summary>
        /// Read and written only under the lock on Calls, so a call arriving during the release is
        /// either completed by its loop or completed on arrival.
        /// </summary>
        private bool _released;

        private Task Held(string room, int members)
        {
            // Continuations run asynchronously so that completing a call, possibly while the lock
            // is held, does not run the node's code on that same thread.
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (Calls)
            {
                Calls.Add((room, members, done));
                if (_released) done.SetResult();
            }
            return done.Task;
        }

        /// <summary>Completes every call made so far, and every later one at once.</summary>
        public void ReleaseAll()
        {
            lock (Calls)
            {
                _released = true;
                // The Try form matters: a test may have completed some calls by hand or released
                // before, and SetResult would throw on those.
                foreach (var call in Calls) call.Done.TrySetResult();
            }
        }

        public Task HeartbeatAsync(string node, string address, int load, long nowMs) => Task.CompletedTask;
        public Task<IReadOnlyList<LobbyNode>> LiveNodesAsync(long nowMs) => Task.FromResult<IReadOnlyList<LobbyNode>>([]);
        public Task<LobbyNode?> PlaceAsync(string room, string claimingNode, long nowMs) => Task.FromResult(Placed);
        public Task<LobbySeat?> TakeSeatAsync(IReadOnlyDictionary<string, string> expected, int maxPlayers, long nowMs) => Task.FromResult<LobbySeat?>(null);
        public Task<LobbyNode?> FindNodeAsync(string room, long nowMs) => Task.FromResult<LobbyNode?>(null);
        public Task<bool> ClaimSeatAsync(string room, string ticket, long nowMs) => Task.FromResult(false);
        public Task<int> SweepAsync(string sweeper, long nowMs) => Task.FromResult(0);
    }

    /// <summary>
    /// Ties a circular dependency: the node takes a service provider that yields the room members,
    /// and the members take the node. The factory reads the captured variable only when first
    /// resolved, so nothing may ask for the members before they are assigned below.
    /// </summary>
    private static ClusterNode Node(ILobbyIndex lobby, out RoomMembers members)
    {
        RoomMembers? registry = null;
        var services = new ServiceCollection().AddSingleton(_ => registry!).BuildServiceProvider();
        var node = new ClusterNode(lobby, new ClusterSettings { NodeId = "n1", NodeAddress = "http://127.0.0.1:1/" }, services, NullLogger<ClusterNode>.Instance);
        members = registry = new RoomMembers(TimeSpan.FromSeconds(30), cluster: node);
        return node;
    }

    private static async Task Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10); // a bound, not a figure
        while (!condition() && DateTime.UtcNow < deadline) await Task.Delay(10);
        // Evaluates the condition once more, so running out of time fails the test instead of
        // passing silently.
        Assert.True(condition());
    }

    /// <summary>
    /// Builds a two-seat room whose members are numbered from 1; a count of 2 gives members 1 and
    /// 2.
    /// </summary>
    private static RoomSnapshot<RoomValue> Room(string name, int members) =>
        new(name, 2, true, true, new Dictionary<string, RoomValue>(), [], Enumerable.Range(1, members).ToArray(), 1, null);

    [Fact]
    public async Task Queued_room_changes_go_out_together_in_order_and_a_barrier_waits_for_all_of_them()
    {
        var lobby = new HeldLobby();
        var node = Node(lobby, out _);
        node.Watch("A", Room("A", 1));
        node.Watch("A", Room("A", 2));
        node.Watch("B", null);
        // The barrier is taken after all three changes are queued and before the node starts, so
        // it has to cover each of them.
        var mirrored = node.Mirrored();
        await node.StartAsync(CancellationToken.None);
        try
        {
            // all three are sent before any answer: one round trip each would fall behind a burst of meetings
            await Until(() => lobby.Calls.Count >= 3);
            Assert.Equal([("A", 1), ("A", 2), ("B", -1)], lobby.Calls.Select(c => (c.Room, c.Members)));

            // Answers arrive out of order on purpose: the first and third are completed while the
            // second stays open. A barrier that watched only the latest call would finish too
            // early here.
            lobby.Calls[0].Done.SetResult();
            lobby.Calls[2].Done.SetResult();
            // Gives a barrier that wrongly completed time to show it; without the pause the check
            // could run before its continuation.
            await Task.Delay(50);
            Assert.False(mirrored.IsCompleted, "the barrier completed before the room's last change was in the lobby");
            lobby.Calls[1].Done.SetResult();
            await mirrored.WaitAsync(TimeSpan.FromSeconds(10));
        }
        finally
        {
            // Released even when an assertion failed, so that stopping the node does not have to
            // wait on calls nobody will answer.
            lobby.ReleaseAll();
            using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            await node.StopAsync(stopping.Token);
        }
    }

    [Fact]
    public async Task A_creator_hears_it_is_seated_only_once_its_room_is_in_the_shared_lobby()
    {
        // The placement names n1, the id the node under test has, so the room is created here and
        // not sent to another node.
        var lobby = new HeldLobby { Placed = new LobbyNode("n1", "http://127.0.0.1:1/", 0) };
        var node = Node(lobby, out var members);
        await node.StartAsync(CancellationToken.None);
        try
        {
            var client = new MemberOutboxTests.HeldClient();
            var outbox = new MemberOutbox(client, NullLogger.Instance, _ => { });
            var member = new RoomMember("c1", "a1", "t1", DeliveryBatch.Run(() => members.Registry.Connect(outbox)), outbox, _ => Task.CompletedTask);
            var matchmaker = new ClusterMatchmaker(node, members, NullLogger<ClusterMatchmaker>.Instance);
            var options = new RoomOptions<RoomValue> { Properties = new Dictionary<string, RoomValue> { ["arena"] = RoomValue.Of(1) }, LobbyKeys = ["arena"] };

            var creating = matchmaker.CreateAsync(member, "R1", options);
            // Once the listing call has been made it is held open, so this is the moment when an
            // early confirmation to the creator would show up.
            await Until(() => lobby.Calls.Count >= 1);
            Assert.DoesNotContain("joined 1", client.Lines);

            lobby.ReleaseAll();
            await creating.WaitAsync(TimeSpan.FromSeconds(10));
            await Until(() => client.Lines.Contains("joined 1"));
        }
        finally
        {
            lobby.ReleaseAll();
            using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            await node.StopAsync(stopping.Token);
        }
    }
}
