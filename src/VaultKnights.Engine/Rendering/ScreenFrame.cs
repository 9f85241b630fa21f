using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;

namespace VaultKnights.Engine.Rendering;

/// <summary>
/// Keeps a scene to a portrait column of the window. A window wider than <see cref="MaxAspect"/> (width / height)
/// shows the scene's UI and its camera's picture in a centred column of that shape, the camera's background on both
/// sides; a window as narrow or narrower is used whole. The canvases, the cameras and the hit tests of the device all
/// ask <see cref="Area(Device, int, int)"/> every frame, so a window opened at a size, resized live or switched to
/// fullscreen lays a scene out the same way for the same shape. Without a frame in the scene the whole window is used.
/// </summary>
public sealed class ScreenFrame : Component
{
    /// <summary>The widest shape the scene is laid out in: 9:16, the canvas's reference shape, by default.</summary>
    public float MaxAspect { get; set; } = Canvas.ReferenceWidth / Canvas.ReferenceHeight;

    /// <summary>The colour beside the column; none shows the camera's background there too.</summary>
    public Color? Margin { get; set; }

    protected internal override void Awake() => Device.Register(this);

    /// <summary>The part of a <paramref name="width"/> x <paramref name="height"/> window (pixels, y down) the device's scene uses.</summary>
    public static UiRect Area(Device device, int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        if (device.Get<ScreenFrame>() is not { Enabled: true, MaxAspect: > 0f } frame || !frame.Object.ActiveInHierarchy
            || width <= height * frame.MaxAspect)
            return new UiRect(0, 0, width, height);
        var column = height * frame.MaxAspect;
        return new UiRect((width - column) / 2f, 0, column, height);
    }

    /// <summary>The part of the device's own window its scene uses.</summary>
    public static UiRect Area(Device device) => Area(device, device.ScreenWidth, device.ScreenHeight);

    /// <summary>True when the scene uses only part of the device's window, so what lies outside must be cut off.</summary>
    public static bool Narrows(Device device, out UiRect area)
    {
        area = Area(device);
        return area.Width < device.ScreenWidth || area.Height < device.ScreenHeight;
    }
}
