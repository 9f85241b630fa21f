using System.Numerics;
using VaultKnights.Engine.Core;

namespace VaultKnights.Engine.Raylib.Rendering;

/// <summary>The scene's one directional light and ambient term, in the game's world coordinates.</summary>
public sealed class LightSettings
{
    /// <summary>The way the light travels: from the viewer's upper left, down and into the scene.</summary>
    public Vector3 Direction { get; set; } = Vector3.Normalize(new Vector3(0.45f, -0.7f, 0.55f));

    public Color LightColor { get; set; } = new(0.72f, 0.7f, 0.66f);
    public Color Ambient { get; set; } = new(0.42f, 0.44f, 0.5f);

    /// <summary>Side of the square shadow map in texels; 0 turns shadows off.</summary>
    public int ShadowMapSize { get; set; } = 2048;
}
