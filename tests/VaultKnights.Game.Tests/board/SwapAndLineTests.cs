using System.Numerics;
using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;

namespace VaultKnights.Game.Tests.Board;

public class SwapAndLineTests
{
    private static readonly string[] Empty = { "000000", "000000", "000000", "000000", "000000", "000000", "000000", "000000" };

    private static string[] Marks(int row3, string r3, int? row2 = null, string? r2 = null, int? row1 = null, string? r1 = null, int? row4 = null, string? r4 = null)
    {
        var rows = (string[])Empty.Clone();
        void Set(int? y, string? text) { if (y is { } v) rows[7 - v] = text!; }
        Set(row3, r3);
        Set(row2, r2);
        Set(row1, r1);
        Set(row4, r4);
        return rows;
    }

    // Each layout is the no-move board with a few cells changed; the swap is (x, y, dirX, dirY).
    public static TheoryData<string, string[], int[], bool, string[]> Swaps() => new()
    {
        {
            "three in a row weigh 1",
            new[] { "4012O4", "234012", "012340", "340123", "143441", "401234", "234012", "0P2340" },
            new[] { 1, 3, 1, 0 }, true, Marks(3, "001110")
        },
        {
            "five in a row through the moved piece weigh 2",
            new[] { "4012O4", "234012", "012340", "342123", "223221", "401234", "234012", "0P2340" },
            new[] { 2, 4, 0, -1 }, true, Marks(3, "222220")
        },
        {
            "an L meeting in the moved piece weighs 2 everywhere",
            new[] { "4012O4", "234012", "012340", "340123", "143441", "404234", "234012", "0P2340" },
            new[] { 1, 3, 1, 0 }, true, Marks(3, "002220", 2, "002000", 1, "002000")
        },
        {
            "a T meeting in the moved piece weighs 2 everywhere",
            new[] { "4012O4", "234012", "012340", "344123", "143401", "404234", "234012", "0P2340" },
            new[] { 2, 4, 0, -1 }, true, Marks(3, "022200", 2, "002000", 1, "002000")
        },
        {
            "four in a column weigh 2",
            new[] { "4012O4", "234012", "012340", "340123", "103401", "400234", "230012", "0P2340" },
            new[] { 1, 3, 1, 0 }, true, Marks(3, "002000", 2, "002000", 1, "002000", 4, "002000")
        },
        {
            "a knight swapped with a block that lands in a line",
            new[] { "4012O4", "234012", "012340", "340123", "14P441", "401234", "234012", "012340" },
            new[] { 1, 3, 1, 0 }, true, Marks(3, "001110")
        },
        {
            "a swap that makes no line is refused",
            BoardRig.NoMove, new[] { 2, 3, 0, 1 }, false, Empty
        },
        {
            "a swap toward outside the board is refused",
            BoardRig.NoMove, new[] { 5, 3, 1, 0 }, false, Empty
        },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_swap_is_accepted_only_when_it_makes_a_line_and_marks_it_with_its_weight(
        string name, string[] layout, int[] swap, bool accepted, string[] marks)
    {
        var rig = new BoardRig();
        rig.Layout(layout);
        var before = rig.Numbers();
        Assert.False(BoardOracle.HasLine(before), name);

        Assert.Equal(accepted, rig.Do(b => b.SwapElement(swap[0], swap[1], swap[2], swap[3], false)));

        Assert.Equal(marks, rig.MarksText());
        var expected = (int[,])before.Clone();
        if (accepted)
        {
            int tx = swap[0] + swap[2], ty = swap[1] + swap[3];
            (expected[swap[0], swap[1]], expected[tx, ty]) = (expected[tx, ty], expected[swap[0], swap[1]]);
        }
        Assert.Equal(expected, rig.Numbers());
        for (var x = 0; x < BoardRig.W; x++)
            for (var y = 0; y < BoardRig.H; y++)
                Assert.Equal(new[] { x, y }, rig.Board.GetElement(x, y)!.myPos);
    }

    [Fact]
    public void An_accepted_swap_slides_the_pieces_over_and_a_refused_one_slides_them_there_and_back()
    {
        var rig = new BoardRig();
        rig.Layout(new[] { "4012O4", "234012", "012340", "340123", "14P441", "401234", "234012", "012340" });
        var clock = new VirtualClock(rig.Device);
        var block = rig.Board.GetElement(1, 3)!.Object;

        rig.Do(b => b.SwapElement(1, 3, 1, 0, false));
        clock.RunFor(0.1);
        Assert.InRange(block.Position.X, 1.3f, 1.7f);
        clock.RunFor(0.15);
        Assert.Equal(new Vector3(2, 3, 0), block.Position);
        Assert.Equal(new Vector3(1, 3, 0), rig.PlayerKnight.Object.Position);

        var refused = rig.Board.GetElement(0, 0)!.Object;
        Assert.False(rig.Do(b => b.SwapElement(0, 0, 0, 1, false)));
        clock.RunFor(0.2);
        Assert.Equal(1f, refused.Position.Y, 0.05f);
        clock.RunFor(0.25);
        Assert.Equal(Vector3.Zero, refused.Position);
    }

    // A row of four doubles itself; a column line doubles the row line it crosses, and the single marks of that row
    // within two columns of it, but no further.
    public static TheoryData<string, string[], string[]> BoardLines() => new()
    {
        {
            "a row of four",
            new[] { "4012O4", "234012", "012340", "340123", "111101", "401234", "234012", "0P2340" },
            Marks(3, "222200")
        },
        {
            "a column line doubles the crossed row and its neighbours within two columns",
            new[] { "4012O4", "234012", "010340", "340123", "000111", "401234", "234012", "0P2340" },
            Marks(3, "222221", 4, "002000").Select((r, i) => i == 2 ? "002000" : r).ToArray()
        },
        {
            "further than two columns the row keeps 1",
            new[] { "4012O4", "234012", "012340", "040123", "000111", "401234", "234012", "0P2340" },
            Marks(3, "222111", 4, "200000").Select((r, i) => i == 2 ? "200000" : r).ToArray()
        },
        {
            "two column lines on one row: the first doubles, the second finds 2 and doubles nothing more",
            new[] { "4012O4", "234012", "010140", "340123", "000111", "401234", "234012", "0P2340" },
            Marks(3, "222221", 4, "002200").Select((r, i) => i == 2 ? "002200" : r).ToArray()
        },
    };

    [Theory]
    [MemberData(nameof(BoardLines))]
    public void The_whole_board_search_weighs_lines_and_the_guest_marks_their_rotation(string name, string[] layout, string[] marks)
    {
        var master = new BoardRig();
        master.Layout(layout);
        var guest = new BoardRig(master: false);
        guest.Layout(BoardRig.Rotated(layout));

        master.Do(b => b.AutoCorrectCheck());
        guest.Do(b => b.AutoCorrectCheck());

        Assert.True(marks.SequenceEqual(master.MarksText()), $"{name}: {string.Join(" ", master.MarksText())}");
        Assert.Equal(BoardRig.Rotated(master.Marks()), guest.Marks());
    }
}
