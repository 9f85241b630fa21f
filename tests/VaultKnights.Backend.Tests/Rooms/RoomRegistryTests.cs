/*
 * Pins down the registry's rules one at a time on a single thread: which room a random join picks,
 * who may change what, and which events each member gets. Tests act through sessions, then compare
 * the text lines in the recording sinks and, where it matters, the state returned by FindRoom.
 * Connect gives a lone member, Seated a room with actors numbered in joining order, the first
 * being master, and Arena the usual room settings. Many checks read only the last lines of a sink,
 * so the order of actions and assertions matters.
 */
using VaultKnights.Backend.Rooms;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Backend.Tests.Rooms;

public class RoomRegistryTests
{
    private static readonly Dictionary<string, int> NoProperties = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so rooms and names do not carry
    /// over between cases.
    /// </summary>
    private readonly RoomRegistry<int> _registry = new();

    private (RoomSession<int> session, RecordingSink sink) Connect()
    {
        var sink = new RecordingSink();
        return (_registry.Connect(sink), sink);
    }

    /// <summary>The first member opens room "R", the others join it in turn (actors 1, 2, 3); unused places are null.</summary>
    private ((RoomSession<int> A, RoomSession<int> B, RoomSession<int> C), (RecordingSink A, RecordingSink B, RecordingSink C)) Seated(
        int members, int maxPlayers = 3)
    {
        // ToList connects the members once, up front; a lazy query would connect new ones on each
        // pass.
        var seated = Enumerable.Range(0, members).Select(_ => Connect()).ToList();
        seated[0].session.Create("R", Arena(0, maxPlayers));
        // The empty filter with size 0 matches any room, and as "R" is the only one, the others
        // are seated there in list order.
        foreach (var (s, _) in seated.Skip(1)) s.JoinRandom(NoProperties, 0);
        while (seated.Count < 3) seated.Add((null!, null!));
        return ((seated[0].session, seated[1].session, seated[2].session), (seated[0].sink, seated[1].sink, seated[2].sink));
    }

    /// <summary>
    /// The arena is both set as a property and listed in LobbyKeys; a random join can match on it
    /// only when it is listed.
    /// </summary>
    private static RoomOptions<int> Arena(int arena, int maxPlayers = 2) => new()
    {
        MaxPlayers = maxPlayers,
        Properties = new Dictionary<string, int> { ["arena"] = arena },
        LobbyKeys = ["arena"],
    };

    /// <summary>
    /// Each row gives the room's options, the arena and size asked for, and whether the join
    /// succeeds; size 0 asks for any size. The full room has one place, taken by its creator, and
    /// is searched with size 0 so that a size mismatch cannot be the reason it fails.
    /// </summary>
    public static TheoryData<string, RoomOptions<int>, int, int, bool> RandomJoinCases => new()
    {
        { "same arena and size", Arena(3), 3, 2, true },
        { "any size asked", Arena(3, 4), 3, 0, true },
        { "another arena", Arena(3), 4, 2, false },
        { "another size", Arena(3, 4), 3, 2, false },
        { "arena not listed for the lobby", Arena(3) with { LobbyKeys = [] }, 3, 2, false },
        { "hidden from the lobby", Arena(3) with { IsVisible = false }, 3, 2, false },
        { "closed", Arena(3) with { IsOpen = false }, 3, 2, false },
        { "already full", Arena(3, 1), 3, 0, false },
    };

    [Theory]
    [MemberData(nameof(RandomJoinCases))]
    public void A_random_join_takes_only_a_visible_open_room_with_a_free_place_and_the_asked_lobby_values(
        string _, RoomOptions<int> options, int arena, int maxPlayers, bool joins)
    {
        var (creator, _) = Connect();
        creator.Create("Room7", options);
        var (seeker, sink) = Connect();

        seeker.JoinRandom(new Dictionary<string, int> { ["arena"] = arena }, maxPlayers);

        // The creator holds actor number 1, so a successful seeker is always 2.
        Assert.Equal(joins ? "joined Room7 as 2" : "join failed NoMatchFound", sink.Lines[^1]);
        Assert.Equal(joins ? "Room7" : null, seeker.RoomName);
    }

