using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.UI;

/// <summary>
/// A coloured rectangle, a rounded panel or a picture. <see cref="FillAmount"/> (0..1) shows only part of
/// it, the way gauges and hit-point bars fill; <see cref="Color"/> tints the picture.
/// </summary>
public sealed class Image : Component
{
    private float _fillAmount = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>The picture; none draws a plain panel in <see cref="Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Radius of the corners in canvas units; 0 draws sharp corners.</summary>
    public float CornerRadius { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Draws the picture at its own proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Whether touches stop at this image (and reach the button it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>An outline around the rectangle; none when null or when the width is 0.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>Outline width in canvas units.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The button whose state tints this image, when a button named it as its target.</summary>
    internal Button? TintedBy { get; set; }

    /// <summary>The state tint of the button that shows itself through this image, or white.</summary>
    internal Color StateTint
    {
        get
        {
            if (TintedBy is { IsDestroyed: false } b && ReferenceEquals(b.TargetGraphic, this)) return b.CurrentTint;
            var own = Object.GetComponent<Button>();
            return own != null && ReferenceEquals(own.TargetGraphic, this) ? own.CurrentTint : Color.White;
        }
    }
}
