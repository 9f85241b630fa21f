using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Timing;

namespace VaultKnights.Game.Tests.Presentation;

/// <summary>Drives a device's pointer as the window does: a press on a board cell, a drag in window pixels (y down), a release.</summary>
internal static class PointerSwipe
{
    /// <summary>Where the match camera shows board cell (x, y), in window pixels.</summary>
    public static Vector2 CellOnScreen(Device device, int x, int y)
    {
        var p = Camera.Main(device)!.WorldToScreenPoint(new Vector3(x, y, 0f), device.ScreenWidth, device.ScreenHeight);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses at <paramref name="from"/>, holds while moving by <paramref name="drag"/> and releases, one frame each.</summary>
    public static void Swipe(Device device, VirtualClock clock, Vector2 from, Vector2 drag)
    {
        device.Pointer.Press(from);
        clock.Step();
        device.Pointer.MoveTo(from + drag);
        clock.Step();
        device.Pointer.Release(from + drag);
        clock.Step();
    }

    /// <summary>A press and release on the spot.</summary>
    public static void Tap(Device device, VirtualClock clock, Vector2 at) => Swipe(device, clock, at, Vector2.Zero);
}
