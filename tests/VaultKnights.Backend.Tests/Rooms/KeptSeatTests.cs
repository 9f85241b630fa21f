/*
 * Tests how a room registry holds a seat for a player whose connection drops during a match, and
 * who may take it back. Most tests start from Match, which seats Alice and Bob in room "R", then
 * end a connection, move a manual clock and call Rejoin on a new session of the same or another
 * owner. Results are read from recording sinks, whose lines show what each client was told and in
 * which order. The clock moves only when a test advances it, so the time limits are exact.
 */
using VaultKnights.Backend.Rooms;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Backend.Tests.Rooms;

/// <summary>A seat left mid-match by a lost connection waits for its player for the registry's time-to-live.</summary>
public class KeptSeatTests
{
    private readonly ManualTime _time = new();
    private readonly RoomRegistry<int> _registry;

    /// <summary>
    /// Seats are kept for 60 seconds; the tests below step to 59 and 60.5 to land on either side.
    /// </summary>
    public KeptSeatTests() => _registry = new RoomRegistry<int>(seatKept: TimeSpan.FromSeconds(60), time: _time);

    /// <summary>
    /// Each call opens a new session, so calling it twice with one owner stands for the same player
    /// on a second connection.
    /// </summary>
    private (RoomSession<int> Session, RecordingSink Sink) Connect(string owner)
    {
        var sink = new RecordingSink();
        return (_registry.Connect(sink, owner), sink);
    }

    /// <summary>Alice opens "R" (actor 1, master), Bob joins (actor 2); with <paramref name="inMatch"/> the master moved it to the match.</summary>
    private ((RoomSession<int> Session, RecordingSink Sink) Alice, (RoomSession<int> Session, RecordingSink Sink) Bob) Match(bool inMatch = true)
    {
        var alice = Connect("alice");
        var bob = Connect("bob");
        // Alice has to create the room before Bob searches, as his random join, with an empty
        // filter, can only find a room that exists.
        alice.Session.Create("R", new RoomOptions<int> { MaxPlayers = 2 });
        bob.Session.JoinRandom(new Dictionary<string, int>(), 0);
        // Loading the scene is what puts the room in a match; without it a lost player keeps no
        // seat.
        if (inMatch) Assert.True(alice.Session.LoadScene("Main"));
        return (alice, bob);
    }

    [Fact]
    public void A_player_back_within_the_time_takes_its_own_seat_and_the_other_sees_it_enter()
    {
        var (alice, bob) = Match();
        bob.Session.Disconnect("ClientTimeout");
        // The other player hears of the loss at once, even though the seat stays reserved.
        Assert.Equal("player left 2", alice.Sink.Lines[^1]);

        _time.Advance(TimeSpan.FromSeconds(59));
        var back = Connect("bob");
        back.Session.Rejoin("R");

        // The actor number is the old one, 2, not the next free one.
        Assert.Equal("joined R as 2", back.Sink.Lines[^1]);
        // The returning player gets the current scene with the join, so it can load the match it
        // dropped out of.
        Assert.Equal("Main", back.Sink.LastJoined!.Scene);
        Assert.Equal([1, 2], back.Sink.LastJoined.Actors);
        Assert.Equal("entered 2", alice.Sink.Lines[^1]);
        // seated again, it takes part in the room as before
        Assert.True(back.Session.Send(CallTarget.Others, 1, "SwapAction", [1]));
        Assert.Equal("call SwapAction from 2 view 1 [1]", alice.Sink.Lines[^1]);
    }

    [Fact]
    public void A_master_back_in_its_seat_is_a_guest_now_the_other_took_over()
    {
        var (alice, bob) = Match();
        alice.Session.Disconnect("ClientTimeout");
        Assert.Equal("master 2", bob.Sink.Lines[^1]);

        var back = Connect("alice");
        back.Session.Rejoin("R");

        Assert.Equal("joined R as 1", back.Sink.Lines[^1]);
        // Alice has her seat and number 1 back, but the master role passed to actor 2 when she was
        // lost and does not return.
        Assert.Equal(2, back.Sink.LastJoined!.MasterActor);
    }

