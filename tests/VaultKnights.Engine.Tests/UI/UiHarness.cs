/*
 * Builds a headless device, canvas and virtual clock on which tests lay out elements and point at
 * them. Elements are placed in canvas units, while the pointer and hit methods take window pixels,
 * so a canvas point goes through Px first. Each pointer method changes the pointer and then steps
 * the clock once, whereas HitName asks the raycaster directly and steps nothing.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.UI;

namespace VaultKnights.Engine.Tests.UI;

/// <summary>A headless device with one canvas, stepped on the virtual clock, and a pointer to tap with.</summary>
internal sealed class UiHarness
{
    public UiHarness(int width = 540, int height = 960)
    {
        Device = new Device { ScreenWidth = width, ScreenHeight = height, RethrowFaults = true };
        Canvas = Canvas.Create(Device);
        Clock = new VirtualClock(Device);
    }

    public Device Device { get; }
    public Canvas Canvas { get; }
    public VirtualClock Clock { get; }
    public RectTransform Root => Canvas.Object.GetComponent<RectTransform>()!;

    /// <summary>A fixed-size element whose lower-left corner sits at <paramref name="x"/>, <paramref name="y"/> (canvas units) of its parent.</summary>
    public RectTransform Box(string name, float x, float y, float w, float h, RectTransform? parent = null, string? layer = null)
    {
        var rect = (parent ?? Root).CreateChild(name);
        // Both zero vectors tie the element to lower-left corners, so x and y place its corner and
        // not its centre.
        rect.SetAnchored(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        // With no layer given, the object keeps whatever layer CreateChild left it with.
        if (layer != null) rect.Object.Layer = layer;
        return rect;
    }

    public Image Panel(string name, float x, float y, float w, float h, RectTransform? parent = null, string? layer = null) =>
        Box(name, x, y, w, h, parent, layer).Object.AddComponent<Image>();

    public Button ButtonBox(string name, float x, float y, float w, float h, RectTransform? parent = null, string? layer = null)
    {
        var image = Panel(name, x, y, w, h, parent, layer);
        return image.Object.AddComponent<Button>();
    }

    /// <summary>A canvas point (y up) in window pixels.</summary>
    public Vector2 Px(float x, float y) => Canvas.CanvasToScreen(new Vector2(x, y));

    public void Press(Vector2 at)
    {
        Device.Pointer.Press(at);
        Clock.Step();
    }

    public void MoveTo(Vector2 at)
    {
        Device.Pointer.MoveTo(at);
        Clock.Step();
    }

    public void Release(Vector2 at)
    {
        Device.Pointer.Release(at);
        Clock.Step();
    }

    /// <summary>
    /// Press and release fall in separate clock steps, so one tap advances the clock twice.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>
    /// Null when nothing catches the point.
    /// </summary>
    public string? HitName(Vector2 at) => UiRaycaster.Hit(Device, at)?.Object.Name;
}
