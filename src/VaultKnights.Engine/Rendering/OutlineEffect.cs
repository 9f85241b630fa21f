using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.Rendering;

/// <summary>
/// A camera's outline: on the camera's object it rings the joint silhouette of every mesh under an object on one of
/// <see cref="Layers"/> with a band of <see cref="Color"/>, so a model stands out from whatever lies behind it.
/// Switched with <see cref="Component.Enabled"/>; a disabled effect costs the window nothing.
/// </summary>
public sealed class OutlineEffect : Component
{
    /// <summary>The band's colour; it is drawn opaque.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Band width in window pixels for a window 1000 pixels tall; it scales with the window's height.</summary>
    public float Width { get; set; } = 5f;

    /// <summary>The layers whose objects, with everything under them, are outlined.</summary>
    public HashSet<string> Layers { get; } = new();

    /// <summary>The band width in pixels of a window <paramref name="height"/> pixels tall.</summary>
    public float PixelWidth(int height) => Width * height / 1000f;

    /// <summary>Whether a mesh on <paramref name="target"/> is outlined: it or one of its parents is on an outlined layer.</summary>
    public bool Covers(SceneObject target)
    {
        for (var o = target; o != null; o = o.Parent)
            if (Layers.Contains(o.Layer)) return true;
        return false;
    }

    /// <summary>The effect of the camera <paramref name="camera"/>, when it has one that is switched on.</summary>
    public static OutlineEffect? Of(Camera camera) =>
        camera.Object.GetComponent<OutlineEffect>() is { Enabled: true, Layers.Count: > 0 } effect ? effect : null;
}
