using VaultKnights.Engine.Timing;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;
using VaultKnights.Services.Rooms;
using VaultKnights.Simulation;
using VaultKnights.Testing.TwoPhone;

namespace VaultKnights.Game.Tests.Lockstep;

/// <summary>
/// Two phones whose every delivery is late by a one-way delay (the same table of delays throughout): the turn's
/// time-out is the acting phone's word, a pause is caught up in step, and short drops of the connection pass
/// without a lost or repeated message, while a long one ends as a departure.
/// </summary>
public sealed class NetworkTests
{
    public static readonly TheoryData<int> Delays = new() { 0, 50, 150, 400 };

    private static Duel Over(int delayMs, int seed = 4) =>
        new(seed, network: new NetworkConditions(LatencySeconds: delayMs / 1000.0, Seed: seed));

    /// <summary>The computer stops playing <paramref name="phone"/>'s side: the test moves for it.</summary>
    private static void Unseat(SimulatedPhone phone)
    {
        foreach (var seat in phone.Device.FindAll<ComputerSeat>()) seat.Enabled = false;
    }

    private static InGameUI_Timer Timer(SimulatedPhone phone) => phone.Device.Get<InGameUI_Controller>()!.Timer;

    /// <summary>Steps until <paramref name="phone"/>'s count shows 0: its turn ends one second later.</summary>
    private static void UntilLastSecond(Duel duel, SimulatedPhone phone) =>
        Assert.True(duel.RunUntil(() => Timer(phone) is { IsCounting: true, CurrentTime: 0 }, 40), Duel.Log(phone));

    private static void Swap(SimulatedPhone phone) => phone.Do(() =>
    {
        var move = phone.Device.Get<Game.Board.ElementsController>()!.AICheck();
        Duel.Handler(phone).SwapAction(move[0], move[1], move[2], move[3]);
    });

    private static IEnumerable<string> Methods(RoomTap tap) => tap.Delivered.Select(d => d.Method);

    [Theory]
    [MemberData(nameof(Delays))]
    public void A_swap_in_the_last_fifth_of_a_second_is_played_on_both_phones_and_the_turn_ends_after_it(int delayMs)
    {
        using var duel = Over(delayMs);
        var acting = duel.Master;
        duel.UntilTurnOf(acting);
        Unseat(acting);
        UntilLastSecond(duel, acting);
        duel.Clock.RunFor(0.8);
        Swap(acting);
        var received = duel.Tap(duel.Guest);

        Assert.True(duel.RunUntil(() => Methods(received).Contains("TimeOut"), 5), Duel.Log(duel.Guest));
        Assert.Equal(["SwapAction", "TimeOut"], Methods(received).Where(m => m is "SwapAction" or "TimeOut").TakeLast(2));
        Assert.True(duel.RunUntil(() => Duel.Handler(duel.Guest).IsPlayerTurn, 10), Duel.Log(duel.Guest));
        Assert.Equal(0, duel.Match.Lockstep.First == null ? 0 : 1);
        Assert.False(Duel.Handler(duel.Guest).IsAI);
        Assert.False(Duel.Handler(acting).IsAI);
        Assert.DoesNotContain(duel.Guest.Device.Log.Texts, t => t.StartsWith("Dropped ", StringComparison.Ordinal));
        duel.UntilTurnOf(duel.Guest);
        Assert.True(duel.Match.Lockstep.Compared > 0);
        Assert.Null(duel.Match.Lockstep.First);
    }

