/*
 * Runs matches across server nodes that share a database and a Redis lobby. The first test signs
 * two simulated phones in on different nodes and follows them into one room and through a whole
 * match. The second stops Redis during a match and checks what still works: calls inside the room,
 * a search that fails cleanly, and creating a new room. Failure messages carry the recent phone
 * and node logs, since the cause may lie on either side.
 */
using VaultKnights.Protocol.Rooms;
using VaultKnights.Simulation;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Cluster;

/// <summary>Players of different nodes meet in one room on one node; the lobby's loss costs searches, never a match.</summary>
[RequiresServices(ServiceKind.Postgres, ServiceKind.Redis)]
public sealed class ClusterMatchTests
{
    private static string Log(SimulatedPhone phone) => $"{phone.Device.Name}:\n" + string.Join("\n", phone.Device.Log.Texts.TakeLast(40));

    [ServiceFact]
    public async Task Two_players_signed_in_on_different_nodes_meet_on_one_node_and_play_the_match_to_its_end()
    {
        // The shared Redis is enough here because this test never stops it.
        await using var cluster = await ClusterNodes.StartAsync(2, PrivateRedis.Shared.Configuration);
        using var match = new SimulatedMatch(7, services: new ServerMatchServices(cluster.Nodes[0].Address, cluster.Nodes[1].Address));

        match.SignIn();
        // The exception is captured rather than thrown so that the assertion can report it along
        // with both phones' and the nodes' logs.
        var refused = Record.Exception(match.Matchmake);
        Assert.True(refused == null, refused?.Message + "\n" + Log(match.A) + "\n" + Log(match.B) + "\n" + NodeLog(cluster));
        // Either node may host, so the sum is checked: 1 + 0 and 0 + 1 both pass, while 2 would
        // mean the players sit in separate rooms.
        Assert.True(1 == cluster.RoomsOn(0) + cluster.RoomsOn(1), $"{cluster.RoomsOn(0)} + {cluster.RoomsOn(1)}\n" + Log(match.A) + "\n" + Log(match.B) + "\n" + NodeLog(cluster));
        // With the players on different nodes and a single room, at least one phone has to move
        // its connection.
        Assert.Contains(new[] { match.A, match.B }, p => p.Device.Log.Texts.Any(t => t.Contains("the connection moves there", StringComparison.Ordinal)));
        var result = match.Play();

        Assert.True(result.Failure == null, result.Failure + "\n" + Log(match.A) + "\n" + Log(match.B));
        Assert.False(match.A.Handler!.IsAI || match.B.Handler!.IsAI);
        foreach (var node in cluster.Nodes) Assert.DoesNotContain(node.Log.Lines, l => l.Text.Contains("refused"));
    }

    [ServiceFact]
    public async Task With_the_lobby_gone_a_search_finds_nothing_a_new_room_opens_alone_and_a_match_in_play_goes_on()
    {
        // A Redis of its own, because this test stops it; stopping the shared one would break
        // other tests.
        var redis = PrivateRedis.StartOwn();
        await using var cluster = await ClusterNodes.StartAsync(1, redis.Configuration);
        var address = cluster.Nodes[0].Address;
        using var master = Connected(address);
        using var guest = Connected(address);
        var arena = new Dictionary<string, RoomValue> { ["arena"] = 4 };
        master.Rooms.CreateRoom("Room1", new RoomOptions<RoomValue> { MaxPlayers = 2, Properties = arena, LobbyKeys = ["arena"] });
        Assert.True(master.RunUntil(() => master.Rooms.InRoom));
        guest.Rooms.JoinRandomRoom(arena, 2);
        // The guest must be seated before Redis stops, since finding the room goes through the
        // shared lobby.
        Assert.True(guest.RunUntil(() => guest.Rooms.InRoom));

        redis.Stop();

        var heard = new List<string>();
        using var registration = guest.Rooms.RegisterView(5, call => heard.Add(call.Method));
        // Others leaves out the caller, so hearing the call proves it travelled from master to
        // guest through the node.
        master.Rooms.Call(5, "Hello", CallTarget.Others, []);
        Assert.True(guest.RunUntil(() => heard.Contains("Hello")));

        using var searcher = Connected(address);
        var failures = new List<string>();
        searcher.Rooms.JoinRandomFailed += failures.Add;
        searcher.Rooms.JoinRandomRoom(arena, 2);
        Assert.True(searcher.RunUntil(() => failures.Count > 0));
        searcher.Rooms.CreateRoom("Room2", new RoomOptions<RoomValue> { MaxPlayers = 2, Properties = arena, LobbyKeys = ["arena"] });
        Assert.True(searcher.RunUntil(() => searcher.Rooms.InRoom));
        Assert.True(cluster.Nodes[0].Log.Contains("The shared lobby cannot be reached"));
    }

    /// <summary>
    /// Keeps the last 40 lines of each node after dropping HTTP, tree and auth lines, which would
    /// otherwise crowd out the room events. Nodes are numbered from 1 to match their ids.
    /// </summary>
    private static string NodeLog(ClusterNodes cluster) =>
        string.Join("\n", cluster.Nodes.SelectMany((n, i) => n.Log.Lines.Where(l => !l.Text.Contains("HTTP") && !l.Text.Contains("/tree") && !l.Text.Contains("/auth")).TakeLast(40).Select(l => $"node {i + 1}: {l.Text}")));

    /// <summary>
    /// Returns only once the phone is both signed in and connected, so callers can use its rooms at
    /// once. The caller owns the phone and must dispose it.
    /// </summary>
    private static RemotePhone Connected(Uri address)
    {
        var phone = new RemotePhone(address, TimeSpan.FromSeconds(5));
        var signIn = phone.Auth.SignInAnonymously();
        phone.Rooms.Connect();
        Assert.True(phone.RunUntil(() => phone.Rooms.IsConnectedAndReady && signIn.IsComplete));
        return phone;
    }
}
