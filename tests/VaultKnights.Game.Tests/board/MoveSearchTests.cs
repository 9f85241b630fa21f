using VaultKnights.Game.Board;
using static VaultKnights.Game.Tests.Board.BoardPicture;

namespace VaultKnights.Game.Tests.Board;

public class MoveSearchTests
{
    // Window kinds: 2 = four cells of a row, 0 = two rows over three columns, 1 = two columns over three rows,
    // 3 = four cells of a column. Each layout's first move (in search order) sits in the named window.
    public static TheoryData<string, string[], int[], int[]> Windows() => new()
    {
        {
            "a row A B A A",
            new[] { "4012O4", "234012", "012340", "143012", "420221", "103244", "234012", "0P2340" },
            new[] { 1, 3, 2 }, new[] { 1, 3, 1, 0 }
        },
        {
            "a row A knight A A",
            new[] { "4012O4", "234012", "012340", "323202", "42P221", "311344", "234012", "012340" },
            new[] { 1, 3, 2 }, new[] { 1, 3, 1, 0 }
        },
        {
            "a column A A B A swaps its third and fourth cells",
            new[] { "4043O4", "233012", "040240", "313023", "103401", "401234", "234012", "0P2340" },
            new[] { 2, 3, 3 }, new[] { 2, 5, 0, 1 }
        },
        {
            "two rows over three columns",
            new[] { "4012O4", "234012", "030020", "324433", "140401", "113234", "234012", "0P2340" },
            new[] { 1, 3, 0 }, new[] { 1, 3, 0, 1 }
        },
        {
            "two columns over three rows",
            new[] { "4012O4", "234012", "012340", "340323", "123401", "401234", "234012", "0P2340" },
            new[] { 2, 3, 1 }, new[] { 2, 3, 1, 0 }
        },
        // The last window of each kind: the right edge and the highest row it may start on.
        {
            "a row window at the right edge",
            new[] { "4012O4", "230400", "012340", "340123", "123401", "401234", "234012", "0P2340" },
            new[] { 2, 6, 2 }, new[] { 2, 6, 1, 0 }
        },
        {
            "two rows over three columns at the top right",
            new[] { "4012O4", "234022", "012340", "340123", "123401", "401234", "234012", "0P2340" },
            new[] { 3, 6, 0 }, new[] { 3, 6, 0, 1 }
        },
        {
            "two columns over three rows at the top right",
            new[] { "4012O4", "234044", "012240", "340133", "123401", "401234", "234012", "0P2340" },
            new[] { 4, 5, 1 }, new[] { 4, 5, 1, 0 }
        },
        {
            "a column window starting on row 4",
            new[] { "4012O3", "234011", "012343", "340103", "123401", "401234", "234012", "0P2340" },
            new[] { 5, 4, 3 }, new[] { 5, 6, 0, 1 }
        },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_search_remembers_the_first_window_with_a_move_and_the_computer_plays_it(
        string name, string[] layout, int[] window, int[] swap)
    {
        var model = Model(layout);

        Assert.True(model.MoveCheck(), name);

        Assert.Equal((window[0], window[1], window[2]), model.AiMove);
        Assert.Equal(swap, model.AICheck());
        Assert.Equal(SwapOutcome.Line, model.Swap(swap[0], swap[1], swap[2], swap[3]));
    }

    [Fact]
    public void A_board_without_a_move_keeps_the_window_found_last()
    {
        var model = Model(new[] { "4012O4", "234012", "012340", "143012", "420221", "103244", "234012", "0P2340" });
        model.MoveCheck();

        Lay(model, NoMove);

        Assert.False(model.MoveCheck());
        Assert.Equal((1, 3, 2), model.AiMove);
    }

    /// <summary>
    /// The computer's swap on spawned boards played on in both directions: the move search never offers a swap that
    /// makes no line, and a cascade ends on a board with a move or one that the shuffle gives a move.
    /// </summary>
    [Fact]
    public void The_computer_swap_is_always_accepted_on_spawned_and_played_boards()
    {
        for (var seed = 0; seed < 300; seed++)
        {
            var model = Empty(seed: seed);
            model.CreateFillElem();
            model.SpawnElements();
            for (var move = 0; move < 8; move++)
            {
                if (!model.MoveCheck()) model.Shuffle();
                Assert.True(model.MoveCheck(), $"seed {seed}, move {move}: no move after a shuffle");
                var s = model.AICheck();
                Assert.True(model.Swap(s[0], s[1], s[2], s[3]) == SwapOutcome.Line, $"seed {seed}, move {move}: {string.Join(", ", s)}");
                var playerTurn = move % 2 == 1; // pushes in both directions
                while (model.Clear(0).Broke)
                {
                    model.Push(playerTurn);
                    model.AutoCorrectCheck();
                }
                model.EndShuffle();
            }
        }
    }
}
