/*
 * Plays practice matches through MatchHarness and checks when a turn begins, counts a move, runs
 * out and passes. The tests drive the match with swaps or by placing state directly, then let the
 * virtual clock run until a condition holds or a limit in seconds passes. Successive waits share
 * that clock, so a wait that must fail followed by one that must succeed brackets the moment of an
 * event. Tests that need an item build a second harness, because the item is written into the room
 * before the scene loads.
 */
using VaultKnights.Game.Data;


namespace VaultKnights.Game.Tests.Match;

/// <summary>The turn cycle of a practice match on the virtual clock.</summary>
public sealed class TurnCycleTests : IDisposable
{
    private readonly MatchHarness _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Opening_gives_the_first_turn_to_the_master_with_the_computers_knight_charged_by_three()
    {
        _rig.Clock.Step();
        Assert.True(_rig.Handler.IsPlayerTurn);
        Assert.True(_rig.Handler.IsAI);
        Assert.Equal(0, _rig.PlayerKnight.SkillGauge);
        Assert.Equal(3, _rig.OtherKnight.SkillGauge);
        // the opening's roulette calls the first banner 3.3 s in; the banner hands over 1.7 s later
        Assert.False(_rig.RunUntil(() => _rig.Touch.IsPossible, 4.9));
        // This wait goes on from where the failed one stopped, so input has to open between 4.9
        // and 5.2 s, around the expected 3.3 + 1.7 = 5.0 s.
        Assert.True(_rig.RunUntil(() => _rig.Touch.IsPossible, 0.3));
        Assert.Equal(1, _rig.Manager.CurrentRound);
        Assert.Equal("30", _rig.Hud.Timer.TimerText);
    }

    [Fact]
    public void Two_settled_moves_end_the_turn_and_the_computer_plays_its_own()
    {
        _rig.PlayerSwap();
        // The count rises only once the board has settled, so the test waits for it before
        // swapping again.
        Assert.True(_rig.RunUntil(() => _rig.Manager.TurnCheckCnt == 1, 20));
        Assert.True(_rig.Hud.Timer.IsMoveUsed(0));
        _rig.PlayerSwap();
        Assert.True(_rig.RunUntil(() => !_rig.Handler.IsPlayerTurn, 30), _rig.LogText);
        Assert.Equal(1, _rig.Manager.CurrentRound);
        // the computer's two moves hand the turn back: round 2 begins
        Assert.True(_rig.RunUntil(() => _rig.Handler.IsPlayerTurn, 60), _rig.LogText);
        Assert.Equal(2, _rig.Manager.CurrentRound);
        Assert.Equal("Round 2", _rig.Hud.Round.RoundText);
    }

    [Fact]
    public void A_refused_swap_plays_half_a_second_and_counts_no_move()
    {
        Assert.True(_rig.RunUntil(() => _rig.PlayerCanMove));
        var swap = _rig.Do(() => BoardProbe.RefusedSwap(_rig.Board));
        _rig.Do(() => _rig.Handler.SwapAction(swap.X, swap.Y, swap.DirX, swap.DirY));
        Assert.True(_rig.Handler.IsPlaying);
        // The two waits bracket the refused swap's return: still busy after 0.45 s, free again by
        // 0.65 s. The checks below then show that no move was spent.
        Assert.False(_rig.RunUntil(() => _rig.PlayerCanMove, 0.45));
        Assert.True(_rig.RunUntil(() => _rig.PlayerCanMove, 0.2));
        Assert.Equal(0, _rig.Manager.TurnCheckCnt);
        Assert.False(_rig.Hud.Timer.IsMoveUsed(0));
    }

    [Fact]
    public void A_turn_without_a_move_times_out_31_seconds_after_it_began_and_passes()
    {
        Assert.True(_rig.RunUntil(() => _rig.PlayerCanMove));
        var start = _rig.Clock.Elapsed;
        Assert.True(_rig.RunUntil(() => _rig.Handler.IsTimeOut, 40));
        // The count starts at 30 and its 0 stays up for a further second before the time-out is
        // reported, which makes 31 s.
        Assert.InRange(_rig.Clock.Elapsed - start, 30.9, 31.1);
        Assert.Equal("0", _rig.Hud.Timer.TimerText);
        Assert.False(_rig.Touch.IsPossible);
        Assert.True(_rig.RunUntil(() => !_rig.Handler.IsPlayerTurn, 1.7));
        // The turn passes about 1.6 s after the time-out: 31 + 1.6 = 32.6 s from its start.
        Assert.InRange(_rig.Clock.Elapsed - start, 32.5, 32.7);
    }

    [Fact]
    public void A_time_out_during_an_action_ends_the_turn_once_the_action_has_settled()
    {
        Assert.True(_rig.RunUntil(() => _rig.PlayerCanMove));
        // swap in the last second, when 0 is already shown: the count reports the time-out mid-action
        Assert.True(_rig.RunUntil(() => _rig.Hud.Timer.TimerText == "0", 40));
        // PlayerCanMove does not look at the timer, so a swap is still accepted while 0 is shown.
        // The time-out then arrives within the remaining second, with the action still playing.
        _rig.PlayerSwap();
        Assert.True(_rig.RunUntil(() => _rig.Handler.IsTimeOut, 1.1));
        Assert.True(_rig.Handler.IsPlaying);
        Assert.True(_rig.RunUntil(() => !_rig.Handler.IsPlayerTurn, 30), _rig.LogText);
        // The late move must not carry over: the count reads 0 once the turn has passed.
        Assert.Equal(0, _rig.Manager.TurnCheckCnt);
    }

