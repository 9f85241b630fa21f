using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Board;

namespace VaultKnights.Game.Tutorial;

// The swap guide and the four-block guide: the highlight and the sliding hand on the block to swipe, the pulsing
// frame around the opponent's line of four. Board cells become panel positions through the match camera.
public sealed partial class Tuto_GuideManager
{
    private Element? _guidedBlock;

    /// <summary>The cell of the next guided swap, and the panel offset its hand slides along.</summary>
    public static (Vector2 Cell, Vector2 HandDir) GuidedSwap(int k) => (_tutoElemPos[k], _handDir[k]);

    public static int GuidedSwapCount => _tutoElemPos.Length;

    /// <summary>The block of the next guided swap becomes touchable; the highlight pulses on it and the hand slides the way to swipe.</summary>
    public void ShowSwapElemGuide()
    {
        if (_selectCnt >= _tutoElemPos.Length)
        {
            Log.Error($"The tutorial has no guided swap {_selectCnt + 1}.");
            return;
        }
        var k = _selectCnt++;
        var cell = _tutoElemPos[k];
        _guidedBlock = ((Tuto_ElemController)ElementsController.instance).ActiveElemCollider(cell);
        var at = ToPanel(new Vector3(cell.X, cell.Y, 0));
        highlight.AnchoredPosition = at;
        highlight.Object.SetActive(true);
        highlight.Object.ScaleTo(0.85f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        highlightGroup.FadeTo(1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        handPivot.AnchoredPosition = _handStart = at;
        handPivot.Object.SetActive(true);
        hand.Object.LocalRotateTo(new Vector3(0, 0, 45), 0.5f).SetEase(Ease.Linear);
        handPivot.AnchorPosTo(at + _handDir[k], 1f).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Hides the swap guide and the four-block frame and puts them back at rest; the guided block takes no more touches.</summary>
    public void CloseSwapElemGuide()
    {
        foreach (var part in new[] { highlight, handPivot, fourElemFrame })
        {
            Device.Tweens.Kill(part);
            Device.Tweens.Kill(part.Object);
            part.Object.SetActive(false);
        }
        Device.Tweens.Kill(highlightGroup);
        Device.Tweens.Kill(fourElemFrameGroup);
        highlightGroup.Alpha = fourElemFrameGroup.Alpha = 0.4f;
        Device.Tweens.Kill(hand.Object);
        highlight.Object.LocalScale = Vector3.One;
        handPivot.AnchoredPosition = _handStart;
        hand.Object.LocalEulerAngles = Vector3.Zero;
        if (_guidedBlock != null) Tuto_ElemController.SetTouchable(_guidedBlock, false);
        _guidedBlock = null;
    }

    /// <summary>The opponent's line of four, column 1 rows 0 to 3, comes in front of the cover inside a pulsing frame.</summary>
    public void FourElemGuide()
    {
        ((Tuto_ElemController)ElementsController.instance).FourElemZmove(-12);
        var centre = ToPanel(new Vector3(1f, 1.5f, 0));
        fourElemFrame.AnchoredPosition = centre;
        fourElemFrame.SizeDelta = ToPanel(new Vector3(1.65f, 3.65f, 0)) - ToPanel(new Vector3(0.35f, -0.65f, 0));
        fourElemFrame.Object.SetActive(true);
        fourElemFrame.Object.ScaleTo(0.95f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        fourElemFrameGroup.FadeTo(1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        // The cover is drawn over the world, so the blocks show through a window in it.
        SetCoverHole((centre, fourElemFrame.SizeDelta));
    }

    /// <summary>Where a world point shows on the HUD, from its bottom left corner (the viewport position times the HUD's size).</summary>
    public Vector2 ToPanel(Vector3 world)
    {
        var camera = Camera.Main(Device);
        var canvas = Canvas.Of(cover.Object);
        var size = canvas?.Size ?? new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        if (camera == null) return size / 2;
        var screen = camera.WorldToScreenPoint(world, Device.ScreenWidth, Device.ScreenHeight);
        return new Vector2(screen.X / Device.ScreenWidth * size.X, (1f - screen.Y / Device.ScreenHeight) * size.Y);
    }
}
