using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Tutorial;

/// <summary>
/// A player who does what the guide says, through the device's pointer: taps the cover as soon as it takes taps,
/// swipes the highlighted block the way the hand slides, and presses the skill button the skill hand points at.
/// Call <see cref="BeforeFrame"/> before each frame of the device; it feeds the pointer for that frame.
/// </summary>
public sealed class GuideFollower
{
    /// <summary>Window pixels a swipe drags, well past the board's 50-pixel threshold.</summary>
    public const float SwipePixels = 90f;

    private readonly Device _device;
    private readonly Queue<(Vector2 At, bool Held)> _feed = new();

    public GuideFollower(Device device) => _device = device;

    /// <summary>The follower may start a new gesture now (a screenshot run holds it until the picture is taken).</summary>
    public Func<bool> MayAct { get; set; } = () => true;

    public int Taps { get; private set; }
    public int Swipes { get; private set; }
    public int SkillPresses { get; private set; }

    public void BeforeFrame()
    {
        if (_feed.TryDequeue(out var step))
        {
            _device.Pointer.Feed(step.At, step.Held);
            return;
        }
        var guide = _device.Get<Tuto_GuideManager>();
        if (guide == null || _device.Get<GameManager>() is not { IsGameEnd: false } || !MayAct()) return;
        if (guide.IsShowing)
        {
            if (!guide.IsTappable) return;
            Taps++;
            Gesture(new Vector2(_device.ScreenWidth / 2f, _device.ScreenHeight / 2f), Vector2.Zero);
            return;
        }
        if (_device.Get<TouchManager>() is not { IsPossible: true }) return;
        if (guide.highlight.Object.ActiveSelf)
        {
            var (cell, handDir) = Tuto_GuideManager.GuidedSwap(guide.SelectCnt - 1);
            var camera = Camera.Main(_device)!;
            var at = camera.WorldToScreenPoint(new Vector3(cell.X, cell.Y, 0), _device.ScreenWidth, _device.ScreenHeight);
            // The hand slides in panel units, y up; the window's y grows downward.
            var drag = Vector2.Normalize(new Vector2(handDir.X, -handDir.Y)) * SwipePixels;
            Swipes++;
            Gesture(new Vector2(at.X, at.Y), drag);
            return;
        }
        if (guide.skillHand.Object.ActiveSelf && _device.Get<Presentation.InGameUI_Controller>()?.Interactive.IsSkillBtnInteractable == true
            && SkillButton() is { } button)
        {
            SkillPresses++;
            Gesture(button.ScreenRect.Center, Vector2.Zero);
        }
    }

    // Press, hold while moving (a swipe), release: one frame each.
    private void Gesture(Vector2 from, Vector2 drag)
    {
        _device.Pointer.Feed(from, true);
        if (drag != Vector2.Zero) _feed.Enqueue((from + drag, true));
        _feed.Enqueue((from + drag, false));
    }

    private RectTransform? SkillButton() =>
        _device.Get<Tuto_GuideManager>()?.FrontLayer.Object.Parent?.Parent?
            .Find("InteractivePanel/Content/PlayerSkill/SkillBtn")?.GetComponent<RectTransform>();
}
