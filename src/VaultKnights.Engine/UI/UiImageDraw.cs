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
    private readonly List<Vector2> _polygon = new(), _polygonUv = new();

    internal UiImageDraw() { }

    /// <summary>Sets the item up for this frame: a whole rectangle, its fill polygon (if any) to be filled in after.</summary>
    internal UiImageDraw Set(SceneObject obj, Matrix3x2 transform, Vector2 localSize, Color color, UiRect? clip)
    {
        Place(obj, transform, localSize, color, clip);
        Sprite = null;
        Uv = new UiRect(0, 0, 1, 1);
        CornerRadius = 0f;
        OutlineColor = null;
        OutlineWidth = 0f;
        FillPolygon = FillPolygonUv = null;
        _polygon.Clear();
        _polygonUv.Clear();
        return this;
    }

    /// <summary>Turns the item into a triangle fan of the given points (window pixels and picture coordinates).</summary>
    internal (List<Vector2> Points, List<Vector2> Uvs) Fan()
    {
        FillPolygon = _polygon;
        FillPolygonUv = _polygonUv;
        return (_polygon, _polygonUv);
    }

    public Sprite? Sprite { get; internal set; }

    /// <summary>Part of the picture to show, 0..1, origin at the picture's top left.</summary>
    public UiRect Uv { get; internal set; } = new(0, 0, 1, 1);

    /// <summary>Corner radius in window pixels.</summary>
    public float CornerRadius { get; internal set; }

    public Color? OutlineColor { get; internal set; }

    /// <summary>Outline width in window pixels.</summary>
    public float OutlineWidth { get; internal set; }

    /// <summary>
    /// For a partial radial fill: the centre followed by the points along the edge, in window pixels, to draw
    /// as a triangle fan instead of the rectangle; null when the whole rectangle is drawn.
    /// </summary>
    public IReadOnlyList<Vector2>? FillPolygon { get; private set; }

    /// <summary>Picture coordinates (0..1, origin top left) of each point of <see cref="FillPolygon"/>.</summary>
    public IReadOnlyList<Vector2>? FillPolygonUv { get; private set; }
}
