namespace VaultKnights.Engine;

/// <summary>Shows a procedural mesh with a lit base colour and an emission tint, scaled by the object.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Box;
    public Color BaseColor { get; set; } = Color.White;

    /// <summary>Added light that ignores shading (flash and tint effects).</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    public bool CastShadows { get; set; } = true;
}