    // a random join sees each room as it is now, whatever it was when it was made
    public static TheoryData<string, Action<RoomSession<int>, RoomSession<int>>, int, bool> ChangedRoomCases => new()
    {
        { "closed", (master, _) => master.SetRoomState(isOpen: false), 3, false },
        { "closed and opened again", (master, _) => { master.SetRoomState(isOpen: false); master.SetRoomState(isOpen: true); }, 3, true },
        { "hidden", (master, _) => master.SetRoomState(isVisible: false), 3, false },
        { "moved to another arena, asked at the old one", (master, _) => master.SetProperties(new Dictionary<string, int> { ["arena"] = 4 }), 3, false },
        { "moved to another arena, asked at the new one", (master, _) => master.SetProperties(new Dictionary<string, int> { ["arena"] = 4 }), 4, true },
        { "full", (_, guest) => guest.JoinRandom(new Dictionary<string, int> { ["arena"] = 3 }, 0), 3, false },
        { "full, then the guest left", (_, guest) => { guest.JoinRandom(new Dictionary<string, int> { ["arena"] = 3 }, 0); guest.Leave(); }, 3, true },
        { "made larger once full", (master, guest) => { guest.JoinRandom(new Dictionary<string, int> { ["arena"] = 3 }, 0); master.SetRoomState(maxPlayers: 3); }, 3, true },
        // only the master changes the room's state: a guest's reopening or growing is refused and changes nothing
        { "closed, then reopened by the guest", (master, guest) => { guest.JoinRandom(new Dictionary<string, int> { ["arena"] = 3 }, 0); master.SetRoomState(isOpen: false, maxPlayers: 3); Assert.False(guest.SetRoomState(isOpen: true)); }, 3, false },
        { "full, then made larger by the guest", (_, guest) => { guest.JoinRandom(new Dictionary<string, int> { ["arena"] = 3 }, 0); Assert.False(guest.SetRoomState(maxPlayers: 3)); }, 3, false },
    };

    /// <summary>
    /// The room starts with two places and arena 3, and the change runs before the seeker connects.
    /// The guest is connected but unseated until a row makes it join. Where the guest tries to
    /// reopen the room, the master has also raised the size to 3, so the search fails because the
    /// room is closed and not because it is full.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangedRoomCases))]
    public void A_random_join_finds_a_room_by_its_current_state_and_lobby_values(
        string _, Action<RoomSession<int>, RoomSession<int>> change, int arena, bool joins)
    {
        var (master, _) = Connect();
        master.Create("Room7", Arena(3));
        var (guest, _) = Connect();
        change(master, guest);
        var (seeker, sink) = Connect();

        seeker.JoinRandom(new Dictionary<string, int> { ["arena"] = arena }, 0);

        Assert.Equal(joins ? "Room7" : null, seeker.RoomName);
        // The actor number is cut off because it varies with the row: a guest may have joined
        // before the seeker.
        Assert.Equal(joins ? "joined Room7" : "join failed NoMatchFound", sink.Lines[^1].Split(" as ")[0]);
    }

    [Fact]
    public void A_random_join_fills_the_oldest_matching_room_first()
    {
        foreach (var name in new[] { "Room1", "Room2" })
        {
            var (creator, _) = Connect();
            creator.Create(name, Arena(5));
        }
        var (seeker, _) = Connect();
        // Both rooms fit arena 5 and size 2, so only the order of creation decides.
        seeker.JoinRandom(new Dictionary<string, int> { ["arena"] = 5 }, 2);
        Assert.Equal("Room1", seeker.RoomName);
    }

