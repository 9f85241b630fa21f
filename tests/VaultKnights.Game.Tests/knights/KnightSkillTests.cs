/*
 * Fires knights' skills in seeded practice matches and checks their effect on the safes, the
 * display and the board. A test builds a match with the chosen knight, places knights or sets
 * points where needed, then calls FirePlayerSkill, which waits for the turn, fills the gauge and
 * presses the button. SkillHandedOver then runs the clock until "SkillAction" is logged, and the
 * results are read after that. Jester's die and cell rules are also tested directly, without a
 * match.
 */
using VaultKnights.Game.Knights;
using VaultKnights.Game.Tests.Match;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Tests.Knights;

/// <summary>Each knight's skill fired in a practice match, with the numbers the skills promise.</summary>
public sealed class KnightSkillTests
{
    /// <summary>A practice match where the local player plays <paramref name="knight"/> at <paramref name="level"/>, the computer <paramref name="computer"/>.</summary>
    private static MatchHarness Match(int knight, int level = 3, int computer = 0, int seed = 7) => new(seed, room: p =>
    {
        p[RoomKey.Master(RoomKey.Knight)] = knight;
        // The level decides Power, and with it the expected numbers: level 3 gives Power 7 and
        // level 2 gives 6.
        p[RoomKey.Master(RoomKey.KnightLV)] = level;
        p[RoomKey.Guest(RoomKey.Knight)] = computer;
        p[RoomKey.Guest(RoomKey.KnightLV)] = 1;
    });