    [Theory]
    [MemberData(nameof(Delays))]
    public void The_other_phones_count_running_out_only_starts_the_watch_and_a_silent_opponent_is_taken_over_eleven_seconds_later(int delayMs)
    {
        using var duel = Over(delayMs);
        var acting = duel.Master;
        duel.UntilTurnOf(acting);
        Unseat(acting);
        UntilLastSecond(duel, acting);
        duel.Clock.RunFor(0.8);
        Swap(acting);
        duel.Tap(duel.Guest).Lose = "TimeOut"; // the swap arrives, the end of the turn never does
        var watching = Duel.Handler(duel.Guest);
        var info = duel.Guest.Device.Get<InGameUI_Controller>()!.Info;
        var settled = 0.0;
        watching.ActionSettled += () => settled = duel.Clock.Elapsed;

        Assert.True(duel.RunUntil(() => !Timer(duel.Guest).IsCounting && settled > 0, 15), Duel.Log(duel.Guest));
        var quietSince = duel.Clock.Elapsed;
        Assert.False(watching.IsPlayerTurn); // the count ran out here, yet the turn is still the opponent's
        Assert.False(watching.IsTimeOut);
        Assert.True(duel.RunUntil(() => info.IsConnectNoticeShown, 1.1));
        Assert.True(duel.RunUntil(() => watching.IsAI, 12), Duel.Log(duel.Guest));
        Assert.InRange(duel.Clock.Elapsed - quietSince, 10.9, 11.1);
        Assert.True(duel.RunUntil(() => watching.IsPlayerTurn, 5), Duel.Log(duel.Guest)); // the computer's side ended its turn
        Assert.True(duel.RunUntil(() => duel.Guest.IsMatchOver, 900), Duel.Log(duel.Guest));
    }

    [Theory]
    [MemberData(nameof(Delays))]
    public void A_phone_put_in_the_background_in_its_own_turn_catches_up_and_both_pass_the_turn_by_its_word(int delayMs)
    {
        using var duel = Over(delayMs, seed: 2);
        var (paused, other) = (duel.Master, duel.Guest);
        duel.UntilTurnOf(paused);
        Unseat(paused); // the player does not move in this turn: it ends by its time
        var wall = new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        paused.Device.Time.UtcNow = () => wall.AddSeconds(other.Device.Time.UnscaledTime);
        paused.Device.NotifyPause(true);
        new VirtualClock(other.Device).RunFor(14); // more than the 10 s the fast-forward makes up
        paused.Device.NotifyPause(false);

        Assert.True(duel.RunUntil(() => duel.Tap(paused).Delivered.Any(d => d.Method == "SetTime"), 1 + 2 * delayMs / 1000.0));
        Assert.True(duel.RunUntil(() => paused.Device.Time.TimeScale == 1f, 1.1));
        duel.Clock.RunFor(0.1);
        // the turn's count goes on from the other phone's, not from the 4 s the fast-forward could not make up
        Assert.InRange(Timer(paused).CurrentTime - Timer(other).CurrentTime, -1, 1);
        Assert.True(duel.RunUntil(() => Duel.Handler(other).IsPlayerTurn, 40), Duel.Log(other));
        Assert.Contains("TimeOut", duel.Tap(other).Delivered.Select(d => d.Method));
        Assert.False(Duel.Handler(other).IsAI);
        Assert.False(Duel.Handler(paused).IsAI);
        foreach (var seat in paused.Device.FindAll<ComputerSeat>()) seat.Enabled = true;
        duel.PlayToTheEnd();
    }

    [Theory]
    [MemberData(nameof(Delays))]
    public void A_move_that_comes_with_the_turn_change_waits_for_the_banner_and_its_back_row_check(int delayMs)
    {
        using var duel = Over(delayMs, seed: 8);
        duel.UntilTurnOf(duel.Guest);
        var tap = duel.Tap(duel.Guest);
        tap.Hold = true; // the guest's connection stalls: the turn change and the master's first move come together
        Assert.True(duel.RunUntil(() => tap.Kept.Contains("SwapAction"), 60), Duel.Log(duel.Master));
        tap.Hold = false;
        var banner = duel.Guest.Device.Get<InGameUI_Controller>()!.Round;
        Assert.True(duel.RunUntil(() => banner.IsBannerShown, 1));

        Assert.True(duel.RunUntil(() => Duel.Handler(duel.Guest).IsPlaying, 5));
        Assert.False(banner.IsBannerShown);
        Assert.Contains(tap.Delivered, d => d.Method == "SwapAction" && d.WhileBusy);
        duel.PlayToTheEnd();
    }

