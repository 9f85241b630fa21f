using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.UI;

/// <summary>
/// The rectangle of a UI element, laid out in its parent's rectangle. The anchors are fractions of the
/// parent's size; with equal anchors the element has the fixed size <see cref="SizeDelta"/>, with spread anchors
/// it stretches and <see cref="SizeDelta"/> is added to the anchored span. The pivot (fractions of the
/// element's own size) sits at <see cref="AnchoredPosition"/> from the anchors' reference point, and is the
/// centre of the object's scale and z-rotation (<see cref="SceneObject.LocalScale"/>, <see cref="SceneObject.LocalEulerAngles"/>).
/// The anchored position is kept in the object's local x and y, so local-move tweens move UI elements too.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;
    public Vector2 AnchorMax { get; set; } = Half;
    public Vector2 Pivot { get; set; } = Half;
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition
    {
        get => new(Object.LocalPosition.X, Object.LocalPosition.Y);
        set => Object.LocalPosition = new Vector3(value.X, value.Y, Object.LocalPosition.Z);
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - Pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * Pivot;
        }
    }

    /// <summary>The rect transform of the parent object, if it has one.</summary>
    public RectTransform? ParentRect => Object.Parent?.GetComponent<RectTransform>();

    /// <summary>Width and height in the element's own units (before its scale).</summary>
    public Vector2 Size => Layout.Size;

    /// <summary>The rectangle relative to the pivot, in the element's own units.</summary>
    public UiRect LocalRect => Layout.LocalRect;

    /// <summary>The element's bounds in canvas units (scale and rotation of the whole chain included).</summary>
    public UiRect Rect => UiRect.Bounds(GetCanvasCorners());

    /// <summary>The element's bounds in window pixels.</summary>
    public UiRect ScreenRect => UiRect.Bounds(GetScreenCorners());

    /// <summary>Corners in canvas units: lower left, upper left, upper right, lower right.</summary>
    public Vector2[] GetCanvasCorners() => Corners(Layout.LocalRect, Layout.ToCanvas);

    /// <summary>Corners in window pixels, in the same order as <see cref="GetCanvasCorners"/>.</summary>
    public Vector2[] GetScreenCorners() => Corners(Layout.LocalRect, ToScreen);

    /// <summary>True when a window-pixel point lies inside the element's (possibly rotated) rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => TryScreenToLocal(screenPoint, out var local) && LocalRect.Contains(local);

    /// <summary>A window-pixel point in the element's pivot-centred space; false when the element is squashed flat.</summary>
    public bool TryScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (!Matrix3x2.Invert(ToScreen, out var inverse)) return false;
        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>Makes this a fixed-size element: anchored at one point of the parent, pivot at its centre unless given.</summary>
    public void SetAnchored(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? Half;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>Stretches the element over its parent, inset by the given margins.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Half;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>Creates a child object with its own rect transform (centred, 100 x 100).</summary>
    public RectTransform CreateChild(string name) => Device.Create(name, Object).AddComponent<RectTransform>();

    /// <summary>
    /// Moves the element under another rect; with <paramref name="keepCanvasPosition"/> its pivot stays where it was
    /// on the canvas (as a popup that moves onto the popup layer should), otherwise it keeps its anchored position.
    /// </summary>
    public void SetParent(RectTransform? parent, bool keepCanvasPosition = true)
    {
        var pivotOnCanvas = Vector2.Transform(Vector2.Zero, Layout.ToCanvas);
        Object.SetParent(parent?.Object, false);
        if (!keepCanvasPosition) return;
        var parentLayout = ParentLayout();
        if (!Matrix3x2.Invert(parentLayout.ToCanvas, out var toParent)) return;
        var inParent = Vector2.Transform(pivotOnCanvas, toParent);
        AnchoredPosition = inParent - AnchorReference(parentLayout);
    }

    // ---- layout ---------------------------------------------------------------------------

    internal RectLayout Layout
    {
        get
        {
            var canvas = Object.GetComponent<Canvas>();
            return canvas != null ? CanvasLayout(canvas) : LayoutIn(ParentLayout());
        }
    }

    internal Matrix3x2 ToScreen => Layout.ToCanvas * ScreenMatrix(Device);

    internal RectLayout CanvasLayout(Canvas canvas)
    {
        var size = canvas.Size;
        return new RectLayout(size, Pivot, Matrix3x2.CreateTranslation(Pivot * size));
    }

    /// <summary>This element's layout inside a parent's resolved layout.</summary>
    internal RectLayout LayoutIn(in RectLayout parent)
    {
        var size = (AnchorMax - AnchorMin) * parent.Size + SizeDelta;
        var pivotInParent = AnchorReference(parent) + AnchoredPosition;
        var scale = Object.LocalScale;
        var degrees = Rotations.ToEuler(Object.LocalRotation).Z;
        var local = Matrix3x2.CreateScale(scale.X, scale.Y)
                    * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(pivotInParent);
        return new RectLayout(size, Pivot, local * parent.ToCanvas);
    }

    internal static Matrix3x2 ScreenMatrix(Device device) => Canvas.MatrixFor(ScreenFrame.Area(device));

    /// <summary>The axis-aligned bounds of a rectangle seen through <paramref name="m"/> (no array: used every frame).</summary>
    internal static UiRect Bounds(UiRect r, Matrix3x2 m) => UiRect.Bounds(
    [
        Vector2.Transform(new Vector2(r.XMin, r.YMin), m),
        Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
        Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
        Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
    ]);

    internal static Vector2[] Corners(UiRect r, Matrix3x2 m) =>
    [
        Vector2.Transform(new Vector2(r.XMin, r.YMin), m),
        Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
        Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
        Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
    ];

    private RectLayout ParentLayout()
    {
        var parent = Object.Parent;
        if (parent == null || Object.GetComponent<Canvas>() != null) return RectLayout.Screen(Device);
        return parent.GetComponent<RectTransform>()?.Layout ?? RectLayout.Screen(Device);
    }

    // The point between the anchors that the pivot is placed from, in the parent's pivot-centred space.
    private Vector2 AnchorReference(in RectLayout parent)
    {
        var parentMin = -parent.Pivot * parent.Size;
        var anchorMin = parentMin + AnchorMin * parent.Size;
        var anchorMax = parentMin + AnchorMax * parent.Size;
        return anchorMin + (anchorMax - anchorMin) * Pivot;
    }
}
