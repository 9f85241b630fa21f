using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using VaultKnights.Backend.Rooms.Lobby;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Server.Cluster;
using VaultKnights.Server.Rooms;

namespace VaultKnights.Server.Tests.Cluster;

public class ClusterMirrorTests
{
    /// <summary>A lobby whose listing calls complete only when the test says so, in the order they were made.</summary>
    private sealed class HeldLobby : ILobbyIndex
    {
        public List<(string Room, int Members, TaskCompletionSource Done)> Calls { get; } = [];

        public Task ListAsync(RoomListing room, long nowMs) => Held(room.Name, room.Members);
        public Task UnlistAsync(string room) => Held(room, -1);

        private Task Held(string room, int members)
        {
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (Calls) Calls.Add((room, members, done));
            return done.Task;
        }

        public Task HeartbeatAsync(string node, string address, int load, long nowMs) => Task.CompletedTask;
        public Task<IReadOnlyList<LobbyNode>> LiveNodesAsync(long nowMs) => Task.FromResult<IReadOnlyList<LobbyNode>>([]);
        public Task<LobbyNode?> PlaceAsync(string room, string claimingNode, long nowMs) => Task.FromResult<LobbyNode?>(null);
        public Task<LobbySeat?> TakeSeatAsync(IReadOnlyDictionary<string, string> expected, int maxPlayers, long nowMs) => Task.FromResult<LobbySeat?>(null);
        public Task<bool> ClaimSeatAsync(string room, string ticket, long nowMs) => Task.FromResult(false);
        public Task<int> SweepAsync(string sweeper, long nowMs) => Task.FromResult(0);
    }

    private static RoomSnapshot<RoomValue> Room(string name, int members) =>
        new(name, 2, true, true, new Dictionary<string, RoomValue>(), [], Enumerable.Range(1, members).ToArray(), 1, null);

    [Fact]
    public async Task Queued_room_changes_go_out_together_in_order_and_a_barrier_waits_for_all_of_them()
    {
        var lobby = new HeldLobby();
        var services = new ServiceCollection().AddSingleton<RoomMembers>().BuildServiceProvider();
        var node = new ClusterNode(lobby, new ClusterSettings { NodeId = "n1", NodeAddress = "http://127.0.0.1:1/" }, services, NullLogger<ClusterNode>.Instance);
        node.Watch("A", Room("A", 1));
        node.Watch("A", Room("A", 2));
        node.Watch("B", null);
        var mirrored = node.Mirrored();
        await node.StartAsync(CancellationToken.None);
        try
        {
            // all three are sent before any answer: one round trip each would fall behind a burst of meetings
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (lobby.Calls.Count < 3 && DateTime.UtcNow < deadline) await Task.Delay(10);
            Assert.Equal([("A", 1), ("A", 2), ("B", -1)], lobby.Calls.Select(c => (c.Room, c.Members)));

            lobby.Calls[0].Done.SetResult();
            lobby.Calls[2].Done.SetResult();
            await Task.Delay(50);
            Assert.False(mirrored.IsCompleted, "the barrier completed before the room's last change was in the lobby");
            lobby.Calls[1].Done.SetResult();
            await mirrored.WaitAsync(TimeSpan.FromSeconds(10));
        }
        finally
        {
            await node.StopAsync(CancellationToken.None);
        }
    }
}
