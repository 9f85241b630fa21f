/*
 * Tests the player's input on the board, from the direction of a drag to a complete move. The
 * second test loads the board scene on a device, asks the board for a possible swap and performs
 * it with pointer events. It then steps the virtual clock until the move has settled and compares
 * the pieces with the board's model.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using VaultKnights.Game.Match;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Tests.Board;

namespace VaultKnights.Game.Tests.Scenes;

public class BoardSceneTests
{
    /// <summary>
    /// The length of the drag counts, not one axis: (45, -45) has neither part over 50 but is about
    /// 63.6 pixels long.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, 1, 0)]
    [InlineData(-60f, 0f, -1, 0)]
    [InlineData(0f, -60f, 0, 1)]     // window y grows downward: a drag up the screen swaps up
    [InlineData(0f, 60f, 0, -1)]
    [InlineData(52f, -30f, 1, 0)]    // up-right at 30°
    [InlineData(45f, -45f, 1, 0)]    // an exact diagonal goes sideways: the x test comes first
    public void A_drag_of_more_than_50_pixels_picks_the_swap_direction(float dx, float dy, int dirX, int dirY)
    {
        Assert.Equal((dirX, dirY), TouchManager.SwipeDirection(new Vector2(dx, dy)));
    }

    [Fact]
    public void A_swipe_on_the_board_swaps_breaks_pushes_and_refills_until_the_board_settles_with_input_on_again()
    {
        var device = new Device("window", seed: 5) { RethrowFaults = true };
        BoardScene.Register(device.Scenes);
        device.Scenes.LoadNow(BoardScene.Name);
        var clock = new VirtualClock(device);
        clock.Step();
        var board = device.Get<ElementsController>()!;
        var touch = device.Get<TouchManager>()!;
        var handler = device.Get<GameHandler>()!;
        Assert.True(board.IsSetting);
        Assert.True(touch.IsPossible);
        var camera = Camera.Main(device)!;
        Assert.Equal(new Vector3(2.5f, 3.8f, -15f), camera.Object.Position);
        Assert.Equal(7f, camera.OrthographicSize);

        using (device.Enter()) board.MoveCheck();
        // The result is used as x, y and the step in x and y of a swap.
        var s = board.AICheck();
        var piece = board.GetElement(s[0], s[1])!;
        var at = camera.WorldToScreenPoint(piece.Object.Position, device.ScreenWidth, device.ScreenHeight);
        var start = new Vector2(at.X, at.Y);
        // The step's y grows upward on the board and downward in the window, so the sign turns: a
        // swap of (0, 1) is a drag of (0, -1).
        var direction = new Vector2(s[2], -s[3]);
        device.Pointer.Press(start);
        // A frame runs after each pointer change, so the press, the short drag and the long one
        // are each seen on their own.
        clock.Step();
        device.Pointer.MoveTo(start + direction * 40f);
        clock.Step();
        Assert.False(handler.IsPlaying); // 40 pixels are not a swipe yet
        device.Pointer.MoveTo(start + direction * 60f);
        clock.Step();

        // Input is locked as soon as the swipe is taken and comes back only when the move is over,
        // which the wait below checks together with the end of play.
        Assert.False(touch.IsPossible);
        Assert.True(handler.IsPlaying);
        device.Pointer.Release(device.Pointer.Position);
        Assert.True(clock.RunUntil(() => !handler.IsPlaying && touch.IsPossible, 30));

        // A line takes at least three pieces, so fewer would mean that the swap broke nothing.
        Assert.True(board.FireCnt >= 3);
        Assert.InRange(board.FillCnt, 1, 5);
        // After falling and refilling, the model's number, the piece's own cell and its place in
        // the scene must agree in each of the 48 cells.
        for (var x = 0; x < 6; x++)
        {
            for (var y = 0; y < 8; y++)
            {
                var e = board.GetElement(x, y)!;
                Assert.Equal(board.Model.Num(x, y), e.myNum);
                Assert.Equal(new[] { x, y }, e.myPos);
                Assert.Equal(new Vector3(x, y, 0), e.Object.Position);
            }
        }
        board.AutoCorrectCheck(); // the settled board holds no line
        // One character stands for each of the six columns, so six zeros mean a row without a
        // mark.
        Assert.All(BoardPicture.MarksText(board.Model), row => Assert.Equal("000000", row));
        Assert.Contains(device.Audio.Played, p => p.Clip == "Crush");
    }
}
