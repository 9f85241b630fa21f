using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Game.Board;

namespace VaultKnights.Game.Tests.Board;

/// <summary>
/// Boards written as in the window, top row (7) first: '0'–'4' a block colour, 'P' the local player's knight,
/// 'O' the opponent's, '-' a hole. Reads them into a board model and back into pictures.
/// </summary>
internal static class BoardPicture
{
    public const int W = BoardModel.Width, H = BoardModel.Height;

    /// <summary>No line and no move anywhere: colour (x + 2y) mod 5, knights at (1, 0) and (4, 7).</summary>
    public static readonly string[] NoMove =
    {
        "4012O4",
        "234012",
        "012340",
        "340123",
        "123401",
        "401234",
        "234012",
        "0P2340",
    };

    /// <summary>A board model laid out as <paramref name="rows"/> show, drawing from a source seeded with <paramref name="seed"/>.</summary>
    public static BoardModel Model(string[] rows, bool master = true, int seed = 1)
    {
        var model = Empty(master, seed);
        Lay(model, rows);
        return model;
    }

    public static BoardModel Empty(bool master = true, int seed = 1) =>
        new(new RandomSource(seed), new Log("board")) { IsMaster = master };

    /// <summary>Stands the pieces of <paramref name="rows"/> on the board, cell by cell.</summary>
    public static void Lay(BoardModel model, string[] rows) => ForEachCell(rows, (x, y, ch) =>
    {
        if (ch == 'P') model.PutKnight(true, x, y);
        else if (ch == 'O') model.PutKnight(false, x, y);
        else if (ch != '-') model.PutBlock(ch - '0', x, y);
    });

    /// <summary>The board's numbers, [x, y]; −1 for a hole.</summary>
    public static int[,] Numbers(BoardModel model) => Grid(model.Num);

    public static int[,] Marks(BoardModel model) => Grid(model.Mark);

    /// <summary>Numbers as text, top row first, '-' for a hole and '5' for a knight.</summary>
    public static string[] NumbersText(BoardModel model) => Picture(Numbers(model), v => v < 0 ? '-' : (char)('0' + v));

    /// <summary>Marks as text, top row first ("000000" per row).</summary>
    public static string[] MarksText(BoardModel model) => Picture(Marks(model), v => (char)('0' + v));

    /// <summary>The layout as the numbers show it: knights as '5'.</summary>
    public static string[] AsNumbers(string[] rows) => rows.Select(r => r.Replace('P', '5').Replace('O', '5')).ToArray();

    /// <summary>A picture with only the given rows (row number, text) marked; every other row "000000".</summary>
    public static string[] MarksOn(params (int Row, string Text)[] rows)
    {
        var picture = Enumerable.Repeat("000000", H).ToArray();
        foreach (var (row, text) in rows) picture[H - 1 - row] = text;
        return picture;
    }

    public static string[] Picture(int[,] grid, Func<int, char> cell)
    {
        var rows = new string[H];
        for (var y = H - 1; y >= 0; y--)
            rows[H - 1 - y] = new string(Enumerable.Range(0, W).Select(x => cell(grid[x, y])).ToArray());
        return rows;
    }

    /// <summary>The same grid seen from the other device: (x, y) there is (5 − x, 7 − y) here.</summary>
    public static int[,] Rotated(int[,] grid)
    {
        var r = new int[W, H];
        for (var x = 0; x < W; x++)
            for (var y = 0; y < H; y++)
                r[W - 1 - x, H - 1 - y] = grid[x, y];
        return r;
    }

    public static string[] Rotated(string[] rows) =>
        rows.Reverse().Select(r => new string(r.Reverse().Select(c => c == 'P' ? 'O' : c == 'O' ? 'P' : c).ToArray())).ToArray();

    public static void ForEachCell(string[] rows, Action<int, int, char> action)
    {
        for (var row = 0; row < H; row++)
            for (var x = 0; x < W; x++)
                action(x, H - 1 - row, rows[row][x]);
    }

    private static int[,] Grid(Func<int, int, int> cell)
    {
        var grid = new int[W, H];
        for (var x = 0; x < W; x++)
            for (var y = 0; y < H; y++)
                grid[x, y] = cell(x, y);
        return grid;
    }
}
