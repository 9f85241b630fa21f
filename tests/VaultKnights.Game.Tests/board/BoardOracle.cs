namespace VaultKnights.Game.Tests.Board;

/// <summary>Brute-force answers about a board of numbers [x, y], written apart from the board's own search.</summary>
internal static class BoardOracle
{
    private const int W = BoardRig.W, H = BoardRig.H;

    /// <summary>True when three or more equal numbers stand in a row or a column.</summary>
    public static bool HasLine(int[,] n)
    {
        for (var y = 0; y < H; y++)
            for (var x = 0; x + 2 < W; x++)
                if (n[x, y] >= 0 && n[x, y] == n[x + 1, y] && n[x, y] == n[x + 2, y]) return true;
        for (var x = 0; x < W; x++)
            for (var y = 0; y + 2 < H; y++)
                if (n[x, y] >= 0 && n[x, y] == n[x, y + 1] && n[x, y] == n[x, y + 2]) return true;
        return false;
    }

    /// <summary>True when some swap of two neighbours makes a line.</summary>
    public static bool HasMove(int[,] n)
    {
        for (var x = 0; x < W; x++)
            for (var y = 0; y < H; y++)
                foreach (var (dx, dy) in new[] { (1, 0), (0, 1) })
                    if (x + dx < W && y + dy < H && SwapMakesLine(n, x, y, dx, dy)) return true;
        return false;
    }

    public static bool SwapMakesLine(int[,] n, int x, int y, int dx, int dy)
    {
        var c = (int[,])n.Clone();
        (c[x, y], c[x + dx, y + dy]) = (c[x + dx, y + dy], c[x, y]);
        return HasLine(c);
    }
}
