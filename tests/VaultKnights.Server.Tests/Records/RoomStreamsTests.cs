/*
 * Exercises RoomStreams on its own, without a server: calls are relayed under made-up room and
 * player names, then Find and the counters show what was kept. Each test builds a fresh instance
 * over its own SteppedClock, so time moves only when the test sets Now. Quiet spells are therefore
 * exact and no test has to wait.
 */
using VaultKnights.Protocol.Rooms;
using VaultKnights.Server.Records;

namespace VaultKnights.Server.Tests.Records;

/// <summary>What the server keeps of each room's relayed calls while the players' records are awaited.</summary>
public sealed class RoomStreamsTests
{
    private sealed class SteppedClock : TimeProvider
    {
        public DateTimeOffset Now = new(2027, 1, 4, 12, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private static readonly RoomValue[] NoArgs = [];

    [Fact]
    public void A_room_keeps_its_two_players_and_a_third_account_starts_a_new_stream()
    {
        var streams = new RoomStreams(new SteppedClock());
        streams.Relayed("r", "alice", "SwapAction", [RoomValue.Of(1)]);
        streams.Relayed("r", "bob", "ChangeTurn", NoArgs);
        var first = streams.Find("r", "alice");
        Assert.NotNull(first);
        Assert.Same(first, streams.Find("r", "bob"));
        Assert.Null(streams.Find("r", "carol"));
        Assert.Null(streams.Find("other", "alice"));

        // the room's name is taken by other players (the first room closed): theirs is a new stream
        streams.Relayed("r", "carol", "SwapAction", NoArgs);
        Assert.NotNull(streams.Find("r", "carol"));
        Assert.Null(streams.Find("r", "alice"));
    }

    [Fact]
    public void A_room_quiet_past_the_limit_is_dropped_when_another_opens()
    {
        var clock = new SteppedClock();
        var streams = new RoomStreams(clock);
        streams.Relayed("old", "alice", "SwapAction", NoArgs);
        streams.Relayed("busy", "bob", "SwapAction", NoArgs);
        clock.Now += RoomStreams.QuietLimit / 2;
        streams.Relayed("busy", "bob", "SwapAction", NoArgs);
        // By now "old" has been quiet for QuietLimit plus one second, but "busy" only for half the
        // limit plus one second, thanks to its second call. The call for "new" then triggers the
        // drop, which leaves two streams.
        clock.Now += RoomStreams.QuietLimit / 2 + TimeSpan.FromSeconds(1);
        streams.Relayed("new", "carol", "SwapAction", NoArgs);
        Assert.Null(streams.Find("old", "alice"));
        Assert.NotNull(streams.Find("busy", "bob"));
        Assert.Equal(2, streams.Count);
    }

    [Fact]
    public void Over_the_bound_on_calls_the_quietest_rooms_go_first()
    {
        var clock = new SteppedClock();
        var streams = new RoomStreams(clock, maxCalls: 10);
        for (var i = 0; i < 6; i++) streams.Relayed("quiet", "alice", "SwapAction", [RoomValue.Of(i)]);
        clock.Now += TimeSpan.FromSeconds(5);
        // The five seconds make "quiet" the room with the older last call. Its 6 calls and these 6
        // come to 12, over the bound of 10; dropping "quiet" whole leaves 6, which fits.
        for (var i = 0; i < 6; i++) streams.Relayed("busy", "bob", "SwapAction", [RoomValue.Of(i)]);
        Assert.Null(streams.Find("quiet", "alice"));
        Assert.Equal(6, Assert.IsType<RoomStream>(streams.Find("busy", "bob")).Kept);
        Assert.Equal(6, streams.Calls);
    }
}
