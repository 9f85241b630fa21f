namespace VaultKnights.Game.Board;

// The move search and the computer's swap choice.
public sealed partial class BoardModel
{
    /// <summary>Window kinds of the move search, as kept in <see cref="_ai_dir"/>.</summary>
    internal const int RowsPairWindow = 0, ColumnsPairWindow = 1, RowWindow = 2, ColumnWindow = 3;

    private readonly int[] _tally = new int[Knight + 1];
    private int _ai_x, _ai_y, _ai_dir;

    internal (int x, int y, int dir) AiMove => (_ai_x, _ai_y, _ai_dir);

    /// <summary>
    /// Searches the board, row by row from the home row, for a window where one swap makes a line; remembers the
    /// first one found for the computer. The remembered window is kept when no move exists.
    /// </summary>
    public bool MoveCheck()
    {
        for (var y = 0; y < Height; y++)
        {
            for (var a = 0; a <= Width - 4; a++)
                if (RowOffersMove(a, y)) return Found(a, y, RowWindow);
            if (y <= Height - 2)
                for (var a = 0; a <= Width - 3; a++)
                    if (RowsPairOffersMove(a, y)) return Found(a, y, RowsPairWindow);
            if (y <= Height - 3)
                for (var a = 0; a <= Width - 2; a++)
                    if (ColumnsPairOffersMove(a, y)) return Found(a, y, ColumnsPairWindow);
            if (y <= Height - 4)
                for (var a = 0; a < Width; a++)
                    if (ColumnOffersMove(a, y)) return Found(a, y, ColumnWindow);
        }
        return false;
    }

    private bool Found(int a, int y, int kind)
    {
        _ai_x = a;
        _ai_y = y;
        _ai_dir = kind;
        return true;
    }

    // Four cells of row y from column a: three of one number.
    private bool RowOffersMove(int a, int y)
    {
        Array.Clear(_tally);
        for (var x = a; x < a + 4; x++) Count(_num[x, y]);
        return HasThree();
    }

    // Four cells of column a from row y.
    private bool ColumnOffersMove(int a, int y)
    {
        Array.Clear(_tally);
        for (var r = y; r < y + 4; r++) Count(_num[a, r]);
        return HasThree();
    }

    // Rows y and y + 1 over three columns: one number in each column, counted once per column.
    private bool RowsPairOffersMove(int a, int y)
    {
        Array.Clear(_tally);
        for (var x = a; x < a + 3; x++) CountPair(_num[x, y], _num[x, y + 1]);
        return HasThree();
    }

    // Columns a and a + 1 over three rows: one number in each row, counted once per row.
    private bool ColumnsPairOffersMove(int a, int y)
    {
        Array.Clear(_tally);
        for (var r = y; r < y + 3; r++) CountPair(_num[a, r], _num[a + 1, r]);
        return HasThree();
    }

    private void Count(int n)
    {
        if (n >= 0) _tally[n]++;
    }

    private void CountPair(int first, int second)
    {
        Count(first);
        if (second != first) Count(second);
    }

    private bool HasThree()
    {
        foreach (var n in _tally)
            if (n >= 3) return true;
        return false;
    }

    /// <summary>The swap (x, y, dirX, dirY) that plays the window the last move search found.</summary>
    public int[] AICheck()
    {
        int a = _ai_x, y = _ai_y;
        switch (_ai_dir)
        {
            case RowWindow:
                return _num[a, y] == _num[a + 1, y] ? new[] { a + 2, y, 1, 0 } : new[] { a, y, 1, 0 };
            case ColumnWindow:
                return _num[a, y] == _num[a, y + 1] ? new[] { a, y + 2, 0, 1 } : new[] { a, y, 0, 1 };
            case RowsPairWindow:
                {
                    int Lo(int i) => _num[a + i, y];
                    int Hi(int i) => _num[a + i, y + 1];
                    var c = Same(Lo(0), Hi(1), Hi(2)) || Same(Hi(0), Lo(1), Lo(2)) ? a
                        : Same(Hi(0), Lo(1), Hi(2)) || Same(Lo(0), Hi(1), Lo(2)) ? a + 1
                        : a + 2;
                    return new[] { c, y, 0, 1 };
                }
            default:
                {
                    int Left(int i) => _num[a, y + i];
                    int Right(int i) => _num[a + 1, y + i];
                    var r = Same(Left(0), Right(1), Right(2)) || Same(Right(0), Left(1), Left(2)) ? y
                        : Same(Right(0), Left(1), Right(2)) || Same(Left(0), Right(1), Left(2)) ? y + 1
                        : y + 2;
                    return new[] { a, r, 1, 0 };
                }
        }
    }

    private static bool Same(int p, int q, int r) => p == q && q == r;
}
