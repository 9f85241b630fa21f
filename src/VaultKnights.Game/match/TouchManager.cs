using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Board;
using VaultKnights.Game.Presentation;
using VaultKnights.Protocol.Match;

namespace VaultKnights.Game.Match;

/// <summary>
/// Turns swipes on the board into swaps: a press on a piece starts a swipe, a drag of more than 50 pixels picks
/// the direction and hands the swap to the turn cycle. Input is on only while the acting player may move.
/// Desktop play takes the same path: a click selects a piece and a click on its neighbour swaps the two as the swipe
/// toward it would; the arrow keys move a cursor and Enter or Space selects and swaps like a click.
/// In selection mode presses pick cells for a skill or the selection item; touches out of turn raise a notice.
/// </summary>
[FollowsChanges]
public partial class TouchManager : Component
{
    private const float SwipePixels = 50f;
    private const string ElementLayer = "Element";

    public static TouchManager instance => Device.Current.Get<TouchManager>()!;

    /// <summary>The marker under the touched piece: the first child.</summary>
    public SceneObject? selectPoint;

    /// <summary>Markers of the first and second picked cell: the second and third children.</summary>
    public SceneObject?[] skillSelectPoint = new SceneObject?[2];

    /// <summary>The keyboard's cursor: the fourth child.</summary>
    public SceneObject? cursorPoint;

    private Element? selectElem;
    // The piece a click (or the keyboard) selected: a click on its neighbour swaps the two.
    private Element? _clickElem;
    private readonly BoardCursor _cursor = new();
    private bool isTouch;
    private Vector2 firstTouchPoint;
    private bool isSelectMode;
    private int selectCnt;
    private int selectCheckCnt;
    private List<int>? selectClearPos;

    /// <summary>Board input is on.</summary>
    public bool IsPossible { get; set; }

    /// <summary>The selection is complete.</summary>
    public bool IsSelect { get; private set; }

    /// <summary>A person picks cells on this device now (the computer's picks complete at once).</summary>
    public bool IsPicking => isSelectMode && !IsSelect;

    /// <summary>Cells still to pick while <see cref="IsPicking"/>.</summary>
    public int PicksLeft => IsPicking ? Math.Max(0, (selectCnt - selectCheckCnt) / 2) : 0;

    /// <summary>The piece a pick may take now: any block but the cell picked last.</summary>
    public bool IsChoosable(Element? piece) =>
        piece != null && piece is not Knights.Knight && selectClearPos != null
        && !(selectClearPos.Count >= 2 && selectClearPos[^2] == piece.myPos[0] && selectClearPos[^1] == piece.myPos[1]);

    protected override void Awake()
    {
        if (!ClaimInstance<TouchManager>()) return;
        selectPoint ??= Object.Children.Count > 0 ? Object.Children[0] : null;
        selectPoint?.SetActive(false);
        for (var k = 0; k < skillSelectPoint.Length; k++)
        {
            skillSelectPoint[k] ??= Object.Children.Count > k + 1 ? Object.Children[k + 1] : null;
            skillSelectPoint[k]?.SetActive(false);
        }
        cursorPoint ??= Object.Children.Count > 3 ? Object.Children[3] : null;
        _cursor.Marker = cursorPoint;
        _cursor.Hide();
    }

    public void TouchOn() => IsPossible = true;

    public void TouchOff() => IsPossible = false;

    /// <summary>Hides the marker under the touched piece and forgets a click's selection.</summary>
    public void OffSelectPoint()
    {
        _clickElem = null;
        selectPoint?.SetActive(false);
    }

    private void ForgetClick() => OffSelectPoint();

    protected override void Update()
    {
        var handler = Device.Get<GameHandler>();
        if (handler == null) return;
        // The pause menu covers the board: nothing reaches it, and a swipe begun before it opened is dropped.
        if (Device.Get<Presentation.Pause.PauseMenu>() is { IsOpen: true })
        {
            if (isTouch) ResetSwipe();
            return;
        }
        foreach (var e in Device.Pointer.Events) Handle(handler, e);
        HandleKeys(handler, Device.Keyboard);
    }

    private void Handle(GameHandler handler, PointerEvent e)
    {
        // A release ends the swipe whatever the turn: a press held through a time-out must not move a piece later.
        if (e.Action == PointerAction.Up && !isSelectMode) EndPress(handler, e.Position);
        if (e.Action == PointerAction.Down) _cursor.Hide();
        if (!handler.IsPlayerTurn)
        {
            if (e.Action == PointerAction.Down && IsPossible && PieceAt(e.Position) != null) Device.Get<InGameUI_Controller>()?.Info.TurnNoti();
            return;
        }
        if (IsPossible)
        {
            if (e.Action == PointerAction.Down && !isTouch) Press(handler, e.Position);
            else if (e.Action == PointerAction.Move && isTouch && Vector2.Distance(e.Position, firstTouchPoint) > SwipePixels)
                FinishSwipe(handler, e.Position);
        }
        if (isSelectMode && e.Action == PointerAction.Down && !IsSelect) Pick(PieceAt(e.Position));
    }