    [Fact]
    public void Creating_a_room_under_a_name_in_use_fails_and_the_name_is_free_again_once_the_room_is_empty()
    {
        var (first, _) = Connect();
        first.Create("Room42", Arena(1));
        var (second, sink) = Connect();

        second.Create("Room42", Arena(9));
        Assert.Equal("create failed NameInUse", sink.Lines[^1]);
        Assert.Null(second.RoomName);
        // The refused create asked for arena 9; the value 1 shows that the existing room was left
        // untouched.
        Assert.Equal(1, _registry.FindRoom("Room42")!.Properties["arena"]);

        // The only member leaves, which removes the room and frees its name.
        first.Leave();
        Assert.Equal(0, _registry.RoomCount);
        second.Create("Room42", Arena(9));
        // The second session is still unseated after its failure and can try again; actor numbers
        // start from 1 in the new room.
        Assert.Equal("joined Room42 as 1", sink.Lines[^1]);
    }

    [Theory]
    [InlineData("", 2, RoomFailure.InvalidName)]
    [InlineData("Room1", 0, RoomFailure.InvalidMaxPlayers)]
    public void Creating_a_room_with_bad_settings_fails(string name, int maxPlayers, RoomFailure failure)
    {
        var (s, sink) = Connect();
        s.Create(name, new RoomOptions<int> { MaxPlayers = maxPlayers });
        Assert.Equal($"create failed {failure}", sink.Lines[^1]);
    }

    [Fact]
    public void A_member_already_in_a_room_cannot_join_or_create_another()
    {
        var (s, sink) = Connect();
        s.Create("A", Arena(0));
        s.Create("B", Arena(0));
        s.JoinRandom(NoProperties, 0);
        // Both attempts are answered with a failure event, and the session stays in its first
        // room.
        Assert.Equal(new[] { "create failed AlreadyInRoom", "join failed AlreadyInRoom" }, sink.Lines[^2..]);
        Assert.Equal("A", s.RoomName);
    }

    [Fact]
    public void Property_updates_are_merged_and_every_member_sees_each_update_once_with_only_its_keys()
    {
        var (a, sinkA) = Connect();
        a.Create("R", Arena(2));
        var (b, sinkB) = Connect();
        b.JoinRandom(new Dictionary<string, int> { ["arena"] = 2 }, 2);
        // The snapshot handed over on joining already holds the room's properties, so a newcomer
        // needs no separate update for them.
        Assert.Equal(2, sinkB.LastJoined!.Properties["arena"]);

        a.SetProperties(new Dictionary<string, int> { ["M_Rating"] = 1000, ["M_Elem"] = 3 });
        b.SetProperties(new Dictionary<string, int> { ["G_Rating"] = 1100 });
        a.SetProperties(new Dictionary<string, int> { ["M_Elem"] = 4 });

        // The sink sorts the keys, so M_Elem comes first although M_Rating was written first. The
        // third line names M_Elem alone, because an update carries what was written and not the
        // merged whole.
        var expected = new[] { "props M_Elem=3,M_Rating=1000", "props G_Rating=1100", "props M_Elem=4" };
        // The writer gets its own update back as well, so both sinks must hold the same list.
        Assert.Equal(expected, sinkA.Lines.Where(l => l.StartsWith("props")));
        Assert.Equal(expected, sinkB.Lines.Where(l => l.StartsWith("props")));
        // M_Elem was overwritten, 3 to 4, while the keys missing from later updates kept their
        // values.
        Assert.Equal(
            new Dictionary<string, int> { ["arena"] = 2, ["M_Rating"] = 1000, ["M_Elem"] = 4, ["G_Rating"] = 1100 },
            _registry.FindRoom("R")!.Properties);
    }

