using System.Numerics;
using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Tests.Presentation;

namespace VaultKnights.Game.Tests.Match;

/// <summary>Click-to-swap and the keyboard cursor: both end in the same swap a swipe makes.</summary>
public class ClickAndKeyPlayTests
{
    private static MatchRig ReadyRig()
    {
        var rig = new MatchRig(seed: 3);
        Assert.True(rig.RunUntil(() => rig.PlayerCanMove), rig.LogText);
        return rig;
    }

    private static Vector2 Cell(MatchRig rig, int x, int y) => PointerSwipe.CellOnScreen(rig.Device, x, y);

    private static void Click(MatchRig rig, int x, int y) => PointerSwipe.Tap(rig.Device, rig.Clock, Cell(rig, x, y));

    private static void Keys(MatchRig rig, params Key[] keys)
    {
        foreach (var key in keys)
        {
            rig.Device.Keyboard.Press(key);
            rig.Clock.Step();
        }
    }

    /// <summary>The board's piece numbers once the action started by <paramref name="play"/> has settled.</summary>
    private static int[] BoardAfter(Action<MatchRig> play)
    {
        using var rig = ReadyRig();
        play(rig);
        Assert.True(rig.Handler.IsPlaying || !rig.Touch.IsPossible, "no swap was made");
        Assert.True(rig.RunUntil(() => !rig.Handler.IsPlaying, 30), rig.LogText);
        return rig.Do(() => Enumerable.Range(0, 48).Select(i => rig.Board.GetElement(i % 6, i / 6)?.myNum ?? -1).ToArray());
    }

    [Fact]
    public void Click_on_a_block_then_on_its_neighbour_swaps_as_the_swipe_toward_it()
    {
        var (x, y) = (2, 2);
        var swiped = BoardAfter(rig => PointerSwipe.Swipe(rig.Device, rig.Clock, Cell(rig, x, y), new Vector2(0f, -80f)));
        var clicked = BoardAfter(rig =>
        {
            Click(rig, x, y);
            Assert.True(rig.Touch.selectPoint!.ActiveSelf); // the click leaves the block selected
            Assert.Equal(new Vector3(x, y, -0.1f), rig.Touch.selectPoint.Position);
            Click(rig, x, y + 1);
        });
        var keyed = BoardAfter(rig =>
        {
            var knight = rig.PlayerKnight.myPos;
            Keys(rig, Key.Up); // the first arrow shows the cursor on the player's knight
            Assert.True(rig.Touch.cursorPoint!.ActiveSelf);
            Assert.Equal(new Vector3(knight[0], knight[1], -0.15f), rig.Touch.cursorPoint.Position);
            var moves = new List<Key>();
            moves.AddRange(Enumerable.Repeat(x > knight[0] ? Key.Right : Key.Left, Math.Abs(x - knight[0])));
            moves.AddRange(Enumerable.Repeat(y > knight[1] ? Key.Up : Key.Down, Math.Abs(y - knight[1])));
            Keys(rig, moves.ToArray());
            Keys(rig, Key.Space, Key.Up, Key.Enter);
        });
        Assert.Equal(swiped, clicked);
        Assert.Equal(swiped, keyed);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_selects()
    {
        using var rig = ReadyRig();
        rig.Device.Pointer.Press(Cell(rig, 1, 1));
        rig.Device.Pointer.Release(Cell(rig, 1, 1));
        rig.Clock.Step();
        Assert.True(rig.Touch.selectPoint!.ActiveSelf);
        rig.Device.Pointer.Press(Cell(rig, 2, 1));
        rig.Device.Pointer.Release(Cell(rig, 2, 1));
        rig.Clock.Step();
        Assert.True(rig.Handler.IsPlaying || !rig.Touch.IsPossible, "the second click did not swap");
    }

    [Theory]
    [InlineData("a block two cells away", 3, 1, true)]
    [InlineData("a diagonal block", 2, 2, true)]
    [InlineData("the selected block again", 1, 1, false)]
    public void A_click_that_is_not_on_a_neighbour_moves_or_drops_the_selection_and_swaps_nothing(string what, int x, int y, bool selected)
    {
        using var rig = ReadyRig();
        Click(rig, 1, 1);
        Click(rig, x, y);
        Assert.False(rig.Handler.IsPlaying, what);
        Assert.True(rig.Touch.IsPossible);
        Assert.Equal(selected, rig.Touch.selectPoint!.ActiveSelf);
        if (selected) Assert.Equal(new Vector3(x, y, -0.1f), rig.Touch.selectPoint.Position);
        // after a moved selection, its own neighbour swaps; after a dropped one, a neighbour of the old block only selects
        Click(rig, x, y + 1);
        Assert.Equal(selected, rig.Handler.IsPlaying || !rig.Touch.IsPossible);
    }

    [Fact]
    public void A_selection_does_not_outlive_the_turn_and_clicks_out_of_turn_swap_nothing()
    {
        using var rig = ReadyRig();
        Click(rig, 1, 1);
        Assert.True(rig.RunUntil(() => !rig.Handler.IsPlayerTurn && rig.Touch.IsPossible && !rig.Handler.IsPlaying, 120), rig.LogText);
        Assert.False(rig.Touch.selectPoint!.ActiveSelf);
        Click(rig, 1, 2);
        Keys(rig, Key.Up, Key.Enter);
        Assert.False(rig.Handler.IsPlaying);
        Assert.True(rig.Hud.Info.IsTurnNotiShown);
    }

    [Fact]
    public void The_cursor_stops_at_the_edges_of_the_board()
    {
        using var rig = ReadyRig();
        Keys(rig, Key.Left);
        Keys(rig, Enumerable.Repeat(Key.Left, 8).Concat(Enumerable.Repeat(Key.Down, 10)).ToArray());
        Assert.Equal(new Vector3(0, 0, -0.15f), rig.Touch.cursorPoint!.Position);
        Keys(rig, Enumerable.Repeat(Key.Right, 8).Concat(Enumerable.Repeat(Key.Up, 10)).ToArray());
        Assert.Equal(new Vector3(5, 7, -0.15f), rig.Touch.cursorPoint.Position);
        // a press of the pointer hands play back to the mouse
        rig.Device.Pointer.Press(Cell(rig, 2, 2));
        rig.Clock.Step();
        Assert.False(rig.Touch.cursorPoint.ActiveSelf);
    }
}
