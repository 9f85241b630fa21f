using System.Numerics;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.UI;

/// <summary>
/// A vertical list that the player drags. <see cref="Content"/> moves up and down inside the
/// <see cref="Viewport"/> (the scroll view's own rect unless set) and is kept within it: its top never
/// drops below the viewport's top and, when it is taller, its bottom never rises above the viewport's bottom.
/// After a drag it glides on (<see cref="Inertia"/>) and slows by <see cref="DecelerationRate"/> per second.
/// </summary>
public sealed class ScrollView : Component
{
    private const float Epsilon = 1e-3f;
    private RectTransform? _viewport;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport
    {
        get => _viewport ?? Object.GetComponent<RectTransform>();
        set => _viewport = value;
    }

    /// <summary>Whether the player can scroll it; off, touches go to the buttons inside and drags do nothing.</summary>
    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of its speed the gliding content keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Upward speed of the content in canvas units per second.</summary>
    public float Velocity { get; private set; }

    public bool IsDragging { get; private set; }

    /// <summary>How far the content can move, in canvas units (0 when it fits in the viewport).</summary>
    public float ScrollRange => Content == null || Viewport == null ? 0f : MathF.Max(0f, Content.Rect.Height - Viewport.Rect.Height);

    /// <summary>1 with the content's top at the viewport's top, 0 with its bottom at the viewport's bottom.</summary>
    public float NormalizedPosition
    {
        get
        {
            var range = ScrollRange;
            if (range <= 0f) return 1f;
            var scrolled = Content!.Rect.YMax - Viewport!.Rect.YMax;
            return Math.Clamp(1f - scrolled / range, 0f, 1f);
        }
        set
        {
            if (Content == null || Viewport == null) return;
            var target = Viewport.Rect.YMax + (1f - Math.Clamp(value, 0f, 1f)) * ScrollRange;
            MoveContent(target - Content.Rect.YMax);
            Velocity = 0f;
        }
    }

    /// <summary>Stops a glide at once.</summary>
    public void StopMovement() => Velocity = 0f;

    /// <summary>Moves the content up by <paramref name="canvasUnits"/> (down when negative), within its bounds.</summary>
    /// <returns>True when the bounds cut the move short.</returns>
    public bool ScrollBy(float canvasUnits)
    {
        if (Content == null || Viewport == null) return false;
        var correction = Correction(canvasUnits);
        MoveContent(canvasUnits + correction);
        return MathF.Abs(correction) > Epsilon;
    }

    /// <summary>The scroll view a touch on <paramref name="obj"/> drags: the nearest scrollable one around it.</summary>
    public static ScrollView? Of(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { Enabled: true, Vertical: true, Content: not null } s) return s;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    internal void BeginDrag()
    {
        IsDragging = true;
        Velocity = 0f;
    }

    internal void DragBy(float canvasUnits, float deltaTime)
    {
        var cut = ScrollBy(canvasUnits);
        if (deltaTime <= 0f) return;
        // Smoothed over the last few frames, so a finger that stops before lifting leaves little glide.
        Velocity = cut ? 0f : Lerp(Velocity, canvasUnits / deltaTime, MathF.Min(1f, deltaTime * 10f));
    }

    internal void EndDrag()
    {
        IsDragging = false;
        if (!Inertia) Velocity = 0f;
    }

    protected internal override void Update()
    {
        if (Content == null || Viewport == null) return;
        if (IsDragging) return;
        var dt = Time.UnscaledDeltaTime;
        if (Velocity != 0f && Vertical)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(Velocity) < 1f) Velocity = 0f;
            if (ScrollBy(Velocity * dt)) Velocity = 0f;
        }
        else ScrollBy(0f); // content that grew or shrank is brought back within bounds
    }

    protected internal override void OnDisable()
    {
        IsDragging = false;
        Velocity = 0f;
    }

    // The move that brings the content, shifted by dy, back within the viewport.
    private float Correction(float dy)
    {
        var view = Viewport!.Rect;
        var content = Content!.Rect;
        var top = content.YMax + dy;
        var bottom = content.YMin + dy;
        if (content.Height <= view.Height || top < view.YMax) return view.YMax - top;
        if (bottom > view.YMin) return view.YMin - bottom;
        return 0f;
    }

    private void MoveContent(float canvasDy)
    {
        if (MathF.Abs(canvasDy) < 1e-6f) return;
        var parent = Content!.ParentRect;
        var toParent = Matrix3x2.Identity;
        if (parent != null && !Matrix3x2.Invert(parent.Layout.ToCanvas, out toParent)) return;
        Content.AnchoredPosition += Vector2.TransformNormal(new Vector2(0f, canvasDy), toParent);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