    /// <summary>Fills the local player's gauge on its turn and presses the skill button.</summary>
    private static double FirePlayerSkill(MatchHarness harness)
    {
        // The gauge is filled once the player can move, since the button has to be usable for the
        // press.
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove), harness.LogText);
        harness.Do(() => harness.PlayerKnight.AddSkillGauge(harness.PlayerKnight.SkillCost, true));
        Assert.True(harness.Hud.Interactive.IsSkillBtnInteractable);
        harness.Do(harness.Hud.Interactive.PressSkillBtn);
        // Pressing uses up the charge at once, before the skill has taken effect. The time
        // returned is that of the press, for tests that measure from it.
        Assert.False(harness.PlayerKnight.isReady);
        return harness.Clock.Elapsed;
    }

    /// <summary>
    /// The default of 12 s leaves room for the skills that wait out a countdown of about 7 s.
    /// </summary>
    private static bool SkillHandedOver(MatchHarness harness, double seconds = 12) =>
        harness.RunUntil(() => harness.Device.Log.Contains("SkillAction"), seconds);

    [Fact]
    public void Bear_hits_the_opponents_safe_for_20_times_power_as_a_skill_hit()
    {
        using var harness = Match(knight: 0, level: 3);
        var before = harness.OtherSafe.SafeHP;
        FirePlayerSkill(harness);
        Assert.Equal(7, harness.PlayerKnight.Power);
        Assert.True(SkillHandedOver(harness));
        // 20 times Power 7 is 140.
        Assert.Equal(before - 140, harness.OtherSafe.SafeHP);
        Assert.Equal("-140", harness.Hud.Info.OtherHitText);
        // The skill's hit goes straight to the safe and is not counted in the damage shown.
        Assert.Equal(0, harness.Hud.Info.Damage);
    }

    /// <summary>
    /// Power 7 would restore 105. With 200 missing the full amount fits, with 30 missing it stops
    /// at 30, and at full points the text still appears, as "+0".
    /// </summary>
    [Theory]
    [InlineData(200, 105)]
    [InlineData(30, 30)]
    [InlineData(0, 0)]
    public void Heal_restores_15_times_power_but_never_above_the_maximum(int missing, int healed)
    {
        using var harness = Match(knight: 4, level: 3);
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove));
        // Set before firing, so that the heal starts from a known gap.
        harness.PlayerSafe.SafeHP = harness.PlayerSafe.MaxHP - missing;
        FirePlayerSkill(harness);
        Assert.True(harness.RunUntil(() => harness.Hud.Info.PlayerHealText != null, 3));
        Assert.Equal("+" + healed, harness.Hud.Info.PlayerHealText);
        Assert.Equal(harness.PlayerSafe.MaxHP - missing + healed, harness.PlayerSafe.SafeHP);
        Assert.Equal(harness.PlayerSafe.SafeHP.ToString(), harness.Hud.Info.PlayerHPText);
        Assert.True(SkillHandedOver(harness));
    }

    [Fact]
    public void Black_breaks_the_column_of_the_opponents_knight_but_not_the_knight()
    {
        using var harness = Match(knight: 5);
        FirePlayerSkill(harness);
        // Read before the skill takes effect, so it is the column that the knight stood in when
        // the skill was fired.
        var column = harness.OtherKnight.myPos[0];
        Assert.True(SkillHandedOver(harness));
        var marked = BoardProbe.Marked(harness.Board);
        Assert.All(marked, c => Assert.Equal(column, c.X));
        Assert.DoesNotContain(new BoardProbe.Cell(column, harness.OtherKnight.myPos[1]), marked);
        var knightsInColumn = Enumerable.Range(0, 8).Count(y => harness.Board.IsKnightPos(column, y));
        // Knight cells are spared, so a column of eight gives 7 marks, or 6 when the player's own
        // knight stands in it too.
        Assert.Equal(8 - knightsInColumn, marked.Count);
    }

    [Fact]
    public void Jennie_breaks_power_many_distinct_cells_none_of_them_a_knight()
    {
        // Level 2 means Power 6, which is where the six cells come from.
        using var harness = Match(knight: 2, level: 2);
        FirePlayerSkill(harness);
        Assert.True(SkillHandedOver(harness));
        var marked = BoardProbe.Marked(harness.Board);
        Assert.Equal(6, marked.Distinct().Count());
        Assert.All(marked, c => Assert.False(harness.Board.IsKnightPos(c.X, c.Y)));
    }

    [Theory]
    [InlineData(5, 6)]
    [InlineData(7, 7)]
    public void Bob_jumps_behind_the_opponents_knight_or_trades_places_with_it_at_the_edge(int otherRow, int targetRow)
    {
        using var harness = Match(knight: 3);
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove));
        harness.Do(() => BoardProbe.MoveKnight(harness.Board, harness.OtherKnight, otherRow));
        // Copied as plain values before firing, because the skill changes the knight's position.
        var own = (harness.PlayerKnight.myPos[0], harness.PlayerKnight.myPos[1]);
        var otherColumn = harness.OtherKnight.myPos[0];
        FirePlayerSkill(harness);
        Assert.True(SkillHandedOver(harness));
        // With the opponent on row 5, Bob lands behind it on row 6. Row 7 is the last row with
        // nothing behind it, so there the two trade places and the opponent gets Bob's old cell.
        Assert.Equal(new[] { otherColumn, targetRow }, harness.PlayerKnight.myPos);
        if (targetRow == otherRow) Assert.Equal(new[] { own.Item1, own.Item2 }, harness.OtherKnight.myPos);
        else Assert.Equal(otherRow, harness.OtherKnight.myPos[1]);
    }

    /// <summary>
    /// The player counts upward and the opponent downward, and the board's edge cuts the count
    /// short. From row 6 a die of 3 gives just row 7, and from row 7 it gives nothing.
    /// </summary>
    [Theory]
    [InlineData(6, 3, true, new[] { 7 })]
    [InlineData(7, 3, true, new int[0])]
    [InlineData(2, 1, true, new[] { 3 })]
    [InlineData(2, 3, true, new[] { 3, 4, 5 })]
    [InlineData(1, 3, false, new[] { 0 })]
    [InlineData(5, 3, false, new[] { 4, 3, 2 })]
    public void Jester_breaks_the_cells_in_front_that_the_die_and_the_board_allow(int row, int die, bool playerTurn, int[] rows)
    {
        var list = Jester.CellsInFront(2, row, die, playerTurn);
        // The result is a flat list of column and row in turn, so rows 3 and 4 in column 2 read 2,
        // 3, 2, 4.
        Assert.Equal(rows.SelectMany(r => new[] { 2, r }).ToArray(), list);
    }

    /// <summary>
    /// Colours 0 and 1 give a die of 1, while 2 and 4 give 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(4, 3)]
    public void Jesters_die_is_read_from_the_next_refill_colour(int colour, int die) =>
        Assert.Equal(die, Jester.RollDie(colour));

    [Fact]
    public void Jester_rolls_the_next_refill_colour_and_breaks_that_many_cells_in_front()
    {
        using var harness = Match(knight: 7);
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove));
        harness.Do(() => BoardProbe.MoveKnight(harness.Board, harness.PlayerKnight, 2));
        // Looks at the next refill colour before the skill does. The prediction holds because
        // reading the value here does not use it up.
        var die = Jester.RollDie(harness.Do(harness.Board.GetRandomValue));
        var x = harness.PlayerKnight.myPos[0];
        FirePlayerSkill(harness);
        Assert.True(SkillHandedOver(harness));
        Assert.True(harness.Device.Log.Contains(die.ToString()));
        // The knight stands on row 2, so counting starts at row 3, and a die of 3 covers rows 3 to
        // 5. Cells holding a knight are left out, and the marks must come in this same order.
        var expected = Enumerable.Range(3, die).Select(y => new BoardProbe.Cell(x, y))
            .Where(c => !harness.Board.IsKnightPos(c.X, c.Y));
        Assert.Equal(expected, BoardProbe.Marked(harness.Board));
    }

    [Fact]
    public void Sniper_with_nothing_picked_breaks_two_random_cells_when_the_countdown_ends()
    {
        using var harness = Match(knight: 1);
        var fired = FirePlayerSkill(harness);
        // Waits for the 0 itself to be shown, which proves that the countdown ran to its end and
        // was not cut short.
        Assert.True(harness.RunUntil(() => harness.Hud.Info.SkillTimerValue == 0, 8));
        Assert.True(SkillHandedOver(harness));
        Assert.InRange(harness.Clock.Elapsed - fired, 7.15, 7.25); // 1.2 s skill face, then 5, 4, 3, 2, 1, 0 one second each
        var marked = BoardProbe.Marked(harness.Board);
        Assert.Equal(2, marked.Count);
        Assert.NotEqual(marked[0].X, marked[1].X);
        Assert.NotEqual(marked[0].Y, marked[1].Y);
        // The timer is taken off the display afterwards, which is null and not 0.
        Assert.Null(harness.Hud.Info.SkillTimerValue);
    }

    [Fact]
    public void ZionT_with_nothing_picked_exchanges_two_random_cells_when_the_countdown_ends()
    {
        using var harness = Match(knight: 6);
        FirePlayerSkill(harness);
        // Taken after the press but before the countdown ends, so the exchange is the change
        // between the two snapshots.
        var before = Pieces(harness);
        Assert.True(SkillHandedOver(harness));
        var after = Pieces(harness);
        // Compares the piece objects and not their colours, so swapping two pieces of the same
        // colour still counts as two moves.
        var moved = Enumerable.Range(0, before.Length).Where(i => !ReferenceEquals(before[i], after[i])).ToArray();
        Assert.Equal(2, moved.Length);
        Assert.Same(before[moved[0]], after[moved[1]]);
        Assert.Same(before[moved[1]], after[moved[0]]);
    }

    /// <summary>
    /// The board has 6 columns and 8 rows, 48 cells read row by row. Index 13, for example, is
    /// column 1 of row 2.
    /// </summary>
    private static object?[] Pieces(MatchHarness harness) =>
        Enumerable.Range(0, 48).Select(i => (object?)harness.Board.GetElement(i % 6, i / 6)).ToArray();
}
