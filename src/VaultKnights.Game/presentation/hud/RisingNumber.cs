using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>A hit or heal number over a safe: it appears and rises 150 canvas units in 1 s, then vanishes.</summary>
internal sealed class RisingNumber
{
    public const float Rise = 150f;

    private RectTransform _anchor = null!, _rect = null!;
    private Text _text = null!;
    private string? _shown;

    public static RisingNumber Build(RectTransform parent, string name, Color color)
    {
        var n = new RisingNumber();
        n._anchor = Rect(parent, name, BottomLeft, Vector2.Zero, V(400, 120));
        n._rect = Rect(n._anchor, name + "Text", Center, Vector2.Zero, V(400, 120));
        n._text = Label(n._rect, "", 88f, color, outline: 7f);
        n._anchor.Object.SetActive(false);
        return n;
    }

    /// <summary>Follows the state's text: a new text starts a rise; none hides the number.</summary>
    public void Show(string? text, Vector2? at)
    {
        if (at is { } p) _anchor.AnchoredPosition = p;
        if (text == _shown) return;
        _shown = text;
        _rect.Device.Tweens.Kill(_rect);
        if (text == null)
        {
            _anchor.Object.SetActive(false);
            return;
        }
        _text.Value = text;
        _anchor.Object.SetActive(true);
        _rect.AnchoredPosition = Vector2.Zero;
        _rect.Object.LocalScale = new Vector3(0.6f);
        _rect.Object.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
        _rect.AnchorPosTo(new Vector2(0, Rise), 1f).SetEase(Ease.Linear);
    }
}