    [Theory]
    [MemberData(nameof(Delays))]
    public void A_three_second_drop_mid_cascade_loses_and_repeats_nothing_and_the_match_goes_on_in_step(int delayMs)
    {
        using var duel = Over(delayMs, seed: 6);
        duel.UntilTurnOf(duel.Master);
        var acting = duel.Master;
        Assert.True(duel.RunUntil(() => Duel.Handler(acting).IsPlaying, 10));
        duel.Clock.RunFor(1.2); // the swap's blocks are breaking; the second move will be made during the drop
        acting.Rooms.LoseConnectionFor(3);
        duel.Guest.Rooms.LoseConnectionFor(1); // both ends at once, for a while
        Assert.False(acting.Rooms.IsConnectedAndReady);

        duel.PlayToTheEnd();

        // what the acting phone sent to the other, every one once and in order (the calls to all left out)
        static bool ToOther(string m) => m is not ("ChangeTurn" or "StartFade");
        var sent = duel.Tap(acting).Sent.Where(ToOther);
        var arrived = duel.Tap(duel.Guest).Delivered.Select(d => d.Method).Where(ToOther);
        Assert.Equal(sent, arrived);
        Assert.Equal(1, acting.Rooms.Drops.Count);
        var back = acting.Device.Log.Texts.Single(t => t.StartsWith("The connection to the room service is back after 3.0 s", StringComparison.Ordinal));
        Assert.Matches(@"; [1-9]\d* call\(s\) kept meanwhile sent", back);
        Assert.False(Duel.Handler(duel.Guest).IsAI);
    }

    /// <summary>
    /// The turn change is long on its way to the guest, whose own connection goes down during its watch: down when
    /// the watch's 11 s are over, or back a moment before they are. The time away does not count.
    /// </summary>
    public static readonly TheoryData<int, double, double, double> OwnDrops = new()
    {
        { 0, 10.5, 3, 1.5 },
        { 0, 2, 8.9, 9.4 },
        { 150, 2, 8.9, 9.4 },
    };

    [Theory]
    [MemberData(nameof(OwnDrops))]
    public void A_phones_own_lost_connection_does_not_count_toward_giving_the_other_up(int delayMs, double dropAfter, double dropFor, double thenRun)
    {
        using var duel = Over(delayMs);
        duel.UntilTurnOf(duel.Guest);
        var tap = duel.Tap(duel.Guest);
        var reports = tap.Sent.Count(m => m == "TurnCheck");
        Assert.True(duel.RunUntil(() => tap.Sent.Count(m => m == "TurnCheck") > reports, 60)); // the guest's watch starts
        tap.Hold = true; // the turn change is long on its way
        duel.Clock.RunFor(dropAfter);
        duel.Guest.Rooms.LoseConnectionFor(dropFor);
        duel.Clock.RunFor(thenRun); // the watch's 11 s are over

        Assert.False(Duel.Handler(duel.Guest).IsAI);
        tap.Hold = false;
        Assert.True(duel.RunUntil(() => !Duel.Handler(duel.Guest).IsPlayerTurn, 1 + 2 * delayMs / 1000.0), Duel.Log(duel.Guest));
        Assert.False(Duel.Handler(duel.Guest).IsAI);
        duel.PlayToTheEnd();
    }

