using System.Numerics;
using VaultKnights.Engine.Core;

namespace VaultKnights.Engine.Rendering;

/// <summary>Ray casts against the box colliders of active objects on named layers.</summary>
public static class Physics
{
    /// <summary>The nearest hit on one of <paramref name="layers"/> (any layer when none are given).</summary>
    public static RayHit? Raycast(Device device, Ray ray, float maxDistance = float.PositiveInfinity, params string[] layers)
    {
        RayHit? best = null;
        foreach (var box in device.FindAll<BoxCollider>())
        {
            if (!box.Enabled || !box.Object.ActiveInHierarchy) continue;
            if (layers.Length > 0 && Array.IndexOf(layers, box.Object.Layer) < 0) continue;
            var dist = box.Intersect(ray);
            if (dist is not { } d || d > maxDistance) continue;
            if (best == null || d < best.Value.Distance) best = new RayHit(box, d, ray.At(d));
        }
        return best;
    }

    /// <summary>Casts from the main camera through a screen point of the device's window.</summary>
    public static RayHit? RaycastFromScreen(Device device, Vector2 screen, params string[] layers)
    {
        var cam = Camera.Main(device);
        if (cam == null) return null;
        return Raycast(device, cam.ScreenPointToRay(screen, device.ScreenWidth, device.ScreenHeight), float.PositiveInfinity, layers);
    }
}
