/*
 * Checks the hint line and the cell marks shown while blocks are being picked, in a practice match
 * on the virtual clock. Each test sets up a match with a block-picking item or skill, starts the
 * choice through the HUD or the opponent's gauge, and reads the single CellChoiceView. Picks go in
 * as real taps on screen positions, so the path from pointer to board is covered too.
 */
using VaultKnights.Game.Data;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Tests.Match;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Tests.Presentation;

/// <summary>The hint and the marked cells while the player picks blocks for an item or a skill.</summary>
public sealed class CellChoiceHintTests
{
    /// <summary>
    /// Single throws when the device holds no such view or more than one, so each lookup also
    /// checks that there is exactly one.
    /// </summary>
    private static CellChoiceView View(MatchHarness harness) => harness.Device.FindAll<CellChoiceView>().Single();

    /// <summary>
    /// True when either knight stands on the cell; the &amp;&amp; pairs bind before the ||, so both
    /// coordinates must match the same knight.
    /// </summary>
    private static bool IsKnightCell(MatchHarness harness, int x, int y) =>
        harness.PlayerKnight.myPos[0] == x && harness.PlayerKnight.myPos[1] == y || harness.OtherKnight.myPos[0] == x && harness.OtherKnight.myPos[1] == y;

    /// <summary>Every block is marked, the knights' cells are not, and <paramref name="unmarked"/> neither.</summary>
    private static void AssertMarks(MatchHarness harness, (int X, int Y)? unmarked = null)
    {
        // Covers the whole board of 6 by 8 cells. When unmarked is null the comparison with (x, y)
        // is true for each cell, so only the knights' cells are expected to be bare.
        var view = View(harness);
        for (var x = 0; x < 6; x++)
            for (var y = 0; y < 8; y++)
                Assert.Equal(!IsKnightCell(harness, x, y) && unmarked != (x, y), view.IsMarked(x, y));
    }

    /// <summary>The first block cell in board order that is not <paramref name="besides"/>.</summary>
    private static (int X, int Y) ABlock(MatchHarness harness, (int X, int Y)? besides = null)
    {
        // Scans row by row from y = 1 to 6, leaving out the first and last rows, so the same board
        // gives the same cell again unless besides excludes it.
        for (var y = 1; y < 7; y++)
            for (var x = 0; x < 6; x++)
                if (!IsKnightCell(harness, x, y) && besides != (x, y)) return (x, y);
        throw new InvalidOperationException("no block");
    }

    private static void Pick(MatchHarness harness, (int X, int Y) cell)
    {
        // The cell is turned into a screen position and tapped there; the 0.3 s that follow give
        // the view time to react before a test reads it.
        PointerSwipe.Tap(harness.Device, harness.Clock, PointerSwipe.CellOnScreen(harness.Device, cell.X, cell.Y));
        harness.Clock.RunFor(0.3);
    }

    [Fact]
    public void The_block_picking_item_names_the_pick_and_the_seconds_left_and_marks_every_block()
    {
        using var harness = new MatchHarness(item: Define.ItemType.SelectClear);
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove));
        Assert.False(View(harness).IsHintShown);
        harness.Do(harness.Hud.Interactive.PressItemBtn);
        Assert.True(harness.RunUntil(() => View(harness).IsHintShown, 2));
        // About 0.3 s into the count the hint still reads 5, and one second later it reads 4.
        harness.Clock.RunFor(0.3);
        Assert.Equal("Pick a block — 5", View(harness).HintText);
        AssertMarks(harness);
        harness.Clock.RunFor(1);
        Assert.Equal("Pick a block — 4", View(harness).HintText);

        Pick(harness, ABlock(harness));
        Assert.False(View(harness).IsHintShown);
        Assert.False(View(harness).IsMarked(ABlock(harness).X, ABlock(harness).Y));
    }

    [Fact]
    public void A_skill_that_picks_two_counts_down_the_picks_and_unmarks_the_cell_picked_last()
    {
        using var harness = new MatchHarness(room: p =>
        {
            p[RoomKey.Master(RoomKey.Knight)] = 1;
            p[RoomKey.Master(RoomKey.KnightLV)] = 5;
        });
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove));
        // Adds the full cost of the skill at once, so the skill button can be pressed without
        // playing turns to fill the gauge.
        harness.Do(() => harness.PlayerKnight.AddSkillGauge(harness.PlayerKnight.SkillCost, true));
        harness.Do(harness.Hud.Interactive.PressSkillBtn);
        Assert.True(harness.RunUntil(() => View(harness).IsHintShown, 3));
        harness.Clock.RunFor(0.3);
        // Only the start of the text is compared, because the seconds left at this moment are not
        // what the test is about.
        Assert.StartsWith("Pick 2 blocks — ", View(harness).HintText);

        var first = ABlock(harness);
        Pick(harness, first);
        Assert.StartsWith("Pick a block — ", View(harness).HintText);
        AssertMarks(harness, unmarked: first);

        // Excluding the first pick makes the scan return the next block in board order, so the
        // second pick is a different cell and completes the choice.
        Pick(harness, ABlock(harness, besides: first));
        Assert.False(View(harness).IsHintShown);
    }

    [Fact]
    public void The_computer_s_picks_show_no_hint()
    {
        using var harness = new MatchHarness(room: p =>
        {
            p[RoomKey.Master(RoomKey.Knight)] = 0;
            p[RoomKey.Guest(RoomKey.Knight)] = 1;
        });
        Assert.True(harness.RunUntil(() => !harness.Handler.IsPlayerTurn, 60));
        harness.Do(() => harness.OtherKnight.AddSkillGauge(harness.OtherKnight.SkillCost, false));
        var shown = false;
        // The condition gathers the flag with |= at each check, so a hint that shows only briefly
        // still counts. The run ends at the first hint or when the turn is the player's again.
        harness.RunUntil(() => (shown |= View(harness).IsHintShown) || harness.Handler.IsPlayerTurn, 60);
        // Proves that the computer did use its skill; without this, a turn with no skill at all
        // would pass as showing no hint.
        Assert.True(harness.Device.Log.Contains("SkillAction"), harness.LogText);
        Assert.False(shown);
    }
}
