/*
 * Plays the local side of a practice match through simulated pointer and keyboard input and
 * compares what the board, the selection marker and the cursor marker do. Input is queued on the
 * device and takes effect when the harness clock steps a frame, so the helpers pair the two. The
 * equivalence test plays the same swap by swipe, click and keys in three fresh matches with the
 * same seed and compares the settled boards. The others check when a selection moves, drops or
 * expires, and where the cursor stops.
 */
using System.Numerics;
using VaultKnights.Engine.Input;
using VaultKnights.Game.Tests.Presentation;

namespace VaultKnights.Game.Tests.Match;

/// <summary>Click-to-swap and the keyboard cursor: both end in the same swap a swipe makes.</summary>
public class ClickAndKeyPlayTests
{
    /// <summary>
    /// The fixed seed gives each harness the same starting board, which the comparison of
    /// separately played matches relies on. It returns once the local side may move, as input
    /// before that would not swap.
    /// </summary>
    private static MatchHarness ReadyHarness()
    {
        var harness = new MatchHarness(seed: 3);
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove), harness.LogText);
        return harness;
    }

    private static Vector2 Cell(MatchHarness harness, int x, int y) => PointerSwipe.CellOnScreen(harness.Device, x, y);

    private static void Click(MatchHarness harness, int x, int y) => PointerSwipe.Tap(harness.Device, harness.Clock, Cell(harness, x, y));

    /// <summary>
    /// One frame is stepped after each key, so that a repeated key counts as separate presses.
    /// </summary>
    private static void Keys(MatchHarness harness, params Key[] keys)
    {
        foreach (var key in keys)
        {
            harness.Device.Keyboard.Press(key);
            harness.Clock.Step();
        }
    }

    /// <summary>The board's piece numbers once the action started by <paramref name="play"/> has settled.</summary>
    private static int[] BoardAfter(Action<MatchHarness> play)
    {
        // Each call plays in its own match, so one way of swapping cannot affect the board of the
        // next.
        using var harness = ReadyHarness();
        play(harness);
        // Checked before the wait below, which would end at once if no action had started and
        // would then compare untouched boards. A swap shows either as a playing action or as touch
        // being blocked.
        Assert.True(harness.Handler.IsPlaying || !harness.Touch.IsPossible, "no swap was made");
        Assert.True(harness.RunUntil(() => !harness.Handler.IsPlaying, 30), harness.LogText);
        // Index i stands for column i % 6 and row i / 6, so 13 is column 1, row 2; a cell without
        // an element reads -1.
        return harness.Do(() => Enumerable.Range(0, 48).Select(i => harness.Board.GetElement(i % 6, i / 6)?.myNum ?? -1).ToArray());
    }

    [Fact]
    public void Click_on_a_block_then_on_its_neighbour_swaps_as_the_swipe_toward_it()
    {
        var (x, y) = (2, 2);
        // Screen y runs opposite to board rows: moving by -80 on screen goes toward row 3, the
        // same neighbour that the click on y + 1 picks.
        var swiped = BoardAfter(harness => PointerSwipe.Swipe(harness.Device, harness.Clock, Cell(harness, x, y), new Vector2(0f, -80f)));
        var clicked = BoardAfter(harness =>
        {
            Click(harness, x, y);
            Assert.True(harness.Touch.selectPoint!.ActiveSelf); // the click leaves the block selected
            Assert.Equal(new Vector3(x, y, -0.1f), harness.Touch.selectPoint.Position);
            Click(harness, x, y + 1);
        });
        var keyed = BoardAfter(harness =>
        {
            var knight = harness.PlayerKnight.myPos;
            Keys(harness, Key.Up); // the first arrow shows the cursor on the player's knight
            Assert.True(harness.Touch.cursorPoint!.ActiveSelf);
            Assert.Equal(new Vector3(knight[0], knight[1], -0.15f), harness.Touch.cursorPoint.Position);
            var moves = new List<Key>();
            // The distance sets the number of presses, so at distance zero the direction chosen
            // does not matter. From a knight on (4, 0) to (2, 2) this gives Left twice, then Up
            // twice.
            moves.AddRange(Enumerable.Repeat(x > knight[0] ? Key.Right : Key.Left, Math.Abs(x - knight[0])));
            moves.AddRange(Enumerable.Repeat(y > knight[1] ? Key.Up : Key.Down, Math.Abs(y - knight[1])));
            Keys(harness, moves.ToArray());
            // Space takes the block at (2, 2), and Up with Enter completes the swap with (2, 3),
            // the same pair as in the other two ways.
            Keys(harness, Key.Space, Key.Up, Key.Enter);
        });
        Assert.Equal(swiped, clicked);
        Assert.Equal(swiped, keyed);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_selects()
    {
        using var harness = ReadyHarness();
        // No frame runs between press and release, so the input must remember a press that is
        // already over when the frame reads it.
        harness.Device.Pointer.Press(Cell(harness, 1, 1));
        harness.Device.Pointer.Release(Cell(harness, 1, 1));
        harness.Clock.Step();
        Assert.True(harness.Touch.selectPoint!.ActiveSelf);
        harness.Device.Pointer.Press(Cell(harness, 2, 1));
        harness.Device.Pointer.Release(Cell(harness, 2, 1));
        harness.Clock.Step();
        Assert.True(harness.Handler.IsPlaying || !harness.Touch.IsPossible, "the second click did not swap");
    }

    /// <summary>
    /// Starting from a selection on (1, 1), the first two cases move it to the clicked cell and the
    /// third clears it; the flag is also the expected outcome of the follow-up click.
    /// </summary>
    [Theory]
    [InlineData("a block two cells away", 3, 1, true)]
    [InlineData("a diagonal block", 2, 2, true)]
    [InlineData("the selected block again", 1, 1, false)]
    public void A_click_that_is_not_on_a_neighbour_moves_or_drops_the_selection_and_swaps_nothing(string what, int x, int y, bool selected)
    {
        using var harness = ReadyHarness();
        Click(harness, 1, 1);
        Click(harness, x, y);
        Assert.False(harness.Handler.IsPlaying, what);
        Assert.True(harness.Touch.IsPossible);
        Assert.Equal(selected, harness.Touch.selectPoint!.ActiveSelf);
        if (selected) Assert.Equal(new Vector3(x, y, -0.1f), harness.Touch.selectPoint.Position);
        // after a moved selection, its own neighbour swaps; after a dropped one, a neighbour of the old block only selects
        Click(harness, x, y + 1);
        Assert.Equal(selected, harness.Handler.IsPlaying || !harness.Touch.IsPossible);
    }

    [Fact]
    public void A_selection_does_not_outlive_the_turn_and_clicks_out_of_turn_swap_nothing()
    {
        using var harness = ReadyHarness();
        Click(harness, 1, 1);
        // The local side makes no move and its turn runs out. Waiting also for free touch and no
        // playing action leaves the turn itself as the reason why the input below is refused.
        Assert.True(harness.RunUntil(() => !harness.Handler.IsPlayerTurn && harness.Touch.IsPossible && !harness.Handler.IsPlaying, 120), harness.LogText);
        Assert.False(harness.Touch.selectPoint!.ActiveSelf);
        Click(harness, 1, 2);
        Keys(harness, Key.Up, Key.Enter);
        Assert.False(harness.Handler.IsPlaying);
        Assert.True(harness.Hud.Info.IsTurnNotiShown);
    }

    [Fact]
    public void The_cursor_stops_at_the_edges_of_the_board()
    {
        using var harness = ReadyHarness();
        // The first arrow just brings the cursor up on the knight's cell, so it is kept apart from
        // the moves that follow.
        Keys(harness, Key.Left);
        // Eight steps sideways and ten up or down exceed the 6 columns and 8 rows, so the corner
        // is reached from whichever cell the knight stands on.
        Keys(harness, Enumerable.Repeat(Key.Left, 8).Concat(Enumerable.Repeat(Key.Down, 10)).ToArray());
        Assert.Equal(new Vector3(0, 0, -0.15f), harness.Touch.cursorPoint!.Position);
        Keys(harness, Enumerable.Repeat(Key.Right, 8).Concat(Enumerable.Repeat(Key.Up, 10)).ToArray());
        Assert.Equal(new Vector3(5, 7, -0.15f), harness.Touch.cursorPoint.Position);
        // a press of the pointer hands play back to the mouse
        harness.Device.Pointer.Press(Cell(harness, 2, 2));
        harness.Clock.Step();
        Assert.False(harness.Touch.cursorPoint.ActiveSelf);
    }
}
