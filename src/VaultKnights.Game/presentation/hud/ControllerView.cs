/*
 * Keeps the effect dimming, the start cover and the reconnect popup in step with flags on the HUD
 * controller. BuildEffectLayer creates the component and must come first, because BuildTopLayers
 * wires its buttons to the controller stored there; both must have run before Update, which uses
 * what they build. Update polls the flags and starts a fade only when one differs from its
 * remembered value.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>Draws the HUD's two full-screen layers: the dimming behind skill and item effects, and the start cover.</summary>
[FollowsChanges(DrawsOnly = true)]
internal sealed class ControllerView : Component
{
    private InGameUI_Controller _hud = null!;
    private Image _effectBlackBG = null!, _startFadeBG = null!;
    private RectTransform _reconnectPopup = null!, _ok = null!, _rejoin = null!;
    /// <summary>
    /// These start out matching what the builders create, a transparent dimming and a visible
    /// cover, so the first Update fades only what really differs.
    /// </summary>
    private bool _effectShown, _coverShown = true;

    public static ControllerView BuildEffectLayer(RectTransform parent, InGameUI_Controller hud)
    {
        var layer = Full(parent, "EffectBlackBG");
        var view = layer.Object.AddComponent<ControllerView>();
        view._hud = hud;
        view._effectBlackBG = Panel(layer, Color.Black with { A = 0f });
        return view;
    }

    /// <summary>The start cover goes over everything, and the reconnect popup over the cover.</summary>
    public void BuildTopLayers(RectTransform parent)
    {
        _startFadeBG = Panel(Full(parent, "StartFadeBG"), Palette.Background);
        _reconnectPopup = Full(parent, "ReconnectPopup");
        Panel(_reconnectPopup, Palette.Dim).RaycastTarget = true;
        var box = Rect(_reconnectPopup, "Box", Center, V(0, 0), V(820, 460));
        Panel(box, Palette.Panel, 48f, Palette.SideLight[0], 6f);
        var text = Label(Rect(box, nameof(TextName.Disconnected), Center, V(0, 80), V(760, 120)), InfoView.Language(TextName.Disconnected), 54f);
        text.Object.AddComponent<MyText>();
        var ok = Rect(box, "OKBtn", Center, V(0, -110), V(360, 130));
        Panel(ok, Palette.Side[0], 65f, Color.White, 6f);
        var label = Label(Rect(ok, nameof(TextName.OK), Center, Vector2.Zero, V(320, 100)), InfoView.Language(TextName.OK), 56f);
        label.Object.AddComponent<MyText>();
        Button(ok, _hud.PressReconnect);
        _ok = ok;
        _rejoin = Rect(box, "RejoinBtn", Center, V(175, -110), V(400, 130));
        Panel(_rejoin, Palette.Side[1], 65f, Color.White, 6f);
        var back = Label(Rect(_rejoin, nameof(TextName.BackToMatch), Center, Vector2.Zero, V(370, 100)), InfoView.Language(TextName.BackToMatch), 44f);
        back.Object.AddComponent<MyText>();
        Button(_rejoin, _hud.PressRejoin);
        // Hidden to match the centred, 360 wide OK button; ShowRejoin reads this active flag as
        // its record of the current layout.
        _rejoin.Object.SetActive(false);
        _reconnectPopup.Object.SetActive(false);
    }

    /// <summary>With the seat still kept, the popup offers the way back beside its button.</summary>
    private void ShowRejoin()
    {
        // Requiring the popup as well means that closing it also restores the single-button
        // layout.
        var offered = _hud.IsReconnectPopupShown && _hud.CanRejoin;
        if (offered == _rejoin.Object.ActiveSelf) return;
        _rejoin.Object.SetActive(offered);
        // Moves and narrows OK to make room: it then spans -365 to -65 and the rejoin button -25
        // to 375, a gap of 40 within the 820 wide box. At its centred size the two would overlap.
        _ok.AnchoredPosition = V(offered ? -215 : 0, -110);
        _ok.SizeDelta = V(offered ? 300 : 360, 130);
    }

    protected override void Update()
    {
        _reconnectPopup.Object.SetActive(_hud.IsReconnectPopupShown);
        ShowRejoin();
        if (_hud.IsEffectBGShown != _effectShown)
        {
            _effectShown = _hud.IsEffectBGShown;
            // Stops a fade still running on this image, or the old and new one would both drive
            // its alpha when the flag flips quickly.
            Device.Tweens.Kill(_effectBlackBG);
            // EffectBGAlpha is read only as the dimming turns on; a change while it is shown has
            // no effect until the next time.
            if (_effectShown) _effectBlackBG.FadeTo(_hud.EffectBGAlpha, 0.2f).SetEase(Ease.InSine);
            else _effectBlackBG.FadeTo(0f, 0.3f).SetEase(Ease.OutSine);
        }
        // This return ends Update whenever the cover is unchanged, so per-update work for other
        // layers belongs above it.
        if (_hud.IsStartCoverShown == _coverShown) return;
        _coverShown = _hud.IsStartCoverShown;
        // The cover is deactivated only once its one-second fade completes; doing so at once would
        // cut the fade off.
        if (!_coverShown) _startFadeBG.FadeTo(0f, 1f).SetEase(Ease.Linear).OnComplete(() => _startFadeBG.Object.SetActive(false));
    }
}
