using System.Numerics;
using VaultKnights.Game.Match;
using VaultKnights.Game.Tests.Match;

namespace VaultKnights.Game.Tests.Presentation;

public class TouchInputTests
{
    /// <summary>Drags in window pixels (y grows downward) and the swap direction on the board (y up).</summary>
    [Theory]
    [InlineData(60f, 0f, 1, 0)]
    [InlineData(-60f, 0f, -1, 0)]
    [InlineData(0f, -60f, 0, 1)] // dragging up the window swaps toward the far row
    [InlineData(0f, 60f, 0, -1)]
    [InlineData(51.96f, -30f, 1, 0)] // 60 px up-right at 30 degrees: d = (0.87, 0.5)
    [InlineData(42.43f, -42.43f, 1, 0)] // the exact diagonal: the x test comes first
    [InlineData(-42.43f, 42.43f, -1, 0)]
    [InlineData(25f, -55f, 0, 1)]
    public void A_drag_picks_the_swap_direction_with_the_x_test_first(float dx, float dy, int dirX, int dirY) =>
        Assert.Equal((dirX, dirY), TouchManager.SwipeDirection(new Vector2(dx, dy)));

    [Theory]
    [InlineData(40f, false)]
    [InlineData(60f, true)]
    public void Only_a_drag_beyond_fifty_pixels_swaps(float pixels, bool swaps)
    {
        using var harness = new MatchHarness(seed: 3);
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove), harness.LogText);
        var cell = PlayerBlockWithRightNeighbour(harness);
        var before = harness.Board.GetElement(cell.X, cell.Y);

        PointerSwipe.Swipe(harness.Device, harness.Clock, PointerSwipe.CellOnScreen(harness.Device, cell.X, cell.Y), new Vector2(pixels, 0f));

        Assert.Equal(swaps, harness.Handler.IsPlaying || !harness.Touch.IsPossible);
        Assert.False(harness.Touch.selectPoint!.ActiveSelf); // the marker goes with the release
        if (!swaps) Assert.Same(before, harness.Board.GetElement(cell.X, cell.Y));
    }

    [Fact]
    public void A_press_on_a_piece_shows_the_marker_under_it_and_plays_the_select_sound()
    {
        using var harness = new MatchHarness(seed: 3);
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove), harness.LogText);
        var knight = harness.PlayerKnight;
        harness.Device.Pointer.Press(PointerSwipe.CellOnScreen(harness.Device, knight.myPos[0], knight.myPos[1]));
        harness.Clock.Step();

        var marker = harness.Touch.selectPoint!;
        Assert.True(marker.ActiveSelf);
        Assert.Equal(new Vector3(knight.myPos[0], knight.myPos[1], -0.1f), marker.Position);
        Assert.Contains(harness.Device.Audio.Played, p => p.Clip == "ElemSelect");
    }

    [Fact]
    public void In_selection_mode_a_knight_picks_nothing_the_same_block_picks_once_and_a_block_of_the_same_row_counts()
    {
        using var harness = new MatchHarness(seed: 3);
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove), harness.LogText);
        harness.Do(() => harness.Touch.SelectElem(2));
        var knight = harness.PlayerKnight;
        var row = Enumerable.Range(0, 6).Where(x => x != knight.myPos[0]).Take(2).ToArray();
        var y = knight.myPos[1];

        PointerSwipe.Tap(harness.Device, harness.Clock, PointerSwipe.CellOnScreen(harness.Device, knight.myPos[0], y));
        PointerSwipe.Tap(harness.Device, harness.Clock, PointerSwipe.CellOnScreen(harness.Device, row[0], y));
        PointerSwipe.Tap(harness.Device, harness.Clock, PointerSwipe.CellOnScreen(harness.Device, row[0], y));
        Assert.False(harness.Touch.IsSelect);
        Assert.True(harness.Touch.skillSelectPoint[0]!.ActiveSelf);
        PointerSwipe.Tap(harness.Device, harness.Clock, PointerSwipe.CellOnScreen(harness.Device, row[1], y));

        Assert.True(harness.Touch.IsSelect);
        Assert.Equal(new[] { row[0], y, row[1], y }, harness.Do(() => harness.Touch.GetSelectClearPos(2)));
        Assert.Equal(new Vector3(row[1], y, -0.1f), harness.Touch.skillSelectPoint[1]!.Position);
        harness.Do(harness.Touch.OffSelectClear);
        Assert.All(harness.Touch.skillSelectPoint, m => Assert.False(m!.ActiveSelf));
    }

    [Fact]
    public void Touching_the_board_out_of_turn_shows_the_notice_and_changes_nothing()
    {
        using var harness = new MatchHarness(seed: 3);
        Assert.True(harness.RunUntil(() => !harness.Handler.IsPlayerTurn && harness.Touch.IsPossible && !harness.Handler.IsPlaying, 120), harness.LogText);
        var numbers = harness.Do(() => Enumerable.Range(0, 48).Select(i => harness.Board.GetElement(i % 6, i / 6)).ToArray());

        harness.Device.Pointer.Press(PointerSwipe.CellOnScreen(harness.Device, 2, 3));
        harness.Clock.Step();

        Assert.True(harness.Hud.Info.IsTurnNotiShown);
        Assert.False(harness.Touch.selectPoint!.ActiveSelf);
        Assert.Equal(numbers, harness.Do(() => Enumerable.Range(0, 48).Select(i => harness.Board.GetElement(i % 6, i / 6)).ToArray()));
    }

    /// <summary>A block of the local player whose right neighbour is a block too, so a swipe right is a real swap.</summary>
    [Fact]
    public void A_press_held_through_a_time_out_and_released_in_the_opponents_turn_leaves_no_swipe_for_the_next_turn()
    {
        using var harness = new MatchHarness(seed: 3);
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove), harness.LogText);
        var cell = PlayerBlockWithRightNeighbour(harness);
        harness.Device.Pointer.Press(PointerSwipe.CellOnScreen(harness.Device, cell.X, cell.Y));
        Assert.True(harness.RunUntil(() => !harness.Handler.IsPlayerTurn, 40), "the turn did not run out");
        harness.Device.Pointer.Release(PointerSwipe.CellOnScreen(harness.Device, cell.X, cell.Y));
        harness.Clock.Step();
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove, 90), harness.LogText);

        // a plain tap far from the old press: it must not finish the old swipe
        var far = PointerSwipe.CellOnScreen(harness.Device, 5 - cell.X, 7 - cell.Y);
        harness.Device.Pointer.Press(far);
        harness.Clock.Step();
        harness.Clock.Step();
        harness.Device.Pointer.Release(far);
        harness.Clock.Step();

        Assert.False(harness.Handler.IsPlaying);
        Assert.True(harness.Touch.IsPossible);
    }

    private static (int X, int Y) PlayerBlockWithRightNeighbour(MatchHarness harness)
    {
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 5; x++)
                if (harness.Board.GetElement(x, y)?.myNum < 5 && harness.Board.GetElement(x + 1, y)?.myNum < 5) return (x, y);
        throw new InvalidOperationException("No two neighbouring blocks.");
    }
}