    [Fact]
    public void A_first_move_whose_damage_already_breaks_the_safe_ends_the_turn_without_a_second_move()
    {
        Assert.True(_rig.RunUntil(() => _rig.PlayerCanMove));
        // With one hit point left, the damage of whatever move the search finds is enough to break
        // the safe.
        _rig.Do(() => _rig.OtherSafe.SetHP(1));
        _rig.PlayerSwap();
        Assert.True(_rig.RunUntil(() => _rig.Manager.IsGameEnd, 20), _rig.LogText);
        Assert.False(_rig.Hud.Timer.IsMoveUsed(0)); // the move was never counted: the turn ended on the damage
        Assert.Equal(0, _rig.Manager.TurnCheckCnt);
        Assert.True(_rig.OtherSafe.SafeHP <= 0);
        Assert.True(_rig.Hud.Ending.IsWin);
    }

    [Fact]
    public void An_item_costs_no_move()
    {
        // The item has to be in the room before the match scene loads, so this test cannot use
        // _rig.
        using var harness = new MatchHarness(item: Define.ItemType.AddSkillGauge);
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove));
        var gauge = harness.PlayerKnight.SkillGauge;
        harness.Do(harness.Hud.Interactive.PressItemBtn);
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove, 20));
        Assert.Equal(gauge + 3, harness.PlayerKnight.SkillGauge);
        Assert.Equal(0, harness.Manager.TurnCheckCnt);
        Assert.False(harness.Hud.Interactive.Side(true).IsItemAvailable);
        // The user's items are indexed by the item type's value minus one.
        Assert.Equal(1, harness.User.Items[(int)Define.ItemType.AddSkillGauge - 1]);
        harness.PlayerSwap();
        // The wait also stops if the turn passes. Had the item counted as a move, this swap would
        // be the second one and the next check would fail at once instead of after a full timeout.
        Assert.True(harness.RunUntil(() => harness.Manager.TurnCheckCnt == 1 || !harness.Handler.IsPlayerTurn, 20));
        Assert.True(harness.Handler.IsPlayerTurn);
        harness.PlayerSwap();
        Assert.True(harness.RunUntil(() => !harness.Handler.IsPlayerTurn, 30));
    }

    [Fact]
    public void SelectClear_breaks_a_random_block_when_nothing_is_picked_within_five_seconds()
    {
        using var harness = new MatchHarness(item: Define.ItemType.SelectClear);
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove));
        harness.Do(harness.Hud.Interactive.PressItemBtn);
        var used = harness.Clock.Elapsed;
        Assert.True(harness.RunUntil(() => harness.Device.Log.Contains("SkillAction"), 10));
        // 1.2 + 5 = 6.2 s, checked with 0.05 s of room on either side.
        Assert.InRange(harness.Clock.Elapsed - used, 6.15, 6.25); // 1.2 s banner, then the 5 s pick
        // Read as soon as the skill action is logged, while the chosen block is still marked.
        // There must be one, and it may not be a knight's cell.
        var marked = BoardProbe.Marked(harness.Board);
        Assert.Single(marked);
        Assert.False(harness.Board.IsKnightPos(marked[0].X, marked[0].Y));
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove, 20));
        Assert.Equal(0, harness.Manager.TurnCheckCnt);
    }

    [Fact]
    public void The_barriers_fall_at_the_end_of_the_first_banner_of_round_3_and_a_knight_on_the_far_row_jumps_only_then()
    {
        // round 2, the player's turn: a knight on the far row stays
        Assert.True(_rig.RunUntil(() => _rig.Manager.CurrentRound == 2 && _rig.Handler.IsPlayerTurn, 120), _rig.LogText);
        // Row 7 is the far row. The knight is put there before input opens, so a jump at the start
        // of the turn would already have had its chance when Touch becomes possible.
        _rig.Do(() => BoardProbe.MoveKnight(_rig.Board, _rig.PlayerKnight, 7));
        Assert.True(_rig.RunUntil(() => _rig.Touch.IsPossible, 3));
        Assert.False(_rig.Manager.IsGameEnd);
        Assert.True(_rig.Barriers.All(b => b.ActiveSelf));

        Assert.True(_rig.RunUntil(() => _rig.Manager.CurrentRound == 3 && _rig.Hud.Round.IsBannerShown, 120), _rig.LogText);
        // The knight is placed while the banner is still up, so the checks below can tell that the
        // barriers wait for the banner's end.
        _rig.Do(() => BoardProbe.MoveKnight(_rig.Board, _rig.PlayerKnight, 7));
        Assert.True(_rig.Barriers.All(b => b.ActiveSelf));
        Assert.True(_rig.RunUntil(() => !_rig.Hud.Round.IsBannerShown, 2));
        Assert.True(_rig.Barriers.All(b => !b.ActiveSelf));
        // Input stays closed after this banner, since the knight's jump comes first and ends the
        // match.
        Assert.False(_rig.Touch.IsPossible);
        Assert.True(_rig.RunUntil(() => _rig.Manager.IsGameEnd, 1.5), _rig.LogText);
        Assert.True(_rig.OtherSafe.SafeHP <= 0);
        Assert.True(_rig.Hud.Ending.IsWin);
    }
}
