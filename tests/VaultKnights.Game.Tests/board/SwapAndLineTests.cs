/*
 * Checks the swap of two neighbouring cells and the search for lines, with the weight each marked
 * cell gets. Layouts list row 7 first and row 0 last, so row 3 is the fifth string. Swap looks for
 * lines made by the moved pieces and undoes itself when there are none, while AutoCorrectCheck
 * searches the whole board. The last test repeats swaps through the scene and follows the sliding
 * pieces on a virtual clock.
 */
using System.Numerics;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using static VaultKnights.Game.Tests.Board.BoardPicture;

namespace VaultKnights.Game.Tests.Board;

public class SwapAndLineTests
{
    /// <summary>
    /// With no arguments MarksOn gives the picture of an unmarked board, which is what refused
    /// swaps and boards without a line must show.
    /// </summary>
    private static readonly string[] NoMarks = MarksOn();

    // Each layout is the no-move board with a few cells changed; the swap is (x, y, dirX, dirY).
    public static TheoryData<string, string[], int[], SwapOutcome, string[]> Swaps() => new()
    {
        {
            "three in a row weigh 1",
            new[] { "4012O4", "234012", "012340", "340123", "143441", "401234", "234012", "0P2340" },
            new[] { 1, 3, 1, 0 }, SwapOutcome.Line, MarksOn((3, "001110"))
        },
        {
            "five in a row through the moved piece weigh 2",
            new[] { "4012O4", "234012", "012340", "342123", "223221", "401234", "234012", "0P2340" },
            new[] { 2, 4, 0, -1 }, SwapOutcome.Line, MarksOn((3, "222220"))
        },
        {
            "an L meeting in the moved piece weighs 2 everywhere",
            new[] { "4012O4", "234012", "012340", "340123", "143441", "404234", "234012", "0P2340" },
            new[] { 1, 3, 1, 0 }, SwapOutcome.Line, MarksOn((3, "002220"), (2, "002000"), (1, "002000"))
        },
        {
            "a T meeting in the moved piece weighs 2 everywhere",
            new[] { "4012O4", "234012", "012340", "344123", "143401", "404234", "234012", "0P2340" },
            new[] { 2, 4, 0, -1 }, SwapOutcome.Line, MarksOn((3, "022200"), (2, "002000"), (1, "002000"))
        },
        {
            "four in a column weigh 2",
            new[] { "4012O4", "234012", "012340", "340123", "103401", "400234", "230012", "0P2340" },
            new[] { 1, 3, 1, 0 }, SwapOutcome.Line, MarksOn((3, "002000"), (2, "002000"), (1, "002000"), (4, "002000"))
        },
        {
            "a knight swapped with a block that lands in a line",
            new[] { "4012O4", "234012", "012340", "340123", "14P441", "401234", "234012", "012340" },
            new[] { 1, 3, 1, 0 }, SwapOutcome.Line, MarksOn((3, "001110"))
        },
        { "a swap that makes no line is taken back", NoMove, new[] { 2, 3, 0, 1 }, SwapOutcome.NoLine, NoMarks },
        { "a swap toward outside the board is no swap", NoMove, new[] { 5, 3, 1, 0 }, SwapOutcome.NotASwap, NoMarks },
        { "a cell off the board is no swap", NoMove, new[] { -1, 3, 1, 0 }, SwapOutcome.NotASwap, NoMarks },
        { "a diagonal is no swap", NoMove, new[] { 1, 3, 1, 1 }, SwapOutcome.NotASwap, NoMarks },
        {
            "a hole is no swap",
            new[] { "4012O4", "234012", "012340", "340123", "14-441", "401234", "234012", "0P2340" },
            new[] { 1, 3, 1, 0 }, SwapOutcome.NotASwap, NoMarks
        },
    };

