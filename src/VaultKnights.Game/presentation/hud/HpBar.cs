using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>
/// A safe's hit-point bar: the front bar jumps to the new fill at once, the trailing bar behind it runs after it
/// in 1 s, so a hit leaves a bright trail that drains away; the number sits on the bar.
/// </summary>
internal sealed class HpBar
{
    private Image _trail = null!, _fast = null!;
    private Text _text = null!;
    private float _fill = 1f;

    public static HpBar Build(RectTransform parent, Vector2 anchor, Vector2 at, Color side)
    {
        var bar = new HpBar();
        var back = Rect(parent, "HPBar", anchor, at, V(310, 48));
        Panel(back, Palette.HpBack, 25f, Palette.PanelOutline, 4f);
        bar._trail = Fill(back, "Trail", Palette.HpTrail);
        bar._fast = Fill(back, "Fast", side);
        var shine = Rect(back, "Shine", Top, V(10, -12), V(270, 8));
        Panel(shine, new Color(1f, 1f, 1f, 0.25f), 4f);
        bar._text = Label(Rect(back, "HPText", Center, V(20, 1), V(260, 44)), "", 36f);
        var icon = Rect(back, "SafeIcon", new Vector2(0f, 0.5f), V(0, 0), V(72, 72));
        Picture(icon, Pictures.Safe);
        return bar;
    }

    private static Image Fill(RectTransform back, string name, Color color)
    {
        var rect = back.CreateChild(name);
        rect.Stretch(6, 6, 6, 6);
        var image = Panel(rect, color, 19f);
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = FillOrigin.Left;
        return image;
    }

    public void Show(string text, float fill)
    {
        _text.Value = text;
        if (fill == _fill) return;
        _fill = fill;
        _fast.FillAmount = fill;
        _trail.Device.Tweens.Kill(_trail);
        _trail.FillTo(Math.Max(fill - 0.01f, 0f), 1f).SetEase(Ease.Linear);
    }
}
