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
    internal UiTextDraw(SceneObject obj, Matrix3x2 transform, Vector2 localSize, Color color, UiRect? clip)
        : base(obj, transform, localSize, color, clip) { }

    public required string Value { get; init; }
    public required IReadOnlyList<UiTextLine> Lines { get; init; }

    /// <summary>Font size in canvas units (for drawing under <see cref="UiDrawItem.Transform"/>).</summary>
    public float FontSize { get; init; }

    /// <summary>Font size in window pixels.</summary>
    public float FontSizePixels => FontSize * PixelScale;

    public string Font { get; init; } = "";
    public bool Bold { get; init; }
    public TextAlignment Alignment { get; init; }
    public Color? OutlineColor { get; init; }

    /// <summary>Outline width in window pixels.</summary>
    public float OutlineWidth { get; init; }
}
