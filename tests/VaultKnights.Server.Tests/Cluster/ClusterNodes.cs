/*
 * Starts several server nodes inside the test process and waits until all of them are visible in
 * the shared lobby. The nodes share a database and a key prefix but have their own ports and ids,
 * which is what makes them one cluster. Tests reach a node through Nodes, count its rooms with
 * RoomsOn, and dispose the cluster to stop them all.
 */
using VaultKnights.Backend.Rooms.Lobby;
using VaultKnights.Server.Cluster;
using VaultKnights.Server.Hosting;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Cluster;

/// <summary>Server nodes started in this process on one private PostgreSQL database and one Redis lobby.</summary>
internal sealed class ClusterNodes : IAsyncDisposable
{
    private ClusterNodes(TestServer[] nodes) => Nodes = nodes;

    public TestServer[] Nodes { get; }

    public static async Task<ClusterNodes> StartAsync(int count, string redis)
    {
        var database = PrivatePostgres.Shared.NewDatabase();
        // A new prefix per cluster keeps its lobby keys apart from those of other clusters on the
        // same Redis.
        var prefix = PrivateRedis.NewPrefix();
        var nodes = new List<TestServer>();
        for (var i = 1; i <= count; i++)
        {
            // The port is chosen before the node starts because its own configuration must already
            // state the address it announces to the others.
            var port = ServiceProcess.FreePort();
            nodes.Add(await TestServer.StartAsync(new()
            {
                ["Urls"] = $"http://127.0.0.1:{port}",
                [StoreSetup.KindKey] = "postgres",
                [$"ConnectionStrings:{StoreSetup.PostgresConnection}"] = database,
                [$"ConnectionStrings:{ClusterSettings.RedisConnection}"] = redis,
                ["Cluster:NodeId"] = $"n{i}",
                ["Cluster:NodeAddress"] = $"http://127.0.0.1:{port}/",
                ["Cluster:KeyPrefix"] = prefix,
                ["VaultKnights:RequestsPerMinute"] = "1000000",
            }));
        }
        var cluster = new ClusterNodes([.. nodes]);
        // the nodes' first heartbeats go out as they start; a bound, not a figure
        var deadline = DateTime.UtcNow.AddSeconds(15);
        // Each node counts as live only once its heartbeat is in the lobby; returning earlier
        // could let a test search or place rooms with a node missing.
        while ((await cluster.LiveNodesAsync()).Count < count)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the nodes did not all beat");
            await Task.Delay(20); // polling a real service until ready, not letting test time pass
        }
        return cluster;
    }

    /// <summary>
    /// Any node could answer, since the lobby is shared; the first is asked, with the real current
    /// time.
    /// </summary>
    public Task<IReadOnlyList<LobbyNode>> LiveNodesAsync() =>
        Nodes[0].Services.GetRequiredService<ILobbyIndex>().LiveNodesAsync(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

    /// <summary>
    /// The index counts from zero while node ids count from one, so RoomsOn(0) is the room count of
    /// n1.
    /// </summary>
    public int RoomsOn(int node) => Nodes[node].Services.GetRequiredService<VaultKnights.Server.Rooms.RoomMembers>().Registry.RoomCount;

    public async ValueTask DisposeAsync()
    {
        foreach (var node in Nodes) await node.DisposeAsync();
    }
}