    /// <summary>The room holds M_Knight 3, G_Knight 5, M_Rating 1000, G_Rating 1100 when the member writes.</summary>
    public static TheoryData<string, bool, string, bool> SideWrites => new()
    {
        { "the master its own knight", true, "M_Knight=4", true },
        { "the master both block colours", true, "M_Elem=1,G_Elem=2", true },
        { "the master the lobby's arena", true, "arena=7", true },
        { "the guest its own keys", false, "G_Knight=4,G_Rating=900", true },
        { "the guest the master's knight", false, "M_Knight=4", false },
        { "the guest a block colour", false, "G_Elem=0", false },
        { "the guest the arena", false, "arena=7", false },
        { "the guest a swap of the pairs", false, "M_Knight=5,G_Knight=3", false },
        { "the master the guest's rating", true, "G_Rating=0", false },
        { "the master a swap of the pairs", true, "M_Knight=5,G_Knight=3,M_Rating=1100,G_Rating=1000", true },
        { "the master half a swap", true, "M_Knight=5,G_Rating=1000", false },
        { "the master a swap with a new value", true, "M_Knight=5,G_Knight=4", false },
        { "the master its own key and a guest's key at once", true, "M_Knight=4,G_Knight=4", false },
    };

    /// <summary>
    /// The guest may write its own knight and rating, while both block colours and the arena belong
    /// to the master. The master may touch the guest's pair only when the values trade places: with
    /// knights 3 and 5, M_Knight=5,G_Knight=3 belongs to a valid swap. G_Knight=4 is refused
    /// because 4 is not the master's old value, and M_Knight=5,G_Rating=1000 because each pair is
    /// only half exchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(SideWrites))]
    public void A_member_writes_only_its_own_sides_properties_and_the_master_may_swap_the_pairs_to_hand_over(
        string who, bool byMaster, string write, bool allowed)
    {
        var ((a, b, _), (sinkA, _, _)) = Seated(2);
        a.SetProperties(new Dictionary<string, int> { ["M_Knight"] = 3, ["M_Rating"] = 1000 });
        // Together with the master's write this leaves exactly two "props" lines in the sink, the
        // count checked below for refused writes.
        b.SetProperties(new Dictionary<string, int> { ["G_Knight"] = 5, ["G_Rating"] = 1100 });
        var before = _registry.FindRoom("R")!.Properties;
        // "M_Elem=1,G_Elem=2" becomes two entries sent as one update, so a mixed write is accepted
        // or refused as a whole.
        var changes = write.Split(',').Select(p => p.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1]));

        // The write happens inside this assertion; the case name serves as its failure message.
        Assert.True(allowed == (byMaster ? a : b).SetProperties(changes), who);

        var after = _registry.FindRoom("R")!.Properties;
        if (allowed) Assert.All(changes, c => Assert.Equal(c.Value, after[c.Key]));
        else
        {
            Assert.Equal(before, after);
            // A refused write must not be announced: still the two setup updates and no third.
            Assert.Equal(2, sinkA.Lines.Count(l => l.StartsWith("props", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void When_the_master_leaves_the_longest_seated_member_takes_over_and_everyone_left_is_told()
    {
        var ((a, _, _), (_, sinkB, sinkC)) = Seated(3);

        a.Leave();

        // The departure is reported before the new master, and both remaining members see the same
        // order.
        Assert.Equal(new[] { "player left 1", "master 2" }, sinkB.Lines[^2..]);
        Assert.Equal(new[] { "player left 1", "master 2" }, sinkC.Lines[^2..]);
        Assert.Equal(2, _registry.FindRoom("R")!.MasterActor);
        // Members keep their actor numbers when someone leaves; 2 and 3 do not move down.
        Assert.Equal(new[] { 2, 3 }, _registry.FindRoom("R")!.Actors);
    }

    [Fact]
    public void Only_the_master_can_hand_its_role_to_another_member()
    {
        var ((a, b, _), (sinkA, sinkB, _)) = Seated(2);

        // Being the target does not help: the guest cannot promote itself.
        Assert.False(b.SetMasterClient(2));
        Assert.False(a.SetMasterClient(7)); // not a member
        Assert.True(a.SetMasterClient(2));

        Assert.Equal("master 2", sinkA.Lines[^1]);
        Assert.Equal("master 2", sinkB.Lines[^1]);
        // The role has already passed to actor 2, so the former master is refused even when naming
        // itself. This has to come after the successful handover.
        Assert.False(a.SetMasterClient(1));
    }

    [Fact]
    public void Remote_calls_reach_all_the_others_or_the_master_once_each_in_the_order_sent()
    {
        var ((a, b, _), (sinkA, sinkB, sinkC)) = Seated(3);

        // The sender is actor 2 and the master actor 1, so the three targets reach different sets
        // of members.
        b.Send(CallTarget.All, 1, "StartGame", [1]);
        b.Send(CallTarget.Others, 2, "SwapAction", [5, 7, -1, 0]);
        b.Send(CallTarget.MasterClient, 2, "TurnCheck", []);
        // A master calling the master target gets its own call back, so it is the last line
        // expected in its sink.
        a.Send(CallTarget.MasterClient, 2, "Mine", []);

        Assert.Equal(new[]
        {
            "call StartGame from 2 view 1 [1]", "call SwapAction from 2 view 2 [5,7,-1,0]",
            "call TurnCheck from 2 view 2 []", "call Mine from 1 view 2 []",
        }, sinkA.Calls);
        // The sender sees its All call but neither the Others call nor the one meant for the
        // master.
        Assert.Equal(new[] { "call StartGame from 2 view 1 [1]" }, sinkB.Calls);
        Assert.Equal(new[] { "call StartGame from 2 view 1 [1]", "call SwapAction from 2 view 2 [5,7,-1,0]" }, sinkC.Calls);
    }

    [Fact]
    public void A_call_outside_a_room_goes_nowhere()
    {
        var (a, _) = Connect();
        // The session is connected but unseated; Send reports this by returning false.
        Assert.False(a.Send(CallTarget.All, 1, "Emoji", [2]));
    }

    [Fact]
    public void The_size_never_drops_below_the_members_seated_and_every_member_sees_the_new_settings()
    {
        var ((a, _, _), (sinkA, sinkB, _)) = Seated(2, maxPlayers: 2);

        // Two members are seated, so a limit of 1 is refused; the limit of 2 in the events below
        // shows it was not applied.
        Assert.False(a.SetRoomState(maxPlayers: 1));
        Assert.True(a.SetRoomState(isVisible: false));

        // The event carries the full state, not just the change: hidden, still open, still two
        // places. Settings left out of the call keep their values.
        Assert.Equal("state False True 2", sinkA.Lines[^1]);
        Assert.Equal("state False True 2", sinkB.Lines[^1]);
    }

    [Fact]
    public void Only_the_master_moves_the_room_to_a_scene_and_the_others_are_asked_to_follow()
    {
        var ((a, b, _), (sinkA, sinkB, _)) = Seated(2);

        Assert.False(b.LoadScene("Lobby"));
        Assert.True(a.LoadScene("Main"));

        Assert.Equal("scene Main", sinkB.Lines[^1]);
        // The master gets no event for its own request; the others are told, and the room
        // remembers the scene.
        Assert.DoesNotContain("scene Main", sinkA.Lines);
        Assert.Equal("Main", _registry.FindRoom("R")!.Scene);
    }

    [Fact]
    public void A_disconnect_takes_the_member_out_of_its_room_and_ends_the_session()
    {
        var ((a, _, _), (sinkA, sinkB, _)) = Seated(2);

        a.Disconnect("lost");

        // Checked before the join attempt below, which adds another line to the same sink.
        Assert.Equal("disconnected lost", sinkA.Lines[^1]);
        // Those who stay see the same two events as after an ordinary leave, including the
        // handover of the master role.
        Assert.Equal(new[] { "player left 1", "master 2" }, sinkB.Lines[^2..]);
        Assert.False(a.IsConnected);
        a.JoinRandom(NoProperties, 0);
        // The ended session still answers through its sink, with a failure instead of an
        // exception.
        Assert.Equal("join failed NotConnected", sinkA.Lines[^1]);
    }
}
