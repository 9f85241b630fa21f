/*
 * Plays two moves of a practice match through real pointer and key input, then leaves by the pause
 * menu. Steps is a lazy iterator, so NextSwap and Knight read the board at the moment the walk
 * reaches them. CanMove gates both moves, and Click and Path turn board cells into input steps.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Rendering;
using VaultKnights.Game.Board;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Game.Presentation.Pause;
using static VaultKnights.App.Walks.WalkStep;

namespace VaultKnights.App.Walks;

/// <summary>
/// A practice match played as on the desktop: a move by click-to-swap, a move with the
/// arrow keys and Enter, then Esc's pause menu, a leave refused and then confirmed, and Esc's settings outside the
/// match. Each move is one the board's own move search finds, so it breaks a line.
/// </summary>
public sealed class DesktopWalk : IWalk
{
    public string Name => "desktop";

    public string Description => "a practice match: click-to-swap, keyboard swap, pause menu, leave refused then confirmed";

    public bool PlaysPractice => true;

    public IEnumerable<WalkStep> Steps(WalkContext context)
    {
        var device = context.Device;
        yield return new WaitUntil("the player's first move", () => CanMove(device), 60);
        yield return new Pause(0.2);
        var (from, to) = NextSwap(device);
        foreach (var step in Click(device, from)) yield return step;
        yield return new Shot("click-selected");
        foreach (var step in Click(device, to)) yield return step;
        yield return new Pause(0.15);
        yield return new Shot("click-swapped");

        // The first swap changed the board, so the walk waits for the turn to come back and
        // searches again; the old pair of cells would be stale.
        yield return new WaitUntil("the player's second move", () => CanMove(device), 30);
        (from, to) = NextSwap(device);
        var knight = Knight(device);
        yield return new PressKey(Key.Up); // shows the cursor on the knight
        foreach (var key in Path(knight, from)) yield return new PressKey(key);
        yield return new PressKey(Key.Space);
        foreach (var key in Path(from, to)) yield return new PressKey(key);
        yield return new Shot("keys-selected");
        yield return new PressKey(Key.Enter);
        yield return new Pause(0.15);
        yield return new Shot("keys-swapped");

        yield return new PressKey(Key.Escape);
        yield return new Pause(0.2);
        yield return new Shot("paused");
        yield return new Tap("LeaveButton");
        yield return new Shot("leave-asked");
        yield return new Tap("KeepPlayingButton");
        yield return new Pause(1);
        yield return new Shot("leave-refused");
        // Refusing to leave keeps the pause menu open, so this tap needs no second Escape before
        // it.
        yield return new Tap("LeaveButton");
        yield return new Tap("ConfirmLeaveButton");
        yield return new WaitUntil("the screen after the match", () => context.Scene == NetworkManager.LobbyScene, 10);
        yield return new Pause(0.3);
        yield return new Shot("left");
        yield return new PressKey(Key.Escape);
        yield return new Pause(0.2);
        yield return new Shot("settings");
    }

    /// <summary>
    /// A missing GameHandler or TouchManager fails its pattern and gives false, while a missing
    /// PauseMenu counts as closed.
    /// </summary>
    private static bool CanMove(Device device) =>
        device.Get<GameHandler>() is { IsPlayerTurn: true, IsPlaying: false } && device.Get<TouchManager>() is { IsPossible: true }
        && device.Get<PauseMenu>() is not { IsOpen: true };

    /// <summary>The swap the board's move search finds first, as its two cells.</summary>
    private static ((int X, int Y) From, (int X, int Y) To) NextSwap(Device device)
    {
        using var _ = device.Enter();
        var board = device.Get<ElementsController>()!;
        if (!board.MoveCheck()) throw new InvalidOperationException("The board offers no move.");
        // The result holds a cell and an offset: {2, 3, 0, 1} means swapping (2, 3) with (2, 4).
        // MoveCheck has already ruled out a board without moves.
        var m = board.AICheck();
        return ((m[0], m[1]), (m[0] + m[2], m[1] + m[3]));
    }

    /// <summary>
    /// Without a player knight the path starts from the middle column of row 0; integer division
    /// makes that column 3 on a board 7 wide.
    /// </summary>
    private static (int X, int Y) Knight(Device device) =>
        device.Get<KnightsManager>()?.PlayerKnight is { } k ? (k.myPos[0], k.myPos[1]) : (ElementsController.X_Gridsize / 2, 0);

    private static IEnumerable<WalkStep> Click(Device device, (int X, int Y) cell)
    {
        // Cell indices serve directly as world coordinates; pressing and releasing at one point
        // makes a click, not a drag.
        var p = Camera.Main(device)!.WorldToScreenPoint(new Vector3(cell.X, cell.Y, 0f), device.ScreenWidth, device.ScreenHeight);
        yield return new Press(new Vector2(p.X, p.Y));
        yield return new Release();
    }

    /// <summary>
    /// Horizontal keys come first, then vertical: (3, 0) to (1, 2) gives Left, Left, Up, Up. Equal
    /// coordinates repeat zero times and add no key.
    /// </summary>
    private static IEnumerable<Key> Path((int X, int Y) from, (int X, int Y) to) =>
        Enumerable.Repeat(to.X > from.X ? Key.Right : Key.Left, Math.Abs(to.X - from.X))
            .Concat(Enumerable.Repeat(to.Y > from.Y ? Key.Up : Key.Down, Math.Abs(to.Y - from.Y)));
}
