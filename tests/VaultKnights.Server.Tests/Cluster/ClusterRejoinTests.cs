/*
 * Each test starts two server nodes on one Redis and drives simulated phones against a chosen
 * node, stepping them until a condition holds. Connected makes a phone that is signed in and
 * ready, and GuestDroppedMidMatch uses it to build the common starting point: a running match
 * whose guest has gone while the master stays. The tests then ask for the seat through the node
 * that does not host the room and check where the connection ends, which refusal is raised and
 * what the nodes logged. Phones are kept in a list so that they are disposed before the nodes.
 */
using VaultKnights.Backend.Rooms.Lobby;
using VaultKnights.Engine.Storage;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Wire;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Cluster;

/// <summary>
/// A game started again after a drop comes back to the node it was pointed at, which need not host its match: that
/// node sends the rejoin on to the room's node, where the seat is taken back; a room gone everywhere is refused.
/// </summary>
[RequiresServices(ServiceKind.Postgres, ServiceKind.Redis)]
public sealed class ClusterRejoinTests : IAsyncLifetime
{
    private const string Scene = "Main";
    private static readonly Dictionary<string, RoomValue> Arena = new() { ["arena"] = 4 };

    private ClusterNodes _cluster = null!;
    private readonly List<RemotePhone> _phones = [];

    public async Task InitializeAsync() => _cluster = await ClusterNodes.StartAsync(2, PrivateRedis.Shared.Configuration);

    public async Task DisposeAsync()
    {
        foreach (var phone in _phones) phone.Dispose();
        await _cluster.DisposeAsync();
    }

    /// <summary>
    /// The session store decides who the phone is: a store that already holds a sign-in brings back
    /// the same account, while null or an empty store leads to a new anonymous one. The scene is
    /// registered with an empty builder so that a later LoadLevel has something to make active.
    /// </summary>
    private RemotePhone Connected(int node, ISessionStore? session = null)
    {
        var phone = new RemotePhone(_cluster.Nodes[node].Address, TimeSpan.FromSeconds(5), session);
        _phones.Add(phone);
        phone.Device.Scenes.Register(Scene, _ => { });
        var signIn = phone.Auth.CurrentUser == null ? phone.Auth.SignInAnonymously() : null;
        phone.Rooms.Connect();
        // A phone with a restored session has a null signIn, and null?.IsComplete != false is
        // true, so only a sign-in started here is waited for.
        Assert.True(phone.RunUntil(() => phone.Rooms.IsConnectedAndReady && signIn?.IsComplete != false));
        return phone;
    }

    /// <summary>
    /// The master opens "Duel" wherever the lobby places it, the guest signs in on the other node, follows its search
    /// there and the match starts; then the guest's connection ends. Returns the host's index and the guest's sign-in.
    /// </summary>
    private (RemotePhone Master, int Host, ISessionStore Guest) GuestDroppedMidMatch()
    {
        var master = Connected(0);
        master.Rooms.CreateRoom("Duel", new RoomOptions<RoomValue> { MaxPlayers = 2, Properties = Arena, LobbyKeys = ["arena"] });
        Assert.True(master.RunUntil(() => master.Rooms.InRoom));
        // Just one room exists at this point, so a count of 1 on node 0 makes it the host and any
        // other count means node 1. The guest is then put on 1 - host, which forces its search to
        // cross nodes.
        var host = _cluster.RoomsOn(0) == 1 ? 0 : 1;
        var session = new MemorySessionStore();
        var guest = Connected(1 - host, session);
        guest.Rooms.JoinRandomRoom(Arena, 2);
        Assert.True(guest.RunUntil(() => guest.Rooms.InRoom));
        master.Rooms.LoadLevel(Scene);
        Assert.True(guest.RunUntil(() => guest.Device.Scenes.ActiveScene == Scene));

        guest.Rooms.Disconnect();
        // Waits until the master sees one player left. Without this, the rejoin could reach the
        // server while the guest's old connection still counted as seated.
        Assert.True(master.RunUntil(() => master.Rooms.CurrentRoom?.Players.Count == 1));
        return (master, host, session);
    }

