using VaultKnights.Game.Board;

namespace VaultKnights.Game.Match;

/// <summary>What decides how a cascade goes on from a settled push: every cell's piece and the refill position.</summary>
internal static class CascadeGuard
{
    /// <summary>FNV-1a over the 48 piece numbers (−1 empty) and the refill position.</summary>
    public static ulong Fingerprint(ElementsController board)
    {
        var hash = 14695981039346656037UL;
        void Add(int value)
        {
            hash ^= (uint)value;
            hash *= 1099511628211UL;
        }
        for (var x = 0; x < ElementsController.X_Gridsize; x++)
            for (var y = 0; y < ElementsController.Y_Gridsize; y++)
                Add(board.GetElement(x, y)?.myNum ?? -1);
        Add(board.FillCnt);
        return hash;
    }
}
