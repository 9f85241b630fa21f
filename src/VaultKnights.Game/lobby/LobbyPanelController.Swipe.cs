/*
 * Reads the pointer once a frame in an endless coroutine and decides what a touch is for: turning
 * the knight model, scrolling panel 0 or 1, or dragging the strip. A drag writes the strip, camera
 * and highlight positions directly. On release Settle chooses the panel and hands over to
 * PanelMove, which glides there. The watcher stands aside while _isPanelMove is set, and IsSwipe
 * stays true from the start of a drag until that glide completes.
 */
using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.UI;

namespace VaultKnights.Game.Lobby;

/// <summary>The swipe watcher: drags move the strip, a release settles on a panel, a drag on the knight model turns it.</summary>
public sealed partial class LobbyPanelController
{
    /// <summary>
    /// Thresholds are in canvas units. The vertical one is smaller, so on panels 0 and 1 a diagonal
    /// pull that reaches 60 both ways becomes a scroll before it can become a swipe.
    /// </summary>
    public const float SwipeStart = 80f;
    public const float ScrollStart = 50f;
    public const float FlickPixels = 4f;

    private Coroutine? _swipeCo;
    /// <summary>
    /// Y keeps the point of the press for the scroll test, while X follows the finger during a drag
    /// or a turn, so X differences there are per-frame steps.
    /// </summary>
    private Vector2 _firstTouch;

    /// <summary>Starts the swipe watcher (once).</summary>
    public void StartPanelController() => _swipeCo ??= StartCoroutine(SwipeCheck());

    public bool IsWatchingSwipes => _swipeCo != null;

    private IEnumerator SwipeCheck()
    {
        bool armed = true, vertical = false, active = false, grabbed = false, elsewhere = false;
        var previousMove = 0f;
        var lobby = Device.Get<LobbyUIManager>();
        while (true)
        {
            yield return null;
            var pointer = Device.Pointer;
            if (lobby?.IsShowPopup == true || _isPanelMove)
            {
                // Only a new press sets active again, so a finger held down through a popup or a
                // glide cannot start dragging the strip afterwards.
                armed = false;
                active = false;
                continue;
            }
            // A touch that began on a screen above the lobby (the sign-in panel, the pause menu, an ad) is that
            // screen's: it neither swipes nor scrolls the lobby behind it.
            if (pointer.WentDown) elsewhere = UiRaycaster.Hit(Device, pointer.Position) is { } ui && !IsOnLobbyCanvas(ui.Object);
            if (elsewhere)
            {
                if (!pointer.IsHeld) elsewhere = false;
                continue;
            }
            var touching = pointer.IsHeld || pointer.WentUp;
            var touch = _canvas.ScreenToCanvas(pointer.Position);
            if (!touching || touch.Y <= _heightCheckValue)
            {
                if (IsSwipe)
                {
                    // A drag that sinks to the height limit returns to the current panel; the
                    // completed glide then clears IsSwipe.
                    PanelMove(_currentPanelNum, 0);
                    IsCharRot = armed = active = grabbed = false;
                }
                continue;
            }
            if (pointer.WentDown)
            {
                _firstTouch = touch;
                if (Physics.RaycastFromScreen(Device, pointer.Position, _mask) is { } hit && hit.Object == _viewChar)
                {
                    grabbed = true;
                    continue;
                }
                for (var i = 0; i < 3; i++) _tweens[i]?.Kill();
                armed = false;
                vertical = false;
                active = true;
                // Scrolling stays off until the finger has shown a vertical direction.
                if (_currentPanelNum <= 1) SetScroll(false);
            }
            if (grabbed)
            {
                if (touch.X != _firstTouch.X) IsCharRot = true;
                // Half a degree per unit: a finger moving 100 units to the right turns the model
                // by -50 degrees about Y.
                if (_viewChar != null)
                    _viewChar.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, (_firstTouch.X - touch.X) * 0.5f * MathF.PI / 180f);
                _firstTouch.X = touch.X;
                if (pointer.WentUp) IsCharRot = grabbed = false;
                continue;
            }
            if (active && !vertical && !armed && MathF.Abs(_firstTouch.X - touch.X) > SwipeStart)
            {
                OnPanels();
                IsSwipe = true;
                // Measuring again from here keeps the strip from jumping by the 80 units already
                // travelled.
                _firstTouch.X = touch.X;
                armed = true;
            }
            if (!IsSwipe && !vertical && _currentPanelNum <= 1 && MathF.Abs(_firstTouch.Y - touch.Y) > ScrollStart)
            {
                SetScroll(true);
                // Only the next press resets this, so a scroll cannot turn into a swipe midway.
                vertical = true;
            }
            if (armed && !vertical && active)
            {
                // Positive when the finger moves left, which leads towards higher panel numbers.
                var d = _firstTouch.X - touch.X;
                var x = _myRect.AnchoredPosition.X;
                if ((d > 0 && x > _panelPosCehck[4]) || (d < 0 && x < _panelPosCehck[0]))
                {
                    _myRect.AnchoredPosition += new Vector2(-d, 0);
                    // Over a width of 1080 a drag moves the camera about 2.27 and the highlight
                    // 216, while one panel step is about 2.30 and 180. PanelMove glides to
                    // absolute positions, so the differences do not add up.
                    _mainCam.Object.Position += new Vector3(0.0021f * d, 0, 0);
                    _mainBtnBG.AnchoredPosition += new Vector2(d / 5f, 0);
                }
                if (pointer.WentUp)
                {
                    active = armed = false;
                    // A finger lifted where it last was moved as much in its last frame as in the frame before.
                    Settle(d != 0f ? d : previousMove);
                }
                previousMove = d;
                _firstTouch.X = touch.X;
            }
            else if (pointer.WentUp)
            {
                IsCharRot = false;
                IsSwipe = false;
                active = false;
            }
        }
    }

    /// <summary>The finger left after a drag: past half a panel (a whole one from an end panel) or a flick moves on.</summary>
    private void Settle(float lastMove)
    {
        IsSwipe = true;
        var c = _currentPanelNum;
        var p = _panelPosCehck[c];
        var x = _myRect.AnchoredPosition.X;
        // The middle panel rests at 0, so halving its position would give 0; it needs its own
        // case. With a width of 1080, panel 1 must be dragged more than 540 and panel 0 more than
        // 1080.
        var half = c == 2 ? _width / 2f : MathF.Abs(p / 2f);
        int next;
        // Distance is tested before the flick: from panel 2, x = -600 leads to panel 3 even if the
        // last step went right. However far the drag went, the strip moves on by one panel at
        // most.
        if (MathF.Abs(x - p) > half) next = x < p ? Math.Min(c + 1, PanelCount - 1) : Math.Max(c - 1, 0);
        else if (lastMove > FlickPixels && c <= 3) next = c + 1;
        else if (lastMove < -FlickPixels && c >= 1) next = c - 1;
        else next = c;
        PanelMove(next, 0);
    }

    private bool IsOnLobbyCanvas(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == _canvas.Object) return true;
        return false;
    }

    private void SetScroll(bool isOn)
    {
        _panels[0].OnOffScroll(isOn);
        _panels[1].OnOffScroll(isOn);
    }
}
