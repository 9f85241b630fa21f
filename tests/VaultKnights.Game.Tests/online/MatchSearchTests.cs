/*
 * Covers how a search picks a room, when it may start and what cancelling does at each stage.
 * Ratings map to arenas by whole hundreds, and HoldRoom puts a waiting room named "Host" into a
 * chosen arena, so the count of failed joins shows how far the search went. Each test gets its
 * players from Start, presses the lobby buttons and runs the clock until the rooms settle.
 */
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Tests.Online;

public sealed class MatchSearchTests : MatchmakingTests
{
    /// <summary>
    /// A room waits in one arena; the number of failed joins before the player gets in shows where that
    /// arena stands in the search order. Rating 1234: 12, 11, 10, 9, 8, 7, 13, 14, 15, 16, 17, then a room
    /// of its own; rating 0: 0, 1, 2, 3, 4, 5, then a room of its own.
    /// </summary>
    [Theory]
    [InlineData(1234, 12, 0)]
    [InlineData(1234, 11, 1)]
    [InlineData(1234, 7, 5)]
    [InlineData(1234, 13, 6)]
    [InlineData(1234, 17, 10)]
    [InlineData(1234, 6, null)]
    [InlineData(1234, 18, null)]
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(0, 5, 5)]
    [InlineData(0, 6, null)]
    public void The_search_tries_the_own_arena_then_five_below_then_five_above_then_opens_a_room(int rating, int waitingArena, int? failuresBeforeJoin)
    {
        var f = Start(("Ann", rating));
        var p = f.Players[0];
        var failures = 0;
        // Subscribed before the button is pressed, so the very first failed join is counted.
        p.Rooms.JoinRandomFailed += _ => failures++;
        f.HoldRoom(waitingArena);

        Assert.True(p.Do(n => n.MatchBtn()));
        Assert.True(f.RunUntil(() => p.Rooms.InRoom, 2));

        if (failuresBeforeJoin is { } n)
        {
            Assert.Equal("Host", p.Rooms.CurrentRoom!.Name);
            Assert.Equal(n, failures);
        }
        else
        {
            // Rating 1234 tries its own arena, five below and five above, 11 in all. Rating 0 has
            // nothing below it, which leaves 1 + 5 = 6.
            Assert.Equal(rating == 0 ? 6 : 11, failures);
            Assert.StartsWith("Room", p.Rooms.CurrentRoom!.Name);
            Assert.True(p.Rooms.IsMasterClient);
            // Integer division gives the arena: 1234 / 100 is 12.
            Assert.Equal(RoomValue.Of(rating / 100), p.Prop("arena"));
            Assert.Equal(new[] { "arena" }, p.Rooms.CurrentRoom.LobbyKeys);
            Assert.Equal(2, p.Rooms.CurrentRoom.MaxPlayers);
        }
    }

    [Fact]
    public void Cancelling_resets_the_offsets_so_the_next_search_starts_at_the_own_arena_again()
    {
        var f = Start(("Ann", 1234));
        var p = f.Players[0];
        f.Search(p);
        p.Do(n => n.CancelBtn());
        f.Clock.Step();
        // The waiting room appears only after the first search has ended, and the counter is
        // attached later still, so failures of that first search are not counted. A fresh start
        // from arena 12 fails once and then finds 11.
        f.HoldRoom(11);
        var failures = 0;
        p.Rooms.JoinRandomFailed += _ => failures++;

        f.Search(p);

        Assert.Equal("Host", p.Rooms.CurrentRoom!.Name);
        Assert.Equal(1, failures);
    }

    /// <summary>
    /// Columns are practice, swiping, connected and starts. In each row, starts is true exactly
    /// when the player is connected and the lobby is not sliding.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, false, false)]
    public void A_search_or_a_practice_match_starts_only_when_connected_and_the_lobby_is_not_sliding(
        bool practice, bool swiping, bool connected, bool starts)
    {
        var f = Start(("Ann", 500));
        var p = f.Players[0];
        p.Lobby.IsSwipe = swiping;
        if (!connected)
        {
            p.Rooms.Disconnect();
            f.Clock.Step();
        }

        if (practice) p.Do(n => n.AIMatchBtn());
        else Assert.Equal(starts, p.Do(n => n.MatchBtn()));

        // Entering a room is the common sign of a start, for practice too. In the refused rows
        // RunUntil uses up its whole limit and returns false.
        Assert.Equal(starts, f.RunUntil(() => p.Rooms.InRoom, 2));
    }

    [Fact]
    public void Cancelling_before_anyone_arrives_leaves_the_room_closes_the_popup_and_no_computer_match_follows()
    {
        var f = Start(("Ann", 1000), ("Bo", 1000));
        var (a, b) = (f.Players[0], f.Players[1]);
        f.Search(a);

        a.Do(n => n.CancelBtn());
        f.Clock.RunFor(15);

        Assert.False(a.Rooms.InRoom);
        // Counting rooms at the registry shows that the room itself is gone, not just that Ann is
        // out of it.
        Assert.Equal(0, f.Registry.RoomCount);
        Assert.True(a.Lobby.Has("ClosePopupUI"));
        Assert.False(a.Lobby.Has("FadeIn"));
        Assert.NotEqual("Main", a.Scene);

        // Bo has Ann's rating and so searches the same arena first; a leftover room would have
        // taken him in as a guest.
        f.Search(b);
        Assert.True(b.Rooms.IsMasterClient); // nobody was left to join
    }

    [Fact]
    public void Cancelling_while_the_join_is_on_its_way_ends_outside_any_room()
    {
        var f = Start(("Ann", 1000));
        var a = f.Players[0];
        // Rating 1000 gives arena 10, so the first join attempt is the one that would succeed.
        f.HoldRoom(10);

        a.Do(n => n.MatchBtn());
        // The clock does not move between the two presses, so the cancel arrives before the join
        // has been answered.
        a.Do(n => n.CancelBtn());
        f.Clock.StepFrames(5);

        Assert.False(a.Rooms.InRoom);
        // The one actor left is the room's own host, so Ann holds no seat in it on the service
        // side either.
        Assert.Single(f.Registry.FindRoom("Host")!.Actors);
    }

    [Fact]
    public void Cancelling_once_the_second_player_is_in_lets_the_match_start()
    {
        var f = Start(("Ann", 1000), ("Bo", 1000));
        var (a, b) = (f.Players[0], f.Players[1]);
        f.Search(a);
        b.Do(n => n.MatchBtn());
        Assert.True(f.RunUntil(() => a.Rooms.CurrentRoom?.PlayerCount == 2, 2));

        // With two players in the room, cancelling still closes the popup but no longer takes Ann
        // out, so both devices go on to the match.
        a.Do(n => n.CancelBtn());

        Assert.True(f.RunUntil(() => a.Scene == "Main" && b.Scene == "Main", 5));
        Assert.True(a.Lobby.Has("ClosePopupUI"));
        Assert.Equal(2, a.Rooms.CurrentRoom!.PlayerCount);
    }
}