    [Fact]
    public void A_phone_that_finished_its_turn_while_away_waits_as_much_longer_as_its_moves_left_late()
    {
        using var duel = Over(0);
        duel.UntilTurnOf(duel.Guest);
        var tap = duel.Tap(duel.Guest);
        var reports = tap.Sent.Count(m => m == "TurnCheck");
        duel.Guest.Rooms.LoseConnectionFor(9.5); // its moves and its report wait for the connection to come back
        Assert.True(duel.RunUntil(() => tap.Sent.Count(m => m == "TurnCheck") > reports, 9.4), Duel.Log(duel.Guest));
        Assert.True(duel.RunUntil(() => duel.Guest.Rooms.IsConnectedAndReady, 9.5));
        tap.Hold = true; // the master replays the moves only now, and its turn change is long on its way too
        duel.Clock.RunFor(11.5); // more than the watch once the connection was back

        Assert.False(Duel.Handler(duel.Guest).IsAI, Duel.Log(duel.Guest));
        tap.Hold = false;
        Assert.True(duel.RunUntil(() => !Duel.Handler(duel.Guest).IsPlayerTurn, 1), Duel.Log(duel.Guest));
        duel.PlayToTheEnd();
    }

    [Theory]
    [MemberData(nameof(Delays))]
    public void A_phone_whose_move_left_late_before_it_finished_its_turn_waits_as_much_longer(int delayMs)
    {
        using var duel = Over(delayMs);
        duel.UntilTurnOf(duel.Guest);
        var tap = duel.Tap(duel.Guest);
        var (moves, reports) = (tap.Sent.Count(m => m == "SwapAction"), tap.Sent.Count(m => m == "TurnCheck"));
        duel.Guest.Rooms.LoseConnectionFor(4); // its first move waits for the connection, back well before its turn ends
        Assert.True(duel.RunUntil(() => tap.Sent.Count(m => m == "SwapAction") > moves, 4), Duel.Log(duel.Guest));
        var movedAt = duel.Guest.Device.Time.Time;
        Assert.True(duel.RunUntil(() => duel.Guest.Rooms.IsConnectedAndReady, 4));
        var late = duel.Guest.Device.Time.Time - movedAt;
        Assert.True(duel.RunUntil(() => tap.Sent.Count(m => m == "TurnCheck") > reports, 30), Duel.Log(duel.Guest));
        Assert.True(duel.Guest.Rooms.IsConnectedAndReady); // the report left at once
        tap.Hold = true; // the master replayed the move only once it came, and its turn change is long on its way
        duel.Clock.RunFor(11 + late - 0.25 - 2 * delayMs / 1000.0);

        Assert.False(Duel.Handler(duel.Guest).IsAI, Duel.Log(duel.Guest));
        tap.Hold = false;
        Assert.True(duel.RunUntil(() => !Duel.Handler(duel.Guest).IsPlayerTurn, 1 + 2 * delayMs / 1000.0), Duel.Log(duel.Guest));
        Assert.False(Duel.Handler(duel.Guest).IsAI);
        duel.PlayToTheEnd();
    }

    [Theory]
    [MemberData(nameof(Delays))]
    public void A_drop_longer_than_the_watch_ends_as_a_departure_the_phone_left_plays_the_computer_the_dropped_one_offers_to_reconnect(int delayMs)
    {
        using var duel = Over(delayMs, seed: 6);
        duel.UntilTurnOf(duel.Guest);
        var (dropped, stays) = (duel.Guest, duel.Master);
        duel.Match.Lockstep.Depart(dropped);
        dropped.Rooms.LoseConnectionFor(30);

        Assert.True(duel.RunUntil(() => Duel.Handler(stays).IsAI, 12 + 2 * delayMs / 1000.0), Duel.Log(stays));
        Assert.True(duel.RunUntil(() => dropped.Device.Get<InGameUI_Controller>()!.IsReconnectPopupShown, 2), Duel.Log(dropped));
        Assert.False(dropped.Rooms.IsConnected);
        Assert.True(duel.RunUntil(() => stays.IsMatchOver, 900), Duel.Log(stays));
        Assert.Empty(Duel.Problems(stays));
    }
}