    /// <summary>
    /// In the first case row 3 is 143441. Exchanging columns 1 and 2 gives 134441, so the 4s in
    /// columns 2 to 4 form a run of three with weight 1. In the L case the 4 that lands in column 2
    /// also meets 4s in rows 2 and 1, and all five cells weigh 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_swap_is_kept_only_when_it_makes_a_line_and_marks_it_with_its_weight(
        string name, string[] layout, int[] swap, SwapOutcome outcome, string[] marks)
    {
        var model = Model(layout);
        // Taken before the swap, because the expected board is worked out from it and not from the
        // model's own result.
        var before = Numbers(model);

        Assert.Equal(outcome, model.Swap(swap[0], swap[1], swap[2], swap[3]));

        Assert.True(marks.SequenceEqual(MarksText(model)), $"{name}: {string.Join(" ", MarksText(model))}");
        var expected = (int[,])before.Clone();
        // The target cell is worked out for kept swaps alone. For a refused one it may lie
        // outside: (5, 3) moved by (1, 0) gives column 6, which would be an index error here.
        if (outcome == SwapOutcome.Line)
        {
            int tx = swap[0] + swap[2], ty = swap[1] + swap[3];
            (expected[swap[0], swap[1]], expected[tx, ty]) = (expected[tx, ty], expected[swap[0], swap[1]]);
        }
        // For NoLine and NotASwap this compares with the untouched copy, so a swap that was tried
        // and not fully undone fails.
        Assert.Equal(expected, Numbers(model));
    }

    [Fact]
    public void A_knight_swapped_into_a_line_moves_its_cell_and_a_taken_back_swap_leaves_it()
    {
        // The player's knight starts on (2, 3). Swapping it with the 4 to its left puts it on (1,
        // 3) and completes 4 4 4 in columns 2 to 4.
        var model = Model(new[] { "4012O4", "234012", "012340", "340123", "14P441", "401234", "234012", "012340" });

        Assert.Equal(SwapOutcome.Line, model.Swap(1, 3, 1, 0));
        Assert.Equal((1, 3), model.KnightCell(player: true));
        // The three 4s are still there, as nothing has cleared them. NoLine shows that a swap
        // counts lines through the cells it moved, not lines that stand elsewhere on the board.
        Assert.Equal(SwapOutcome.NoLine, model.Swap(1, 3, -1, 0));
        Assert.Equal((1, 3), model.KnightCell(player: true));
        Assert.Equal((4, 7), model.KnightCell(player: false));
    }

    // A row of four doubles itself; a column line doubles the row line it crosses, and the single marks of that row
    // within two columns of it, but no further.
    public static TheoryData<string, string[], string[]> BoardLines() => new()
    {
        {
            "a row of four",
            new[] { "4012O4", "234012", "012340", "340123", "111101", "401234", "234012", "0P2340" },
            MarksOn((3, "222200"))
        },
        {
            "a column line doubles the crossed row and its neighbours within two columns",
            new[] { "4012O4", "234012", "010340", "340123", "000111", "401234", "234012", "0P2340" },
            MarksOn((5, "002000"), (4, "002000"), (3, "222221"))
        },
        {
            "further than two columns the row keeps 1",
            new[] { "4012O4", "234012", "012340", "040123", "000111", "401234", "234012", "0P2340" },
            MarksOn((5, "200000"), (4, "200000"), (3, "222111"))
        },
        {
            "two column lines on one row: the first doubles, the second finds 2 and doubles nothing more",
            new[] { "4012O4", "234012", "010140", "340123", "000111", "401234", "234012", "0P2340" },
            MarksOn((5, "002200"), (4, "002200"), (3, "222221"))
        },
        {
            "a hole ends a run, and a run at the far end of a line counts",
            new[] { "4012O4", "234012", "012340", "340123", "11-111", "401234", "234012", "0P2340" },
            MarksOn((3, "000111"))
        },
        { "no line, no mark", NoMove, NoMarks },
    };

    /// <summary>
    /// The two-column case starts with row 3 as 000111, crossed by lines in columns 2 and 3. Column
    /// 2 doubles columns 0 to 4. Column 3 would reach column 5 but finds a 2 at its crossing and
    /// stops, so the row ends as 222221.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoardLines))]
    public void The_whole_board_search_weighs_lines_and_the_guest_marks_their_rotation(string name, string[] layout, string[] marks)
    {
        var master = Model(layout);
        // The guest holds the same board turned by half a turn, as it does in a match.
        var guest = Model(Rotated(layout), master: false);

        master.AutoCorrectCheck();
        guest.AutoCorrectCheck();

        Assert.True(marks.SequenceEqual(MarksText(master)), $"{name}: {string.Join(" ", MarksText(master))}");
        // Both devices must reach the same weights. In the two-column case the order matters: a
        // guest that took its own leftmost column first would leave the single 1 at the other end
        // of the row.
        Assert.Equal(Rotated(Marks(master)), Marks(guest));
    }

    [Fact]
    public void An_accepted_swap_slides_the_pieces_over_and_a_refused_one_slides_them_there_and_back()
    {
        var harness = new BoardHarness();
        harness.Layout(new[] { "4012O4", "234012", "012340", "340123", "14P441", "401234", "234012", "012340" });
        var clock = new VirtualClock(harness.Device);
        // Fetched before the swap, because afterwards the cell (1, 3) holds the knight.
        var block = harness.Board.GetElement(1, 3)!.Object;

        Assert.True(harness.Do(b => b.SwapElement(1, 3, 1, 0, false)));
        // Checked before the clock moves: the board's records change at once, and the slide only
        // catches up with them.
        harness.AssertPiecesShowModel("the accepted swap");
        clock.RunFor(0.1);
        // After 0.1 s the block is about halfway from x = 1 to x = 2; at 0.25 s it must stand
        // exactly on its new cell.
        Assert.InRange(block.Position.X, 1.3f, 1.7f);
        clock.RunFor(0.15);
        Assert.Equal(new Vector3(2, 3, 0), block.Position);
        Assert.Equal(new Vector3(1, 3, 0), harness.PlayerKnight.Object.Position);

        var refused = harness.Board.GetElement(0, 0)!.Object;
        // (0, 0) and (0, 1) hold 0 and 2, and exchanging them makes no line.
        Assert.False(harness.Do(b => b.SwapElement(0, 0, 0, 1, false)));
        harness.AssertPiecesShowModel("the refused swap");
        clock.RunFor(0.2);
        // The piece first goes the full way to row 1, reached after about 0.2 s, and then needs as
        // long again to return.
        Assert.Equal(1f, refused.Position.Y, 0.05f);
        clock.RunFor(0.25);
        Assert.Equal(Vector3.Zero, refused.Position);
        // One sound for the accepted swap and one for the refused one, since both slide.
        Assert.Equal(2, harness.Device.Audio.Played.Count(p => p.Clip == "Swap"));

        Assert.False(harness.Do(b => b.SwapElement(5, 3, 1, 0, false))); // no swap: no sound, nothing moves
        Assert.Equal(2, harness.Device.Audio.Played.Count(p => p.Clip == "Swap"));
    }
}
