/*
 * Polls an InGameUI_Round state and turns its changes into tweens. Build creates the elements with
 * the strip and the text parked off screen on opposite sides, and stores the state that Update
 * reads. Update follows two things separately: the dark layer by its target alpha, and the banner
 * by a counter, so the same texts can be shown twice running.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>Draws the dark layer over the board and the turn banner: its strip sweeps in from the left and out to the right, its text the other way.</summary>
[FollowsChanges(DrawsOnly = true)]
internal sealed class RoundView : Component
{
    private InGameUI_Round _state = null!;
    private Image _blackBG = null!;
    private RectTransform _roundBGRect = null!, _roundTextRect = null!;
    private Image _roundIMG = null!, _stripe = null!;
    private Text _roundText = null!, _turnText = null!;
    /// <summary>
    /// The banner count last played. It starts at 0, so nothing slides until the state's count
    /// differs from that.
    /// </summary>
    private int _banners;
    /// <summary>
    /// The alpha last asked for, not the one on screen, which may still be fading. It starts at 0
    /// like the layer Build makes.
    /// </summary>
    private float _blackTarget;

    public static RoundView Build(RectTransform parent, InGameUI_Round state)
    {
        var root = Full(parent, "RoundPanel");
        var view = root.Object.AddComponent<RoundView>();
        view._state = state;
        view._blackBG = Panel(Full(root, "BlackBG"), Color.Black with { A = 0f });
        view._roundBGRect = Rect(root, "RoundBG", Center, V(-3000, 0), V(1240, 330));
        view._roundIMG = Panel(view._roundBGRect, Palette.Side[0], 0f, Color.White, 8f);
        view._stripe = Panel(Rect(view._roundBGRect, "Stripe", Center, V(0, 110), V(1240, 26)), Palette.SideLight[0] with { A = 0.7f });
        view._roundTextRect = Rect(root, "RoundTextRect", Center, V(3000, 0), V(1080, 330));
        view._roundText = Label(Rect(view._roundTextRect, "RoundText", Center, V(0, 40), V(1000, 150)), "", 130f, outline: 10f);
        view._turnText = Label(Rect(view._roundTextRect, "TurnText", Center, V(0, -95), V(1000, 90)), "", 64f, outline: 7f);
        return view;
    }

    protected override void Update()
    {
        // This runs before the early return below, so the layer follows its target also when there
        // is no new banner.
        UpdateBlackBG();
        // Texts and colours are copied when the count changes, so a text changed without a new
        // count stays unseen. A count that rises by two between updates plays one banner.
        if (_state.BannerCount == _banners) return;
        _banners = _state.BannerCount;
        var side = _state.RoundBGIndex;
        _roundIMG.Color = Palette.Side[side];
        _stripe.Color = Palette.SideLight[side] with { A = 0.7f };
        _roundText.Value = _state.RoundText;
        _turnText.Value = _state.TurnText;
        _roundText.OutlineColor = _turnText.OutlineColor = _state.RoundTextColor;
        Slide(_roundBGRect, 3000f);
        Slide(_roundTextRect, -3000f);
    }

    private static void Slide(RectTransform rect, float outTo)
    {
        // The start lies opposite the exit: with outTo 3000 the rect goes from -3000 to 0, holds,
        // leaves to 3000 and is then put back at -3000.
        rect.AnchoredPosition = new Vector2(-outTo, 0);
        Tweens.Sequence(rect.Device)
            .Append(rect.AnchorPosTo(Vector2.Zero, InGameUI_Round.SlideInSeconds).SetEase(Ease.OutQuart))
            .AppendInterval(InGameUI_Round.HoldSeconds)
            .Append(rect.AnchorPosTo(new Vector2(outTo, 0), InGameUI_Round.SlideOutSeconds).SetEase(Ease.InQuart))
            .AppendCallback(() => rect.AnchoredPosition = new Vector2(-outTo, 0))
            .SetCosmetic();
    }

    private void UpdateBlackBG()
    {
        var target = _state.BlackBGAlpha;
        if (target == _blackTarget) return;
        var rising = target > _blackTarget;
        // Read before _blackTarget is overwritten. Going from 1 to 0 takes 0.8 s, from 0.5 to 0
        // takes 0.3 s.
        var wasFull = _blackTarget > 0.9f;
        _blackTarget = target;
        // Drops a fade still under way, which would otherwise pull the same alpha towards the old
        // target.
        Device.Tweens.Kill(_blackBG);
        if (rising) _blackBG.FadeTo(target, 0.4f).SetEase(Ease.InSine);
        else _blackBG.FadeTo(target, wasFull ? 0.8f : 0.3f).SetEase(wasFull ? Ease.InQuint : Ease.OutSine);
    }
}
