using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.UI;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>Places HUD elements over things in the world: world → window pixels (y down) → canvas units (y up).</summary>
internal static class HudPlacement
{
    /// <summary>The canvas point over a world position, or null without a main camera.</summary>
    public static Vector2? OverWorld(Device device, Canvas canvas, Vector3 world)
    {
        var camera = Camera.Main(device);
        if (camera == null) return null;
        var screen = camera.WorldToScreenPoint(world, device.ScreenWidth, device.ScreenHeight);
        return canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
    }
}
