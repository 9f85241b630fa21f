/*
 * Plays practice matches on a simulated clock in which the computer holds a full skill gauge, and
 * checks when the skill fires and which cells it picks. One helper sets up the computer as the
 * opponent, another puts a ComputerSeat on the local side. A test places the knights and charges
 * the gauge before the computer acts, then runs the clock until the log shows "SkillAction". After
 * that it reads the marked cells, the safe's points or the time passed.
 */
using VaultKnights.Game.Match;
using VaultKnights.Game.Tests.Match;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Tests.Knights;

/// <summary>
/// The computer's turn: its skill when ready, BOB's row rule, and its picks for SNIPER and ZIONT, for the
/// computer opponent and for the computer's seat on the local side alike.
/// </summary>
public sealed class ComputerSkillTests
{
    /// <summary>
    /// The fixed seed keeps random picks the same from run to run.
    /// </summary>
    private static MatchHarness Match(int computer) => new(11, room: p =>
    {
        p[RoomKey.Master(RoomKey.Knight)] = 0;
        p[RoomKey.Guest(RoomKey.Knight)] = computer;
        p[RoomKey.Guest(RoomKey.KnightLV)] = 1;
    });

    /// <summary>Lets the player's first turn run out, then sets the computer's turn up while its banner shows.</summary>
    private static void AtComputersTurn(MatchHarness harness, Action setUp)
    {
        Assert.True(harness.RunUntil(() => !harness.Handler.IsPlayerTurn, 45), harness.LogText);
        harness.Do(setUp);
    }

