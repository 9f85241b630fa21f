using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.UI;

/// <summary>
/// One thing for the window to draw, with all layout done. <see cref="Transform"/> maps the item's local
/// space (canvas units, origin at the rectangle's top left, x right, y down) to window pixels, so a renderer
/// can draw in local space under that matrix; the decomposed <see cref="Center"/>, <see cref="Size"/>,
/// <see cref="Rotation"/> and <see cref="FlipX"/> serve renderers that draw rotated rectangles directly.
/// A draw list reuses its items from one frame to the next.
/// </summary>
public abstract class UiDrawItem
{
    private protected UiDrawItem() { }

    private protected void Place(SceneObject obj, Matrix3x2 transform, Vector2 localSize, Color color, UiRect? clip)
    {
        Object = obj;
        Transform = transform;
        LocalSize = localSize;
        Color = color;
        Clip = clip;
        Corners[0] = Vector2.Transform(Vector2.Zero, transform);
        Corners[1] = Vector2.Transform(new Vector2(localSize.X, 0), transform);
        Corners[2] = Vector2.Transform(localSize, transform);
        Corners[3] = Vector2.Transform(new Vector2(0, localSize.Y), transform);
        Center = Vector2.Transform(localSize / 2f, transform);
        var xAxis = new Vector2(transform.M11, transform.M12);
        var yAxis = new Vector2(transform.M21, transform.M22);
        FlipX = transform.GetDeterminant() < 0f;
        if (FlipX) xAxis = -xAxis;
        Size = new Vector2(localSize.X * xAxis.Length(), localSize.Y * yAxis.Length());
        Rotation = MathF.Atan2(xAxis.Y, xAxis.X) * 180f / MathF.PI;
        PixelScale = yAxis.Length();
    }

    public SceneObject Object { get; private set; } = null!;

    public Matrix3x2 Transform { get; private set; }

    /// <summary>Width and height of the rectangle in canvas units.</summary>
    public Vector2 LocalSize { get; private set; }

    /// <summary>Window-pixel corners: top left, top right, bottom right, bottom left (of the unmirrored rectangle).</summary>
    public Vector2[] Corners { get; } = new Vector2[4];

    public Vector2 Center { get; private set; }

    /// <summary>Width and height in window pixels.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Rotation about <see cref="Center"/> in degrees, clockwise on the screen.</summary>
    public float Rotation { get; private set; }

    /// <summary>Mirrored left to right before the rotation (a negative scale on one axis).</summary>
    public bool FlipX { get; private set; }

    /// <summary>Window pixels per local unit vertically; font sizes and outline widths scale by it.</summary>
    public float PixelScale { get; private set; }

    /// <summary>Final colour: the element's colour, its button's state tint and the groups' alpha.</summary>
    public Color Color { get; private set; }

    /// <summary>Window-pixel rectangle to clip to (from masks); null draws unclipped.</summary>
    public UiRect? Clip { get; private set; }
}
