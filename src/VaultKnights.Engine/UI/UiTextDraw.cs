using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.UI;

/// <summary>
/// A text to draw, already broken into lines and aligned. Draw each line at its position with the item's
/// rotation and <see cref="FontSizePixels"/> (or at its local position under the item's transform).
/// </summary>
public sealed class UiTextDraw : UiDrawItem
{
    internal UiTextDraw() { }

    internal UiTextDraw Set(SceneObject obj, Matrix3x2 transform, Vector2 localSize, Color color, UiRect? clip)
    {
        Place(obj, transform, localSize, color, clip);
        return this;
    }

    public string Value { get; internal set; } = "";
    public IReadOnlyList<UiTextLine> Lines { get; internal set; } = [];

    /// <summary>Font size in canvas units (for drawing under <see cref="UiDrawItem.Transform"/>).</summary>
    public float FontSize { get; internal set; }

    /// <summary>Font size in window pixels.</summary>
    public float FontSizePixels => FontSize * PixelScale;

    public string Font { get; internal set; } = "";
    public bool Bold { get; internal set; }
    public TextAlignment Alignment { get; internal set; }
    public Color? OutlineColor { get; internal set; }

    /// <summary>Outline width in window pixels.</summary>
    public float OutlineWidth { get; internal set; }
}
