using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.Rendering;

/// <summary>Shows a procedural mesh with a lit base colour and an emission tint, scaled by the object.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Box;
    public Color BaseColor { get; set; } = Color.White;

    /// <summary>Added light that ignores shading (flash and tint effects).</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Where on screen the mesh may show: the part of the window this world area covers through the camera (a board's
    /// pieces stay on the board while they slide in from beside it); null shows the mesh wherever it is.
    /// </summary>
    public WorldArea? ClipArea { get; set; }
}
