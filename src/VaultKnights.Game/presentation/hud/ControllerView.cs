using VaultKnights.Engine;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>Draws the HUD's two full-screen layers: the dimming behind skill and item effects, and the start cover.</summary>
internal sealed class ControllerView : Component
{
    private InGameUI_Controller _hud = null!;
    private Image _effectBlackBG = null!, _startFadeBG = null!;
    private bool _effectShown, _coverShown = true;

    public static ControllerView BuildEffectLayer(RectTransform parent, InGameUI_Controller hud)
    {
        var layer = Full(parent, "EffectBlackBG");
        var view = layer.Object.AddComponent<ControllerView>();
        view._hud = hud;
        view._effectBlackBG = Panel(layer, Color.Black with { A = 0f });
        return view;
    }

    /// <summary>The start cover goes last, over everything.</summary>
    public void BuildStartCover(RectTransform parent) => _startFadeBG = Panel(Full(parent, "StartFadeBG"), Palette.Background);

    protected override void Update()
    {
        if (_hud.IsEffectBGShown != _effectShown)
        {
            _effectShown = _hud.IsEffectBGShown;
            Device.Tweens.Kill(_effectBlackBG);
            if (_effectShown) _effectBlackBG.FadeTo(0.7f, 0.2f).SetEase(Ease.InSine);
            else _effectBlackBG.FadeTo(0f, 0.3f).SetEase(Ease.OutSine);
        }
        if (_hud.IsStartCoverShown == _coverShown) return;
        _coverShown = _hud.IsStartCoverShown;
        if (!_coverShown) _startFadeBG.FadeTo(0f, 1f).SetEase(Ease.Linear).OnComplete(() => _startFadeBG.Object.SetActive(false));
    }
}
