using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.UI;

/// <summary>
/// An image to draw: a panel in <see cref="UiDrawItem.Color"/> or a tinted picture. For horizontal and vertical
/// fills the item's rectangle is already the filled part and <see cref="Uv"/> the matching part of the picture;
/// a partial radial fill comes as a triangle fan (<see cref="FillPolygon"/>).
/// </summary>
public sealed class UiImageDraw : UiDrawItem
{
    internal UiImageDraw(SceneObject obj, Matrix3x2 transform, Vector2 localSize, Color color, UiRect? clip)
        : base(obj, transform, localSize, color, clip) { }

    public Sprite? Sprite { get; init; }

    /// <summary>Part of the picture to show, 0..1, origin at the picture's top left.</summary>
    public UiRect Uv { get; init; } = new(0, 0, 1, 1);

    /// <summary>Corner radius in window pixels.</summary>
    public float CornerRadius { get; init; }

    public Color? OutlineColor { get; init; }

    /// <summary>Outline width in window pixels.</summary>
    public float OutlineWidth { get; init; }

    /// <summary>
    /// For a partial radial fill: the centre followed by the points along the edge, in window pixels, to draw
    /// as a triangle fan instead of the rectangle; null when the whole rectangle is drawn.
    /// </summary>
    public IReadOnlyList<Vector2>? FillPolygon { get; init; }

    /// <summary>Picture coordinates (0..1, origin top left) of each point of <see cref="FillPolygon"/>.</summary>
    public IReadOnlyList<Vector2>? FillPolygonUv { get; init; }
}
