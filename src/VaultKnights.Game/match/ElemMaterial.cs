using VaultKnights.Engine.Core;

namespace VaultKnights.Game.Match;

/// <summary>The look all blocks share: a base and an emission colour over each block's own colour, and its shadow.</summary>
public sealed class ElemMaterial
{
    public Color BaseColor { get; set; } = Color.White;
    public Color EmissionColor { get; set; } = Color.Black;
    public bool IsShadowCasting { get; set; }
}