    /// <summary>
    /// The number is how many seconds pass between the loss and the rejoin. In the last two cases
    /// it is 1, well within the 60, so the wrong owner or room name must cause the refusal.
    /// </summary>
    public static TheoryData<string, string, double, string, RoomFailure> Refusals => new()
    {
        { "the time-to-live passed", "bob", 60.5, "R", RoomFailure.SeatExpired },
        { "another player", "mallory", 1, "R", RoomFailure.NoKeptSeat },
        { "another room", "bob", 1, "Elsewhere", RoomFailure.RoomGone },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_rejoin_is_refused_with_its_reason_and_seats_nobody(string _, string owner, double after, string room, RoomFailure failure)
    {
        var (alice, bob) = Match();
        bob.Session.Disconnect("ClientTimeout");
        // Drops the lines about Bob's loss, so the empty list at the end proves that the refused
        // rejoin told Alice nothing.
        alice.Sink.Clear();

        _time.Advance(TimeSpan.FromSeconds(after));
        var back = Connect(owner);
        back.Session.Rejoin(room);

        Assert.Equal($"rejoin failed {failure}", back.Sink.Lines[^1]);
        Assert.Null(back.Session.RoomName);
        Assert.Empty(alice.Sink.Lines);
    }

    [Fact]
    public void The_seat_is_gone_once_everyone_else_has_left_the_room()
    {
        var (alice, bob) = Match();
        bob.Session.Disconnect("ClientTimeout");
        // A kept seat does not hold a room open: with Bob gone and Alice leaving, nobody is
        // connected and the room is removed within the 60 seconds.
        alice.Session.Leave(); // the match ended on the other device

        var back = Connect("bob");
        back.Session.Rejoin("R");

        Assert.Equal("rejoin failed RoomGone", back.Sink.Lines[^1]);
        Assert.Equal(0, _registry.RoomCount);
    }

    [Fact]
    public void A_rejoin_before_the_old_connection_was_seen_to_end_takes_over_its_seat()
    {
        // the old connection is dead but the service has not noticed yet: it still sits in the room
        var (alice, bob) = Match();
        alice.Sink.Clear();

        var back = Connect("bob");
        back.Session.Rejoin("R");

        // The old session is told why it ended, so its client can tell this from a network loss.
        Assert.Equal("disconnected RejoinedElsewhere", bob.Sink.Lines[^1]);
        Assert.Equal("joined R as 2", back.Sink.Lines[^1]);
        // Alice sees a leave and then an entry, in that order, so actor 2 is never present twice.
        Assert.Equal(["player left 2", "entered 2"], alice.Sink.Lines);
        Assert.Equal([1, 2], back.Sink.LastJoined!.Actors);
    }

    [Fact]
    public void Another_player_takes_over_no_seat()
    {
        var (alice, bob) = Match();
        alice.Sink.Clear();

        var mallory = Connect("mallory");
        mallory.Session.Rejoin("R");

        Assert.Equal("rejoin failed NoKeptSeat", mallory.Sink.Lines[^1]);
        // The failed attempt must not unseat Bob, who is still connected; only a session of the
        // same owner can replace him.
        Assert.Equal("R", bob.Session.RoomName);
        Assert.Empty(alice.Sink.Lines);
    }

    [Fact]
    public void A_seat_has_one_holder_the_latest_connection_of_its_player()
    {
        var (_, bob) = Match();
        bob.Session.Disconnect("ClientTimeout");
        var first = Connect("bob");
        // Both sessions exist before either rejoins, so the later Rejoin decides who holds the
        // seat.
        var second = Connect("bob");

        first.Session.Rejoin("R");
        second.Session.Rejoin("R");

        // Second from the end, because the takeover below added the disconnect line after the
        // join.
        Assert.Equal("joined R as 2", first.Sink.Lines[^2]);
        Assert.Equal("disconnected RejoinedElsewhere", first.Sink.Lines[^1]);
        Assert.Null(first.Session.RoomName);
        Assert.Equal("joined R as 2", second.Sink.Lines[^1]);
        Assert.Equal([1, 2], second.Sink.LastJoined!.Actors);
    }

    [Fact]
    public void A_kept_seat_keeps_a_newcomer_out_of_the_room()
    {
        var (_, bob) = Match();
        bob.Session.Disconnect("ClientTimeout");
        var stranger = Connect("carol");

        // The room takes two: Alice is seated and Bob's kept seat counts as the other, so Carol
        // finds it full.
        stranger.Session.JoinNamed("R");

        Assert.Equal("join failed NoMatchFound", stranger.Sink.Lines[^1]);
    }

    /// <summary>
    /// The flags are whether the match had begun and whether Bob leaves by himself. Each case lacks
    /// one of the two conditions for a kept seat.
    /// </summary>
    public static TheoryData<string, bool, bool> NoSeatCases => new()
    {
        { "left the room on purpose", true, true },
        { "lost before the match began", false, false },
    };

    [Theory]
    [MemberData(nameof(NoSeatCases))]
    public void No_seat_is_kept_for_a_player_who_left_on_purpose_or_before_the_match(string _, bool inMatch, bool leaves)
    {
        var (_, bob) = Match(inMatch);
        if (leaves) bob.Session.Leave();
        else bob.Session.Disconnect("ClientTimeout");

        var back = Connect("bob");
        back.Session.Rejoin("R");

        Assert.Equal("rejoin failed NoKeptSeat", back.Sink.Lines[^1]);
    }

    [Fact]
    public void A_registry_that_keeps_no_seats_refuses_every_rejoin()
    {
        // Needs its own registry, since the shared one keeps seats. A time of zero means none is
        // kept, even for a rejoin at the same instant.
        var registry = new RoomRegistry<int>(seatKept: TimeSpan.Zero, time: _time);
        var alice = registry.Connect(new RecordingSink(), "alice");
        var bobSink = new RecordingSink();
        var bob = registry.Connect(bobSink, "bob");
        alice.Create("R", new RoomOptions<int> { MaxPlayers = 2 });
        bob.JoinRandom(new Dictionary<string, int>(), 0);
        alice.LoadScene("Main");
        bob.Disconnect("ClientTimeout");

        var sink = new RecordingSink();
        registry.Connect(sink, "bob").Rejoin("R");

        Assert.Equal("rejoin failed NoKeptSeat", sink.Lines[^1]);
    }

    private sealed class ManualTime : TimeProvider
    {
        private DateTimeOffset _now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => _now;
        public void Advance(TimeSpan by) => _now += by;
    }
}
