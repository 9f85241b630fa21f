using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Rendering;
using VaultKnights.Game.Board;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Match;

// Desktop play by the same rules as a swipe: click-to-swap and the keyboard's cursor.
public partial class TouchManager
{
    /// <summary>
    /// A press on the neighbour of the piece a click selected swaps the two; a press on any other piece starts a
    /// swipe from it (and moves the selection there).
    /// </summary>
    private void Press(GameHandler handler, Vector2 at)
    {
        var piece = PieceAt(at);
        // The partner of a selected piece is found by its cell: it need not take touches itself (the tutorial lets
        // only its guided block take them).
        var partner = piece ?? PieceInCellAt(at);
        if (_clickElem != null && partner != null && AreNeighbours(_clickElem, partner) && SwapPieces(handler, _clickElem, partner)) return;
        if (piece == null) ForgetClick();
        else BeginSwipe(piece, at);
    }

    /// <summary>
    /// A press let go near where it began without becoming a swipe is a click: it leaves its piece selected, or
    /// unselects it when it was already.
    /// </summary>
    private void EndPress(GameHandler handler, Vector2 at)
    {
        var click = isTouch && handler.IsPlayerTurn && IsPossible && Vector2.Distance(at, firstTouchPoint) < InputManager.TapPixels;
        var clicked = click ? selectElem : null;
        var again = clicked != null && ReferenceEquals(clicked, _clickElem);
        ResetSwipe();
        if (clicked == null || again) return;
        _clickElem = clicked;
        ShowSelectPoint(clicked);
    }

    private void HandleKeys(GameHandler handler, Keyboard keys)
    {
        if (!handler.IsPlayerTurn || keys.Pressed.Count == 0) return;
        var board = Device.Get<ElementsController>();
        if (board == null) return;
        foreach (var key in keys.Pressed)
        {
            if (_cursor.Move(key, Device.Get<Knights.KnightsManager>()?.PlayerKnight)) continue;
            if (key is not (Key.Enter or Key.Space) || !_cursor.IsShown) continue;
            var piece = board.GetElement(_cursor.X, _cursor.Y);
            if (isSelectMode && !IsSelect) Pick(piece is { } p && TakesTouches(p) ? p : null);
            else if (IsPossible && piece != null) Choose(handler, piece);
        }
    }

    /// <summary>The keyboard's select: the same rules as a click on <paramref name="piece"/>.</summary>
    private void Choose(GameHandler handler, Element piece)
    {
        if (_clickElem != null && AreNeighbours(_clickElem, piece) && SwapPieces(handler, _clickElem, piece)) return;
        if (ReferenceEquals(piece, _clickElem) || !TakesTouches(piece))
        {
            ForgetClick();
            return;
        }
        Device.Get<AudioManager>()?.OnElemSelect();
        _clickElem = piece;
        ShowSelectPoint(piece);
    }

    /// <summary>
    /// Swaps two neighbours as the swipe from one toward the other would, so whatever refuses that swipe refuses this;
    /// false when it is refused.
    /// </summary>
    private bool SwapPieces(GameHandler handler, Element from, Element to)
    {
        var (dx, dy) = (to.myPos[0] - from.myPos[0], to.myPos[1] - from.myPos[1]);
        // Board y points up the window, window pixels grow downward.
        if (!TakeSwipe(new Vector2(dx, -dy) * SwipePixels * 2, out var dirX, out var dirY)) return false;
        IsPossible = false;
        ResetSwipe();
        handler.SwapAction(from.myPos[0], from.myPos[1], dirX, dirY);
        return true;
    }

    private static bool AreNeighbours(Element a, Element b) =>
        Math.Abs(a.myPos[0] - b.myPos[0]) + Math.Abs(a.myPos[1] - b.myPos[1]) == 1;

    /// <summary>The piece in the board cell under a window point, whether or not it takes touches.</summary>
    private Element? PieceInCellAt(Vector2 at)
    {
        var ray = Camera.Main(Device)?.ScreenPointToRay(at, Device.ScreenWidth, Device.ScreenHeight);
        if (ray is not { } r || MathF.Abs(r.Direction.Z) < 1e-6f) return null;
        var p = r.At(-r.Origin.Z / r.Direction.Z);
        var (x, y) = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        var inside = x is >= 0 and < ElementsController.X_Gridsize && y is >= 0 and < ElementsController.Y_Gridsize;
        return inside ? Device.Get<ElementsController>()?.GetElement(x, y) : null;
    }

    /// <summary>A piece the pointer could select: one whose collider is on (the keyboard keeps to the same pieces).</summary>
    private static bool TakesTouches(Element piece) => piece.Object.GetComponentsInChildren<BoxCollider>(false).Any(c => c.Enabled);
}
