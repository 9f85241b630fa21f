namespace VaultKnights.Game.Board;

/// <summary>What a clear broke, in the order it broke them, and how many of them had the acting knight's colour.</summary>
public readonly record struct ClearResult(IReadOnlyList<ClearedBlock> Blocks, int GaugeBlocks)
{
    public bool Broke => Blocks.Count > 0;
}
