/*
 * Plays the tutorial scene on a virtual clock and checks that it stays on its script when the
 * player, the operators' numbers or the board push it off course. A scene test builds its own
 * TutorialRun, opens it, often moves on to the first swap guide, disturbs one thing, lets game
 * time pass and reads the guide, board and log. The last theory needs no scene and calls
 * TutorialRules.Check directly. xUnit makes a new instance of the class for each test case, so the
 * temporary folder is fresh each time and is deleted afterwards.
 */
using System.Numerics;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Game.Data;
using VaultKnights.Game.Match;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Tests.Presentation;
using VaultKnights.Game.Tutorial;

namespace VaultKnights.Game.Tests.Tutorial;

public sealed class TutorialGuideTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vaultknights-tutorial").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Text 0 closed: the first swap guide points at (3, 4), to the right.</summary>
    private static void ToFirstSwapGuide(TutorialRun run)
    {
        // Open returns with text 0 still showing. The follower inside Play closes it, and the wait
        // ends only when the highlight is on and touch input is accepted, so a swipe made next is
        // really judged by the guide.
        run.Open();
        Assert.True(run.Play(() => run.Guide.highlight.Object.ActiveSelf && run.Device.Get<TouchManager>()!.IsPossible, 5), run.LogText);
    }

    /// <summary>
    /// Lists the 48 cells row by row from y = 0, with -1 for an empty cell, so two equal strings
    /// mean the same numbers in the same places.
    /// </summary>
    private static string BoardText(TutorialRun run) => string.Join(",",
        from y in Enumerable.Range(0, 8) from x in Enumerable.Range(0, 6) select run.Board.GetElement(x, y)?.myNum ?? -1);

    public static TheoryData<string, int, int, float, float> WrongSwipes => new()
    {
        // what, cell, drag in window pixels (y down)
        { "the highlighted block to the left", 3, 4, -90, 0 },
        { "the highlighted block up", 3, 4, 0, -90 },
        { "the highlighted block down (only step 6 takes it)", 3, 4, 0, 90 },
        { "a block that is not highlighted", 2, 4, 90, 0 },
        { "the player's knight", 3, 0, 90, 0 },
    };

    [Theory]
    [MemberData(nameof(WrongSwipes))]
    public void A_swipe_the_guide_does_not_ask_for_changes_nothing(string what, int x, int y, float dx, float dy)
    {
        using var run = new TutorialRun(_folder);
        ToFirstSwapGuide(run);
        var before = BoardText(run);
        PointerSwipe.Swipe(run.Device, run.Clock, PointerSwipe.CellOnScreen(run.Device, x, y), new Vector2(dx, dy));
        // Gives a swap taken by mistake time to start and show itself before the state is read.
        run.Clock.RunFor(1.5);
        Assert.True(before == BoardText(run), what);
        Assert.False(run.Handler.IsPlaying, what);
        Assert.Equal(1, run.Guide.TutoStepCnt);
        // The step count rises when a text closes, not when one appears: text 1 comes up while the
        // step is still 1. An accepted swap would therefore show here, as a text on screen, and
        // not in the step count alone.
        Assert.False(run.Guide.IsShowing, what);
        Assert.True(run.Guide.highlight.Object.ActiveSelf, what);
        Assert.True(run.Device.Get<TouchManager>()!.IsPossible, what);
    }

    [Fact]
    public void A_tap_on_the_cover_within_a_second_of_a_text_does_nothing_and_one_after_it_closes_the_text()
    {
        using var run = new TutorialRun(_folder);
        run.Open();
        var centre = new Vector2(run.Device.ScreenWidth / 2f, run.Device.ScreenHeight / 2f);
        // The first tap comes 0.7 seconds after the text appeared, inside the second in which taps
        // are ignored. The next 0.5 brings the text's age to at least 1.2, so the same tap then
        // counts.
        run.Clock.RunFor(0.7);
        PointerSwipe.Tap(run.Device, run.Clock, centre);
        run.Clock.RunFor(0.5);
        Assert.True(run.Guide.IsShowing);
        Assert.Equal((0, 0), (run.Guide.InfoCnt, run.Guide.TutoStepCnt));
        PointerSwipe.Tap(run.Device, run.Clock, centre);
        run.Clock.RunFor(0.3);
        Assert.False(run.Guide.IsShowing);
        // Closing a text raises both counts together, from (0, 0) to (1, 1).
        Assert.Equal((1, 1), (run.Guide.InfoCnt, run.Guide.TutoStepCnt));
        Assert.True(run.Guide.highlight.Object.ActiveSelf);
    }

    [Fact]
    public void A_player_who_waits_two_minutes_keeps_the_turn_and_the_timer_reads_30()
    {
        using var run = new TutorialRun(_folder);
        ToFirstSwapGuide(run);
        var manager = run.Device.Get<GameManager>()!;
        // 120 seconds is four times the number the timer shows, so a running countdown would have
        // changed the text, the turn or the round by now.
        run.Clock.RunFor(120);
        Assert.True(run.Handler.IsPlayerTurn);
        Assert.Equal((1, 1, 0), (manager.CurrentRound, manager.RoundCheckCnt, manager.TurnCheckCnt));
        Assert.Equal("30", run.Ui.Timer.TimerText);
        Assert.True(run.Guide.highlight.Object.ActiveSelf);
        Assert.True(run.Device.Get<TouchManager>()!.IsPossible);
    }

    public static TheoryData<string, bool> CostsTheScriptDoesNotUse => new()
    {
        // which cost the operators set far from the script's, and whether the tutorial says so
        { "tutorial cost 10", true },
        { "PUNCH's live cost 20", false },
        { "SNIPER's live cost 20", false },
    };

    [Theory]
    [MemberData(nameof(CostsTheScriptDoesNotUse))]
    public void A_tutorial_with_costs_far_from_its_script_plays_its_own_cost_6_and_is_won(string change, bool error)
    {
        using var run = new TutorialRun(_folder);
        // The handler is attached before Open, so the numbers change as the tutorial scene loads.
        // The name check leaves the data alone while other scenes load.
        run.Device.Scenes.SceneLoaded += scene =>
        {
            if (scene != TutorialScene.Name) return;
            var data = run.Device.Get<DataManager>()!.Game_Data;
            // The case's text picks the number to change, so rewording a row can change what it
            // tests. "tutorial" sets the tutorial's cost, "PUNCH" entry 0 of SkillCost, and other
            // texts entry 1.
            if (change.StartsWith("tutorial")) data.TutorialSkillCost = 10;
            else data.SkillCost[change.StartsWith("PUNCH") ? 0 : 1] = 20;
        };
        run.Open();
        Assert.Equal(error, run.Device.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Text.Contains("TutorialSkillCost 10 and DefaultPower 4")));
        // The refused tutorial cost is the one error allowed; the live costs of 20 must pass
        // without a word.
        Assert.DoesNotContain(run.Device.Log.Lines, l => l.Level == LogLevel.Error && !l.Text.Contains("TutorialSkillCost"));
        // Both knights play with the script's costs in all three cases, whatever the data says.
        Assert.Equal((TutorialRules.ScriptSkillCost, TutorialRules.OpponentSkillCost), (run.PlayerKnight.SkillCost, run.OtherKnight.SkillCost));
        Assert.True(run.Play(() => run.Ui.Ending.IsWin == true, 300), run.LogText);
        Assert.Equal(1, run.Follower.SkillPresses);
    }

    [Fact]
    public void The_players_safe_keeps_one_hit_point_and_the_script_goes_on()
    {
        using var run = new TutorialRun(_folder);
        ToFirstSwapGuide(run);
        // The hit comes from the test and not from a frame, so it is made inside Device.Enter. 500
        // is more than the 230 points the safe starts with, which would leave it below zero
        // without the floor of 1.
        using (run.Device.Enter()) run.Safes.PlayerSafe.HitSafe(500, false);
        run.Clock.RunFor(1);
        Assert.Equal(1, run.Safes.PlayerSafe.SafeHP);
        Assert.False(run.Guide.IsShowing);
        Assert.Equal(1, run.Guide.TutoStepCnt);
        Assert.Contains(run.Device.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("keeps 1 hit point"));
    }

    [Fact]
    public void A_refill_past_the_scripts_colours_starts_them_again_with_an_error()
    {
        using var run = new TutorialRun(_folder);
        run.Open();
        // A full playthrough takes exactly FillLength colours. One draw more wraps round, so the
        // last of these equals the first.
        var used = Enumerable.Range(0, Tuto_ElemController.FillLength + 1).Select(_ => run.Board.TakeFillColour()).ToArray();
        Assert.Equal(used[0], used[^1]);
        Assert.Contains(run.Device.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("the colours start again"));
    }

    /// <summary>
    /// With power 4, costs 4, 5 and 6 are kept, while 3 and 7 fall back to cost 6 and power 4 with
    /// an error. Power 5 is refused even with the good cost 5, and both numbers are replaced
    /// together. PUNCH's live cost runs from 3 to 20 without changing a result.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool> Rules => new()
    {
        // tutorial cost, PUNCH's live cost, power → cost, power played, error logged
        { 6, 6, 4, 6, 4, false },
        { 4, 6, 4, 4, 4, false },
        { 5, 20, 4, 5, 4, false },
        { 6, 3, 4, 6, 4, false },
        { 3, 5, 4, 6, 4, true },
        { 7, 5, 4, 6, 4, true },
        { 5, 5, 5, 6, 4, true },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_operators_numbers_are_used_only_where_the_script_holds_with_them(int cost, int liveCost, int power, int playedCost,
        int playedPower, bool error)
    {
        var log = new Log("rules");
        var data = new GameData { DefaultPower = power, TutorialSkillCost = cost, SkillCost = new[] { liveCost, 14 } };
        Assert.Equal((playedCost, playedPower), TutorialRules.Check(data, log));
        Assert.Equal(error, log.Lines.Any(l => l.Level == LogLevel.Error));
    }
}
