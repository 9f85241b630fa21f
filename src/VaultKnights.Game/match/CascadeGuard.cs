using VaultKnights.Game.Board;
using VaultKnights.Game.Online;

namespace VaultKnights.Game.Match;

/// <summary>What decides how a cascade goes on from a settled push: every cell's piece and the refill position.</summary>
internal static class CascadeGuard
{
    /// <summary>A hash of the 48 piece numbers (−1 empty) and the refill position.</summary>
    public static ulong Fingerprint(ElementsController board)
    {
        var values = new int[ElementsController.CellCount + 1];
        for (var x = 0; x < ElementsController.X_Gridsize; x++)
            for (var y = 0; y < ElementsController.Y_Gridsize; y++)
                values[x * ElementsController.Y_Gridsize + y] = board.GetElement(x, y)?.myNum ?? -1;
        values[^1] = board.FillCnt;
        return MatchStateHash.Hash(values);
    }
}
