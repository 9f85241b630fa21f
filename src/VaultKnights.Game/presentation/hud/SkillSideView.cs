/*
 * Shows one side's skill gauge, skill button, item button and description from values its owner
 * hands in. It is a plain class and not a component, so the owner has to call it: Build first,
 * Init when the side's knight and item are known, then Update repeatedly. Update compares the
 * incoming values with the ones it remembers and starts a tween on a difference, so calling it
 * with unchanged values does not restart the animations.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>
/// One side's skill and item corner: the skill button with its icon and ready pulse, the gauge with its "n/cost"
/// text and colour icon (pressing it opens the description), the item button and the description panel.
/// </summary>
internal sealed class SkillSideView
{
    private readonly bool _isPlayer;
    private readonly Device _device;
    private RectTransform _skillBtn = null!, _explain = null!, _glow = null!;
    private CanvasGroup _skillGroup = null!, _itemGroup = null!;
    private Image _skillIcon = null!, _gauge = null!, _elemIcon = null!, _itemIcon = null!;
    private Text _gaugeText = null!, _explainText = null!;
    /// <summary>
    /// Not null exactly while the skill button pulses, so it also serves as the remembered pulse
    /// state.
    /// </summary>
    private Tween? _pulse;
    /// <summary>
    /// The last fill taken, before it is capped at 1. The start value -1 makes a first fill of 0 or
    /// more count as a change, and as a rise.
    /// </summary>
    private float _gaugeFill = -1f;
    /// <summary>
    /// These start values must match what Build makes: description closed, item group at full
    /// alpha, skill group dimmed.
    /// </summary>
    private bool _explainOpen, _itemAvailable = true, _on;

    private SkillSideView(bool isPlayer, Device device)
    {
        _isPlayer = isPlayer;
        _device = device;
    }

    /// <summary>
    /// Both sides get the same parts, the player's at the bottom edge and the other's at the top.
    /// The skill and item buttons take presses on the player's side alone, while the gauge opens
    /// the description on both.
    /// </summary>
    public static SkillSideView Build(RectTransform parent, InGameUI_Interactive state, bool isPlayer)
    {
        var view = new SkillSideView(isPlayer, parent.Device);
        var side = isPlayer ? 0 : 1;
        var corner = Rect(parent, isPlayer ? "PlayerSkill" : "OtherSkill", isPlayer ? Bottom : Top, V(0, isPlayer ? 200 : -270), V(1080, 200));

        // The glow is a sibling made before the button, so it lies beneath it. Not being its
        // child, it does not inherit the button's scale, and Update copies that over.
        view._glow = Rect(corner, "SkillActiveEffect", Center, V(-450, 0), V(176, 176));
        Panel(view._glow, Palette.GaugeReady with { A = 0.55f }, 88f);
        view._glow.Object.SetActive(false);
        view._skillBtn = Rect(corner, "SkillBtn", Center, V(-450, 0), V(144, 144));
        Panel(view._skillBtn, Palette.Side[side], 72f, Color.White, 6f);
        view._skillGroup = Group(view._skillBtn, 150f / 255f);
        view._skillIcon = Picture(Rect(view._skillBtn, "SkillIcon", Center, Vector2.Zero, V(96, 96)), Pictures.SkillIcon(0));
        if (isPlayer) Button(view._skillBtn, state.PressSkillBtn);

        var info = Rect(corner, "SkillInfoBtn", Center, V(-270, 0), V(196, 124));
        Panel(info, Palette.Panel, 24f, Palette.PanelOutline, 3f);
        Button(info, () => state.SkillExplain(side)).Tint = false;
        view._elemIcon = Picture(Rect(info, "ElemIcon", Center, V(-66, 22), V(52, 52)), Pictures.Elem(0));
        view._gaugeText = Label(Rect(info, "SkillText", Center, V(24, 22), V(130, 52)), "0/0", 38f);
        var gaugeBack = Rect(info, "GaugeBack", Center, V(0, -32), V(172, 32));
        Panel(gaugeBack, Palette.HpBack, 17f);
        var gauge = gaugeBack.CreateChild("SkillGauge");
        gauge.Stretch(4, 4, 4, 4);
        view._gauge = Panel(gauge, Palette.Gauge, 13f);
        view._gauge.FillAmount = 0f;

        var item = Rect(corner, "ItemBtn", Center, V(255, isPlayer ? -50 : 70), V(120, 120));
        Panel(item, Palette.Panel, 60f, Palette.Gold, 6f);
        view._itemGroup = Group(item);
        view._itemIcon = Picture(Rect(item, "ItemIcon", Center, Vector2.Zero, V(88, 88)), Pictures.Item(0));
        if (isPlayer) Button(item, state.PressItemBtn);

        view._explain = Rect(corner, "SkillExplain", Center, V(-200, isPlayer ? 210 : -210), V(600, 170));
        Panel(view._explain, Palette.PanelLight, 28f, Palette.Side[side], 5f);
        view._explainText = Label(Rect(view._explain, "ExplainText", Center, Vector2.Zero, V(560, 150)), "", 34f, Palette.TextDark, outline: 0f);
        view._explainText.Wrap = true;
        view._explainText.Bold = false;
        // Zero scale lets the first opening grow from nothing.
        view._explain.Object.LocalScale = Vector3.Zero;
        view._explain.Object.SetActive(false);
        return view;
    }

    /// <summary>Takes the pictures and texts of the side's knight and item once the match is set up.</summary>
    public void Init(SkillSidePanel side)
    {
        // Pictures and description are set here and not in Update, so a change of knight or item
        // needs another call.
        _skillIcon.Sprite = Pictures.SkillIcon(side.SkillIcon);
        _itemIcon.Sprite = Pictures.Item(side.ItemIcon);
        _elemIcon.Sprite = Pictures.Elem(side.ElemIcon);
        _explainText.Value = side.ExplainText.Replace("<br>", "\n");
    }

    public void Update(SkillSidePanel side, bool explainOpen, bool activeEffect)
    {
        _gaugeText.Value = side.GaugeText;
        if (side.GaugeFill != _gaugeFill)
        {
            // Compared before the remembered fill is replaced. From 0.5 to 0.2 the gauge drops in
            // 0.2 s; from 0.2 to 0.5 it fills in 1 s.
            var emptying = side.GaugeFill < _gaugeFill;
            _gaugeFill = side.GaugeFill;
            _device.Tweens.Kill(_gauge);
            // A fill above 1 is drawn as 1, so 1.3 looks like a full gauge.
            _gauge.FillTo(Math.Min(_gaugeFill, 1f), emptying ? 0.2f : 1f).SetEase(Ease.Linear);
        }
        if (side.IsSkillOn != _on)
        {
            _on = side.IsSkillOn;
            _device.Tweens.Kill(_skillGroup);
            _skillGroup.FadeTo(_on ? 1f : 150f / 255f, 0.2f);
            _gauge.Color = _on ? Palette.GaugeReady : Palette.Gauge;
        }
        UpdatePulse(side.IsPulsing);
        // The other side's glow stays inactive as Build left it, whatever activeEffect says.
        if (_isPlayer) _glow.Object.SetActive(activeEffect);
        // Taken after UpdatePulse and repeated on each call while the glow is active, so it keeps
        // 5% larger than the pulsing button: 1.15 gives about 1.21.
        if (_glow.Object.ActiveSelf) _glow.Object.LocalScale = _skillBtn.Object.LocalScale * 1.05f;
        if (side.IsItemAvailable != _itemAvailable)
        {
            _itemAvailable = side.IsItemAvailable;
            _device.Tweens.Kill(_itemGroup);
            _itemGroup.FadeTo(_itemAvailable ? 1f : 0.4f, 0.4f);
            // Presses are switched at once, without waiting for the 0.4 s fade.
            _itemGroup.Interactable = _itemAvailable;
        }
        if (explainOpen != _explainOpen)
        {
            _explainOpen = explainOpen;
            // Stops an opposite tween still running. A closing shrink left alive would work
            // against the new growth and deactivate the reopened panel at its end.
            _device.Tweens.Kill(_explain.Object);
            if (explainOpen)
            {
                _explain.Object.SetActive(true);
                _explain.Object.ScaleTo(1f, 0.1f).SetEase(Ease.Linear);
            }
            else _explain.Object.ScaleTo(0f, 0.1f).SetEase(Ease.Linear).OnComplete(() => _explain.Object.SetActive(false));
        }
    }

    private void UpdatePulse(bool pulsing)
    {
        // Nothing to do when the wanted state and the presence of the tween agree. This keeps a
        // second loop from starting, and makes _pulse non-null at the Kill below.
        if (pulsing == (_pulse != null)) return;
        if (pulsing)
        {
            _pulse = _skillBtn.Object.ScaleTo(1.15f, 0.3f).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo).SetCosmetic();
            return;
        }
        _pulse!.Kill();
        _pulse = null;
        // The loop may be stopped in mid-swing, so the scale is put back by hand.
        _skillBtn.Object.LocalScale = Vector3.One;
    }
}