    /// <summary>A practice match whose local side (knight <paramref name="seated"/>) the computer's seat plays, at its first move.</summary>
    private static MatchHarness Seated(int seated, Action<MatchHarness> setUp)
    {
        var harness = new MatchHarness(11, room: p =>
        {
            p[RoomKey.Master(RoomKey.Knight)] = seated;
            p[RoomKey.Guest(RoomKey.Knight)] = 0;
        });
        // Added before the first move, so that the seat is already in charge when the local side
        // may act.
        harness.Do(() => harness.Device.Create(nameof(ComputerSeat)).AddComponent<ComputerSeat>());
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove, 30), harness.LogText);
        harness.Do(() =>
        {
            // Positions are set before the gauge fills, so the skill cannot fire from the starting
            // places.
            setUp(harness);
            harness.PlayerKnight.AddSkillGauge(harness.PlayerKnight.SkillCost, true);
        });
        return harness;
    }

    [Theory]
    [InlineData(2, 3, 7)] // three rows or more ahead: the next cell and one more of the column up to the last row
    [InlineData(5, 6, 7)] // two rows ahead: both
    public void The_seats_Sniper_shoots_ahead_toward_the_last_row(int row, int first, int lastFurther)
    {
        using var harness = Seated(1, r =>
        {
            // The other knight is sent to column 0 to keep it out of the column being shot at.
            BoardProbe.MoveKnight(r.Board, r.OtherKnight, 0, 7);
            BoardProbe.MoveKnight(r.Board, r.PlayerKnight, 3, row);
        });
        Assert.True(harness.RunUntil(() => harness.Device.Log.Contains("SkillAction"), 10), harness.LogText);
        var marked = BoardProbe.Marked(harness.Board);
        Assert.Equal(2, marked.Count);
        Assert.Contains(new BoardProbe.Cell(3, first), marked);
        // From row 2 the first cell is row 3 and the second is one of rows 4 to 7. From row 5 the
        // first is row 6, which leaves just row 7.
        Assert.Single(marked, c => c.X == 3 && c.Y > first && c.Y <= lastFurther);
    }

    [Fact]
    public void The_seats_ZionT_exchanges_two_cells_half_a_second_after_its_instant_pick_not_at_the_countdowns_end()
    {
        using var harness = Seated(6, _ => { });
        var start = harness.Clock.Elapsed;
        Assert.True(harness.RunUntil(() => harness.Device.Log.Contains("SkillAction"), 10), harness.LogText);
        // Made up of 2 s before acting, 1.2 s of skill face and 0.5 s after the pick, 3.7 s in
        // all. Waiting for the countdown to end would take more than 7 s.
        Assert.InRange(harness.Clock.Elapsed - start, 3.6, 3.9);
    }

    /// <summary>
    /// Adds the full SkillCost, so the gauge is ready whatever it held before. Call it inside
    /// harness.Do, as AtComputersTurn does with its set-up.
    /// </summary>
    private static void Charge(MatchHarness harness) => harness.OtherKnight.AddSkillGauge(harness.OtherKnight.SkillCost, false);

    [Fact]
    public void Computer_fires_a_full_gauge_two_seconds_into_its_turn_instead_of_swapping()
    {
        using var harness = Match(computer: 0);
        AtComputersTurn(harness, () => Charge(harness));
        var before = harness.PlayerSafe.SafeHP;
        // RunUntil returns false when its time runs out. No shot within 1.95 s and one in the next
        // 0.1 s together place it at two seconds.
        Assert.False(harness.RunUntil(() => !harness.OtherKnight.isReady, 1.95));
        Assert.True(harness.RunUntil(() => !harness.OtherKnight.isReady, 0.1));
        Assert.True(harness.RunUntil(() => harness.Device.Log.Contains("SkillAction"), 4));
        Assert.Equal(before - 20 * harness.OtherKnight.Power, harness.PlayerSafe.SafeHP);
    }

    /// <summary>
    /// The computer's side advances toward row 0, so a higher row means that its knight has not yet
    /// passed the player's. Equal rows, as in 4 against 4, do not count.
    /// </summary>
    [Theory]
    [InlineData(1, 6, false)]
    [InlineData(4, 4, false)]
    [InlineData(6, 1, true)]
    public void Computers_Bob_fires_only_from_a_row_above_the_players_knight(int computerRow, int playerRow, bool fires)
    {
        using var harness = Match(computer: 3);
        AtComputersTurn(harness, () =>
        {
            // Separate columns keep the knights from sharing a cell when their rows are equal.
            BoardProbe.MoveKnight(harness.Board, harness.PlayerKnight, 0, playerRow);
            BoardProbe.MoveKnight(harness.Board, harness.OtherKnight, 5, computerRow);
            Charge(harness);
        });
        Assert.True(harness.RunUntil(() => harness.Handler.IsPlaying, 3));
        // The condition is never true, so this just lets 1.5 s pass, longer than the 1.2 s skill
        // face. The case without a shot needs this wait, since it has no event to wait for.
        harness.RunUntil(() => false, 1.5);
        Assert.Equal(!fires, harness.OtherKnight.isReady);
        Assert.Equal(fires, harness.Device.Log.Contains("SkillAction"));
    }

    [Fact]
    public void Computers_Sniper_shoots_the_cell_in_front_and_one_further_down_its_column()
    {
        using var harness = Match(computer: 1);
        AtComputersTurn(harness, () =>
        {
            // Moved to a corner so that column 3 is free below the computer's knight.
            BoardProbe.MoveKnight(harness.Board, harness.PlayerKnight, 0, 0);
            BoardProbe.MoveKnight(harness.Board, harness.OtherKnight, 3, 5);
            Charge(harness);
        });
        Assert.True(harness.RunUntil(() => harness.Device.Log.Contains("SkillAction"), 10), harness.LogText);
        var marked = BoardProbe.Marked(harness.Board);
        Assert.Equal(2, marked.Count);
        Assert.Contains(new BoardProbe.Cell(3, 4), marked);
        // The knight stands on row 5, so the cell in front is row 4 and the further one lies in
        // rows 0 to 3.
        Assert.Single(marked, c => c.X == 3 && c.Y is >= 0 and <= 3);
    }

    [Fact]
    public void Computers_Sniper_takes_its_random_picks_when_a_knight_stands_in_the_way()
    {
        using var harness = Match(computer: 1);
        AtComputersTurn(harness, () =>
        {
            BoardProbe.MoveKnight(harness.Board, harness.OtherKnight, 3, 5);
            // Occupies the very cell that the aimed shot would take first.
            BoardProbe.MoveKnight(harness.Board, harness.PlayerKnight, 3, 4);
            Charge(harness);
        });
        Assert.True(harness.RunUntil(() => harness.Device.Log.Contains("SkillAction"), 10), harness.LogText);
        var marked = BoardProbe.Marked(harness.Board);
        Assert.Equal(2, marked.Count);
        // Two cells that differ in both column and row cannot come from a shot down one column, so
        // this tells the random picks from the aimed ones.
        Assert.NotEqual(marked[0].X, marked[1].X);
        Assert.NotEqual(marked[0].Y, marked[1].Y);
    }

    [Fact]
    public void Computers_ZionT_exchanges_its_random_picks_half_a_second_after_picking()
    {
        using var harness = Match(computer: 6);
        AtComputersTurn(harness, () => Charge(harness));
        var turnStart = harness.Clock.Elapsed;
        Assert.True(harness.RunUntil(() => harness.Device.Log.Contains("SkillAction"), 10), harness.LogText);
        Assert.InRange(harness.Clock.Elapsed - turnStart, 3.6, 3.8); // 2 s, 1.2 s skill face, 0.5 s after the instant pick
        // An exchange moves pieces and leaves no cell marked as broken.
        Assert.Empty(BoardProbe.Marked(harness.Board));
    }
}