    [ServiceFact]
    public void A_game_started_again_on_the_other_node_is_sent_on_to_its_room_and_takes_its_seat_back()
    {
        var (master, host, session) = GuestDroppedMidMatch();
        // The seats are numbered 1 and 2, and the only player left is the master, so the guest's
        // number is the other one: a master with 1 means the guest must get 2 back.
        var actor = master.Rooms.CurrentRoom!.Players.Single().ActorNumber == 1 ? 2 : 1;

        // A new phone with the guest's session store stands for the restarted game: same account,
        // but no memory of the room, so the name has to be given to RejoinRoom.
        var restarted = Connected(1 - host, session);
        restarted.Rooms.RejoinRoom("Duel");

        Assert.True(restarted.RunUntil(() => restarted.Rooms.InRoom), string.Join("\n", restarted.Device.Log.Texts));
        Assert.Equal(("Duel", actor), (restarted.Rooms.CurrentRoom!.Name, restarted.Rooms.LocalPlayer!.Value.ActorNumber));
        Assert.Equal(_cluster.Nodes[host].Address, restarted.Server.Node);
        Assert.True(master.RunUntil(() => master.Rooms.CurrentRoom?.Players.Count == 2));
        // The log read is that of the node first asked, not the host's, which shows that the phone
        // did not find the room by itself.
        Assert.True(_cluster.Nodes[1 - host].Log.Contains("sent on to node"));

        // Being listed in the room is not enough: a call sent from the regained seat has to arrive
        // at the master's view 5.
        var heard = new List<string>();
        using var view = master.Rooms.RegisterView(5, call => heard.Add(call.Method));
        restarted.Rooms.Call(5, "TurnCheck", CallTarget.Others, []);
        Assert.True(master.RunUntil(() => heard.Contains("TurnCheck")));
    }

    /// <summary>
    /// Each case gives a description for failure messages, whether the master leaves before the
    /// rejoin, and the exact reason expected.
    /// </summary>
    public static TheoryData<string, bool, string> Refusals => new()
    {
        { "everyone else left: the room is gone everywhere", true, "RoomGone" },
        { "another account asks for the seat through the other node", false, "NoKeptSeat" },
    };

    [ServiceTheory]
    [MemberData(nameof(Refusals))]
    public void A_rejoin_that_cannot_be_had_is_refused_with_its_reason_and_seats_nobody(string what, bool masterLeaves, string reason)
    {
        var (master, host, session) = GuestDroppedMidMatch();
        if (masterLeaves)
        {
            master.Rooms.LeaveRoom();
            // The rejoin must not start before the host has dropped the room, or it could still
            // find a room with a kept seat.
            Assert.True(master.RunUntil(() => _cluster.RoomsOn(host) == 0));
        }

        // When the room is gone the rightful guest asks, so the account cannot be the cause of the
        // refusal. In the other case null gives a new account, and the room is still there with
        // its seat kept for someone else.
        var asking = Connected(1 - host, masterLeaves ? session : null);
        var refusals = new List<string>();
        asking.Rooms.RejoinFailed += refusals.Add;
        asking.Rooms.RejoinRoom("Duel");

        Assert.True(asking.RunUntil(() => refusals.Count > 0), what);
        Assert.Equal([reason], refusals);
        Assert.False(asking.Rooms.InRoom, what);
        // The master must still be alone, as the refused account must not have taken the free
        // seat.
        if (!masterLeaves) Assert.Equal(1, master.Rooms.CurrentRoom?.Players.Count);
    }

    [ServiceFact]
    public async Task A_room_the_lobby_lists_on_a_node_that_lacks_it_is_refused_there_and_the_rejoin_moves_only_once()
    {
        var lobby = _cluster.Nodes[0].Services.GetRequiredService<ILobbyIndex>();
        // Writes a listing straight into the lobby index with no room behind it, so the lobby
        // points to the second node for a room that node cannot find.
        await lobby.ListAsync(new RoomListing("Ghost", "n2", 2, 1, false, true, new Dictionary<string, string>()), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        var asking = Connected(0);
        var refusals = new List<string>();
        asking.Rooms.RejoinFailed += refusals.Add;

        asking.Rooms.RejoinRoom("Ghost");
        Assert.True(asking.RunUntil(() => refusals.Count > 0));
        Assert.Equal(["RoomGone"], refusals);
        // The phone stays on the node it was sent to, even though the rejoin was refused there.
        Assert.Equal(_cluster.Nodes[1].Address, asking.Server.Node);

        // a node sending the same rejoin on again is not followed: two nodes that disagree cannot bounce it for ever
        asking.Rooms.HandleMoved(_cluster.Nodes[0].Address.ToString(), "Ghost", RoomWire.RejoinTicket, [], 0, 0);
        // Checked with no RunUntil in between, so the second refusal has to be raised within
        // HandleMoved itself.
        Assert.Equal(["RoomGone", "RoomGone"], refusals);
        Assert.Equal(_cluster.Nodes[1].Address, asking.Server.Node);
        Assert.Single(asking.Device.Log.Texts, t => t.Contains("the connection moves there", StringComparison.Ordinal));
    }
}
