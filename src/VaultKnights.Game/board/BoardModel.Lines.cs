namespace VaultKnights.Game.Board;

// Swaps, the line check through one cell, the whole-board line search and the back-row check.
public sealed partial class BoardModel
{
    private readonly List<CorrectPos> _vertical = new(4);
    private readonly List<CorrectPos> _horizontal = new(4);
    private bool _scanMirrored;

    /// <summary>
    /// Swaps the piece at (x, y) with its neighbour in direction (dirX, dirY) and keeps the exchange when it makes
    /// a line, marking it; otherwise the board stays as it was.
    /// </summary>
    public SwapOutcome Swap(int x, int y, int dirX, int dirY)
    {
        int tx = x + dirX, ty = y + dirY;
        // Swaps also arrive from the other device: a cell off the board or a piece that is not a neighbour is refused.
        if (!IsInside(tx, ty) || !IsInside(x, y) || Math.Abs(dirX) + Math.Abs(dirY) != 1) return SwapOutcome.NotASwap;
        if (_num[x, y] == Empty || _num[tx, ty] == Empty) return SwapOutcome.NotASwap;

        Switch(x, y, tx, ty);
        var a = CorrectCheck(x, y);
        var b = CorrectCheck(tx, ty);
        if (a || b) return SwapOutcome.Line;
        Switch(x, y, tx, ty);
        return SwapOutcome.NoLine;
    }

    /// <summary>
    /// Marks the lines through cell (x, y), looking two cells each way. A line of four or more, or a line crossing
    /// another one in this cell, weighs 2; the cell itself gets the larger weight. False when no line passes.
    /// </summary>
    public bool CorrectCheck(int x, int y)
    {
        var c = _num[x, y];
        _vertical.Clear();
        Collect(_vertical, x, y, 0, 1, c);
        Collect(_vertical, x, y, 0, -1, c);
        var hasVertical = _vertical.Count >= 2;
        var wv = 1;
        if (hasVertical)
        {
            if (_vertical.Count >= 3 || CountRun(x, y, -1, c) + CountRun(x, y, 1, c) >= 2) wv = 2;
            foreach (var p in _vertical) _marks[p.x, p.y] = wv;
        }

        _horizontal.Clear();
        Collect(_horizontal, x, y, -1, 0, c);
        Collect(_horizontal, x, y, 1, 0, c);
        var hasHorizontal = _horizontal.Count >= 2;
        var wh = 1;
        if (hasHorizontal)
        {
            if (_horizontal.Count >= 3 || hasVertical) wh = 2;
            foreach (var p in _horizontal) _marks[p.x, p.y] = wh;
        }

        if (!hasVertical && !hasHorizontal) return false;
        _marks[x, y] = Math.Max(wv, wh);
        return true;
    }

    /// <summary>Collects up to two cells of number <paramref name="c"/> from (x, y) in one direction, stopping at the first other.</summary>
    private void Collect(List<CorrectPos> cells, int x, int y, int dx, int dy, int c)
    {
        for (var step = 1; step <= 2; step++)
        {
            int cx = x + dx * step, cy = y + dy * step;
            if (!IsInside(cx, cy) || _num[cx, cy] != c) return;
            cells.Add(new CorrectPos(cx, cy));
        }
    }

    private int CountRun(int x, int y, int dx, int c)
    {
        var n = 0;
        for (var step = 1; step <= 2; step++)
        {
            var cx = x + dx * step;
            if (cx < 0 || cx >= Width || _num[cx, y] != c) break;
            n++;
        }
        return n;
    }

    /// <summary>
    /// Marks every line of the board: rows first, then columns, a column line doubling what it crosses (and the
    /// single marks of that row within two columns). The guest scans in the mirrored order, so that its marks are
    /// the rotation of the master's: it runs the same scan in the rotated coordinates.
    /// </summary>
    public void AutoCorrectCheck()
    {
        _scanMirrored = !IsMaster;
        for (var y = 0; y < Height; y++) ScanLine(y, horizontal: true);
        for (var x = 0; x < Width; x++) ScanLine(x, horizontal: false);
    }

    // Scan coordinates: the master's own; on the guest the rotated ones, which reverses every scan order.
    private int ScanNum(int x, int y) => _scanMirrored ? _num[Width - 1 - x, Height - 1 - y] : _num[x, y];

    private ref int ScanMark(int x, int y) =>
        ref _scanMirrored ? ref _marks[Width - 1 - x, Height - 1 - y] : ref _marks[x, y];

    /// <summary>Scans one row (or column) for runs of three or more and marks each run where it ends.</summary>
    private void ScanLine(int line, bool horizontal)
    {
        var length = horizontal ? Width : Height;
        int NumAt(int i) => horizontal ? ScanNum(i, line) : ScanNum(line, i);
        var run = NumAt(0);
        var n = 0;
        for (var i = 1; i < length; i++)
        {
            var v = NumAt(i);
            if (v == Empty)
            {
                if (n >= 2) MarkRun(line, i - 1, n, horizontal);
                n = 0;
                run = Empty;
            }
            else if (v == run)
            {
                n++;
                if (i == length - 1 && n >= 2) MarkRun(line, i, n, horizontal);
            }
            else
            {
                if (n >= 2) MarkRun(line, i - 1, n, horizontal);
                n = 0;
                run = v;
            }
        }
    }

    /// <summary>Marks the run of n + 1 pieces ending at <paramref name="end"/>; a column run doubles the row marks it crosses.</summary>
    private void MarkRun(int line, int end, int n, bool horizontal)
    {
        var weight = n >= 3 ? 2 : 1;
        if (horizontal)
        {
            for (var x = end - n; x <= end; x++) ScanMark(x, line) = weight;
            return;
        }
        var column = line;
        for (var y = end - n; y <= end; y++)
        {
            var mark = ScanMark(column, y);
            if (mark == 2) weight = 2;
            else if (mark == 1)
            {
                weight = 2;
                for (var x = Math.Max(column - 2, 0); x <= Math.Min(column + 2, Width - 1); x++)
                    if (ScanMark(x, y) == 1) ScanMark(x, y) = 2;
            }
        }
        for (var y = end - n; y <= end; y++) ScanMark(column, y) = weight;
    }

    /// <summary>True when the acting side's knight stands on the opponent's back row.</summary>
    public bool KnightOnBackRow(bool playerTurn)
    {
        var (_, y) = KnightCell(playerTurn);
        return y == (playerTurn ? Height - 1 : 0);
    }
}
