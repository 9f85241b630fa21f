using System.Numerics;
using VaultKnights.Engine;
using VaultKnights.Game.Board;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Match;

/// <summary>
/// Turns swipes on the board into swaps: a press on a piece starts a swipe, a drag of more than 50 pixels picks
/// the direction and hands the swap to the turn cycle. Input is on only while the acting player may move.
/// </summary>
public class TouchManager : Component
{
    private const float SwipePixels = 50f;
    private const string ElementLayer = "Element";

    public static TouchManager instance => Device.Current.Get<TouchManager>()!;

    /// <summary>The marker under the touched piece: the first child.</summary>
    public SceneObject? selectPoint;

    private Element? selectElem;
    private bool isTouch;
    private Vector2 firstTouchPoint;

    /// <summary>Board input is on.</summary>
    public bool IsPossible { get; set; }

    protected override void Awake()
    {
        if (!ClaimInstance<TouchManager>()) return;
        selectPoint ??= Object.Children.Count > 0 ? Object.Children[0] : null;
        selectPoint?.SetActive(false);
    }

    public void TouchOn() => IsPossible = true;

    public void TouchOff() => IsPossible = false;

    /// <summary>Hides the marker under the touched piece.</summary>
    public void OffSelectPoint() => selectPoint?.SetActive(false);

    protected override void Update()
    {
        var handler = Device.Get<GameHandler>();
        if (handler is not { IsPlayerTurn: true }) return;
        var pointer = Device.Pointer;
        if (IsPossible)
        {
            if (pointer.WentDown && !isTouch) BeginSwipe(pointer.Position);
            else if (pointer.IsHeld && isTouch && Vector2.Distance(pointer.Position, firstTouchPoint) > SwipePixels)
                FinishSwipe(handler, pointer.Position);
        }
        if (pointer.WentUp) ResetSwipe();
    }

    private void BeginSwipe(Vector2 at)
    {
        var hit = Physics.RaycastFromScreen(Device, at, ElementLayer);
        var piece = hit == null ? null : PieceOf(hit.Value.Object);
        if (piece == null) return;
        Device.Get<AudioManager>()?.OnElemSelect();
        isTouch = true;
        firstTouchPoint = at;
        selectElem = piece;
        if (selectPoint == null) return;
        var p = piece.Object.Position;
        selectPoint.Position = new Vector3(p.X, p.Y, -0.1f);
        selectPoint.SetActive(true);
    }

    private void FinishSwipe(GameHandler handler, Vector2 at)
    {
        IsPossible = false;
        var (dirX, dirY) = SwipeDirection(at - firstTouchPoint);
        var piece = selectElem!;
        ResetSwipe();
        handler.SwapAction(piece.myPos[0], piece.myPos[1], dirX, dirY);
    }

    /// <summary>
    /// The swap direction of a drag in window pixels. Window y grows downward, so it is turned to point up first;
    /// the x test comes first, so an exact diagonal goes sideways.
    /// </summary>
    public static (int dirX, int dirY) SwipeDirection(Vector2 drag)
    {
        var d = Vector2.Normalize(new Vector2(drag.X, -drag.Y));
        if (d.X < -0.5f) return (-1, 0);
        if (d.X > 0.5f) return (1, 0);
        return d.Y > 0.5f ? (0, 1) : (0, -1);
    }

    private void ResetSwipe()
    {
        selectElem = null;
        isTouch = false;
        firstTouchPoint = Vector2.Zero;
        OffSelectPoint();
    }

    private static Element? PieceOf(SceneObject? obj)
    {
        for (; obj != null; obj = obj.Parent)
            if (obj.GetComponent<Element>() is { } piece) return piece;
        return null;
    }
}