    private Element? PieceAt(Vector2 at)
    {
        var hit = Physics.RaycastFromScreen(Device, at, ElementLayer);
        return hit == null ? null : PieceOf(hit.Value.Object);
    }

    private void BeginSwipe(Element piece, Vector2 at)
    {
        Device.Get<AudioManager>()?.OnElemSelect();
        isTouch = true;
        firstTouchPoint = at;
        selectElem = piece;
        ShowSelectPoint(piece);
    }

    private void ShowSelectPoint(Element piece)
    {
        if (selectPoint == null) return;
        var p = piece.Object.Position;
        selectPoint.Position = new Vector3(p.X, p.Y, -0.1f);
        selectPoint.SetActive(true);
    }

    private void FinishSwipe(GameHandler handler, Vector2 at)
    {
        if (!TakeSwipe(at - firstTouchPoint, out var dirX, out var dirY)) return;
        IsPossible = false;
        var piece = selectElem!;
        ResetSwipe();
        handler.SwapAction(piece.myPos[0], piece.myPos[1], dirX, dirY);
    }

    /// <summary>The swap a drag asks for; false when the drag is not taken (it then does nothing).</summary>
    protected virtual bool TakeSwipe(Vector2 drag, out int dirX, out int dirY)
    {
        (dirX, dirY) = SwipeDirection(drag);
        return true;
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

    // ---- selection mode ---------------------------------------------------------------------

    /// <summary>
    /// Lets the deciding device pick <paramref name="count"/> cells; the computer, when it plays the acting side,
    /// picks its cells at once at random. Does nothing on the device that waits for the other's cells.
    /// </summary>
    public void SelectElem(int count)
    {
        var handler = GameHandler.instance;
        if (!handler.SkillPossible()) return;
        isSelectMode = true;
        IsSelect = false;
        selectCnt = count * 2;
        selectClearPos = new List<int>(selectCnt);
        selectCheckCnt = 0;
        if (!ComputerChoice.PlaysActingSide()) return;
        TopUp(selectClearPos, selectCnt);
        selectCheckCnt = selectCnt;
        IsSelect = true;
    }

    /// <summary><paramref name="count"/> random cells by the computer's selection rule, outside selection mode.</summary>
    public int[] RandomSelection(int count)
    {
        var list = new List<int>(count * 2);
        TopUp(list, count * 2);
        return list.ToArray();
    }

    /// <summary>The picked cells as x, y pairs, completed with random cells when fewer were picked.</summary>
    public int[] GetSelectClearPos(int count)
    {
        if (IsSelect && selectClearPos != null) return selectClearPos.ToArray();
        if (selectClearPos == null)
        {
            selectClearPos = new List<int>(count * 2);
            selectCnt = count * 2;
        }
        TopUp(selectClearPos, selectCnt);
        selectCheckCnt = selectClearPos.Count;
        return selectClearPos.ToArray();
    }

    public void OffSelectClear()
    {
        OffSelectPoint();
        foreach (var marker in skillSelectPoint) marker?.SetActive(false);
        isSelectMode = false;
        IsSelect = false;
    }

    /// <summary>Random cells until the selection is full; each differs from the last pick in both row and column.</summary>
    private static void TopUp(List<int> list, int entries)
    {
        var board = ElementsController.instance;
        while (list.Count < entries)
        {
            var cell = board.GetRandomElemPos(1);
            if (list.Count >= 2 && (cell[0] == list[^2] || cell[1] == list[^1])) continue;
            list.Add(cell[0]);
            list.Add(cell[1]);
        }
    }

    /// <summary>A pick of the cell (x, y) as a press on it would make (a replay's presses).</summary>
    public void PickCell(int x, int y)
    {
        if (x < 0 || x >= ElementsController.X_Gridsize || y < 0 || y >= ElementsController.Y_Gridsize) return;
        if (isSelectMode && !IsSelect) Pick(ElementsController.instance.GetElement(x, y));
    }

    /// <summary>A person's pick: any block but the cell picked last.</summary>
    private void Pick(Element? piece)
    {
        if (!IsChoosable(piece)) return;
        var (x, y) = (piece!.myPos[0], piece.myPos[1]);
        Device.Get<GameHandler>()?.NoteInput(new MatchInput(MatchInput.Kinds.Pick, ByComputer: false, x, y));
        var k = selectClearPos!.Count / 2;
        selectClearPos.Add(x);
        selectClearPos.Add(y);
        selectCheckCnt += 2;
        if (k < skillSelectPoint.Length && skillSelectPoint[k] is { } marker)
        {
            marker.Position = new Vector3(x, y, -0.1f);
            marker.SetActive(true);
        }
        if (selectCheckCnt >= selectCnt) IsSelect = true;
    }

    /// <summary>Ends the swipe and forgets a click's selection; the marker goes.</summary>
    private void ResetSwipe()
    {
        _clickElem = null;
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
