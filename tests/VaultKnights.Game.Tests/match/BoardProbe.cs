using VaultKnights.Game.Board;
using VaultKnights.Game.Knights;

namespace VaultKnights.Game.Tests.Match;

/// <summary>Looks at and rearranges a running match's board the way the tests need.</summary>
internal static class BoardProbe
{
    public readonly record struct Cell(int X, int Y);

    public readonly record struct Swap(int X, int Y, int DirX, int DirY);

    /// <summary>Every cell marked for breaking, column by column.</summary>
    public static List<Cell> Marked(ElementsController board)
    {
        var cells = new List<Cell>();
        for (var x = 0; x < ElementsController.X_Gridsize; x++)
            for (var y = 0; y < ElementsController.Y_Gridsize; y++)
                if (board.GetMark(x, y) != 0) cells.Add(new Cell(x, y));
        return cells;
    }

    /// <summary>A swap of two blocks that makes no line, so the board refuses it.</summary>
    public static Swap RefusedSwap(ElementsController board)
    {
        for (var x = 0; x < ElementsController.X_Gridsize - 1; x++)
            for (var y = 0; y < ElementsController.Y_Gridsize; y++)
            {
                var n = Numbers(board);
                if (n[x, y] == 5 || n[x + 1, y] == 5 || n[x, y] == n[x + 1, y]) continue;
                (n[x, y], n[x + 1, y]) = (n[x + 1, y], n[x, y]);
                if (!MakesLine(n, x, y) && !MakesLine(n, x + 1, y)) return new Swap(x, y, 1, 0);
            }
        throw new InvalidOperationException("Every swap on this board makes a line.");
    }

    /// <summary>Moves a knight up or down its column to <paramref name="row"/>, trading cells with the block there.</summary>
    public static void MoveKnight(ElementsController board, Knight knight, int row) => MoveKnight(board, knight, knight.myPos[0], row);

    /// <summary>Moves a knight to cell (<paramref name="x"/>, <paramref name="y"/>), trading cells with the block there.</summary>
    public static void MoveKnight(ElementsController board, Knight knight, int x, int y)
    {
        var (kx, ky) = (knight.myPos[0], knight.myPos[1]);
        if (kx == x && ky == y) return;
        if (board.IsKnightPos(x, y)) throw new InvalidOperationException($"Another knight stands on ({x}, {y}).");
        var block = board.GetElement(x, y)!;
        board.Switch(kx, ky, x, y);
        knight.Object.Position = new System.Numerics.Vector3(x, y, 0);
        block.Object.Position = new System.Numerics.Vector3(kx, ky, 0);
    }

    public static int[,] Numbers(ElementsController board)
    {
        var n = new int[ElementsController.X_Gridsize, ElementsController.Y_Gridsize];
        for (var x = 0; x < ElementsController.X_Gridsize; x++)
            for (var y = 0; y < ElementsController.Y_Gridsize; y++)
                n[x, y] = board.GetElement(x, y)?.myNum ?? -1;
        return n;
    }

    private static bool MakesLine(int[,] n, int x, int y)
    {
        int Run(int dx, int dy)
        {
            var count = 0;
            for (int cx = x + dx, cy = y + dy; cx >= 0 && cy >= 0 && cx < n.GetLength(0) && cy < n.GetLength(1) && n[cx, cy] == n[x, y]; cx += dx, cy += dy)
                count++;
            return count;
        }
        return Run(1, 0) + Run(-1, 0) >= 2 || Run(0, 1) + Run(0, -1) >= 2;
    }
}
