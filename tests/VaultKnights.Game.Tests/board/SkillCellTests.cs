/*
 * Checks how a skill acts on listed cells: marking them, exchanging two of them and drawing random
 * ones. A list is flat, x then y for each cell, on a board of columns 0 to 5 and rows 0 to 7. The
 * model is driven alone at first; the last test goes through the scene, where SetSkillElem stores
 * the list and SelectSwap then uses it up.
 */
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Game.Board;
using static VaultKnights.Game.Tests.Board.BoardPicture;

namespace VaultKnights.Game.Tests.Board;

public class SkillCellTests
{
    [Fact]
    public void Listed_cells_are_marked_once_each_and_knights_cells_off_the_board_and_a_lone_last_entry_are_skipped()
    {
        // NoMove has the player's knight on (1, 0), so that pair is skipped. (6, 0) and (2, -1)
        // lie outside, the second (0, 0) adds nothing and the final 3 has no y, which leaves (0,
        // 0) and (5, 7).
        var model = Model(NoMove);

        model.MarkCells(new[] { 0, 0, 1, 0, 5, 7, 6, 0, 2, -1, 0, 0, 3 });

        Assert.Equal(MarksOn((7, "000001"), (0, "100000")), MarksText(model));
    }

    public static TheoryData<string, int[]> MalformedSwaps() => new()
    {
        { "one cell", new[] { 0, 0 } },
        { "three cells", new[] { 0, 0, 1, 1, 2, 2 } },
        { "a cell off the board", new[] { 0, 0, 6, 7 } },
        { "a negative row", new[] { 0, -1, 1, 1 } },
    };

    [Theory]
    [MemberData(nameof(MalformedSwaps))]
    public void A_skill_exchange_needs_exactly_two_cells_on_the_board(string name, int[] cells)
    {
        var model = Model(NoMove);

        Assert.False(model.SkillSwap(cells), name);

        // Three of the lists start with the valid cell (0, 0), so a swap that wrote before it had
        // checked the whole list would show up here.
        Assert.Equal(AsNumbers(NoMove), NumbersText(model));
        Assert.Equal(MarksOn(), MarksText(model));
    }

    [Fact]
    public void A_skill_exchanges_any_two_cells_knights_included_and_marks_the_lines_it_made_through_blocks()
    {
        // (3, 4) is a 0; moved to (1, 4) it makes the column 0 0 0 of rows 4 to 6.
        var model = Model(new[] { "4312O4", "204012", "002340", "340023", "123401", "401234", "234012", "0P2340" });
        model.AutoCorrectCheck();
        // The layout must start without a line, or the marks found after the exchange could not be
        // put down to it.
        Assert.Equal(MarksOn(), MarksText(model));

        Assert.True(model.SkillSwap(new[] { 1, 4, 3, 4 }));
        Assert.Equal(MarksOn((6, "010000"), (5, "010000"), (4, "010000")), MarksText(model));

        Assert.True(model.SkillSwap(new[] { 1, 0, 4, 7 })); // the two knights change places
        Assert.Equal(((4, 7), (1, 0)), (model.KnightCell(player: true), model.KnightCell(player: false)));
        // The player's knight now stands on row 7 and the other on row 0, so each has reached the
        // side opposite its start.
        Assert.True(model.KnightOnBackRow(playerTurn: true));
        Assert.True(model.KnightOnBackRow(playerTurn: false));
    }

    [Fact]
    public void Random_cells_are_distinct_never_a_knight_at_most_every_block_and_the_same_for_the_same_seed()
    {
        var cells = Model(NoMove, seed: 9).RandomCells(12);
        var pairs = Enumerable.Range(0, cells.Length / 2).Select(i => (cells[2 * i], cells[2 * i + 1])).ToArray();

        Assert.Equal(12, pairs.Distinct().Count());
        Assert.DoesNotContain((1, 0), pairs);
        Assert.DoesNotContain((4, 7), pairs);
        Assert.All(pairs, p => Assert.True(BoardModel.IsInside(p.Item1, p.Item2)));
        Assert.Equal(cells, Model(NoMove, seed: 9).RandomCells(12));
        // 48 cells less the two knights leave 46, and each takes two entries, so a request for 100
        // is cut to 92 numbers.
        Assert.Equal(2 * 46, Model(NoMove).RandomCells(100).Length);
        Assert.Empty(Model(NoMove).RandomCells(0));
        Assert.Empty(Model(NoMove).RandomCells(-3));
    }

    [Fact]
    public void The_scene_refuses_a_malformed_exchange_with_an_error_line_and_forgets_the_list()
    {
        var harness = new BoardHarness();
        harness.Layout(NoMove);

        harness.Do(b => b.SetSkillElem(new[] { 0, 0, 9, 9 }));
        harness.Do(b => b.SelectSwap());

        // The list is dropped on refusal too, so a later skill cannot pick up these cells.
        Assert.Null(harness.Board.SkillElemBuffer);
        Assert.Contains(harness.Device.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "SelectSwap skipped: the target list is not two cells (0, 0, 9, 9)");
        harness.AssertPiecesShowModel("a refused exchange");
    }
}
