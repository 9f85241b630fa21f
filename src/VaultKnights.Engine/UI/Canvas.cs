using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.UI;

/// <summary>
/// The root of a UI tree. Layout happens in a portrait reference space of 1080 x 1920 canvas units
/// (origin bottom left, y up). The canvas scales to the part of the window its scene uses (the whole window, or
/// the column a <see cref="ScreenFrame"/> keeps it to) so the whole reference area fits
/// (scale = min(width / 1080, height / 1920)) and then expands along the other axis to cover that part:
/// at 540 x 960 the canvas is exactly 1080 x 1920; in a landscape 1920 x 1080 window it is 3413 x 1920.
/// Elements anchored to the canvas edges therefore stick to the edges of that part and nothing is cut off.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Canvases with a higher sort order draw on top and are hit first; equal orders keep creation order.</summary>
    public int SortOrder { get; set; }

    public int ScreenWidth => Device.ScreenWidth;
    public int ScreenHeight => Device.ScreenHeight;

    /// <summary>The part of the window the canvas covers, in window pixels.</summary>
    public UiRect Area => ScreenFrame.Area(Device);

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => ScaleFor(Area);

    /// <summary>Canvas size in canvas units: the reference size expanded to the shape of <see cref="Area"/>.</summary>
    public Vector2 Size => SizeFor(Area);

    public static float ScaleFor(UiRect area) =>
        MathF.Min(MathF.Max(area.Width, 1f) / ReferenceWidth, MathF.Max(area.Height, 1f) / ReferenceHeight);

    public static Vector2 SizeFor(UiRect area)
    {
        var s = ScaleFor(area);
        return new Vector2(MathF.Max(area.Width, 1f) / s, MathF.Max(area.Height, 1f) / s);
    }

    /// <summary>Canvas units (y up) to window pixels (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, CanvasToScreenMatrix);

    /// <summary>Window pixels (y down) to canvas units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        var area = Area;
        var s = ScaleFor(area);
        return new Vector2((screenPoint.X - area.X) / s, (area.YMax - screenPoint.Y) / s);
    }

    /// <summary>The affine map from canvas units to window pixels.</summary>
    public Matrix3x2 CanvasToScreenMatrix => MatrixFor(Area);

    internal static Matrix3x2 MatrixFor(UiRect area)
    {
        var s = ScaleFor(area);
        return Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(area.X, area.YMax);
    }

    /// <summary>Creates a root object with a canvas and its full-size rect transform.</summary>
    public static Canvas Create(Device device, string name = "Canvas", int sortOrder = 0)
    {
        var obj = device.Create(name);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent(new Canvas { SortOrder = sortOrder });
    }

    /// <summary>The canvas this object's UI belongs to: its own or the nearest ancestor's.</summary>
    public static Canvas? Of(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var c = o.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    protected internal override void Awake()
    {
        if (Object.GetComponent<RectTransform>() == null) Object.AddComponent<RectTransform>();
        EventSystem.Ensure(Device);
    }
}
