using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Board;

// Swaps, the line check through one cell, the whole-board line search and the back-row check.
public partial class ElementsController
{
    private readonly List<CorrectPos> _vertical = new(4);
    private readonly List<CorrectPos> _horizontal = new(4);

    /// <summary>
    /// Swaps the piece at (x, y) with its neighbour in direction (dirX, dirY) when that makes a line, marking it;
    /// otherwise plays the refused swap and leaves the board as it was. <paramref name="isReSwap"/> is not used.
    /// </summary>
    public bool SwapElement(int x, int y, int dirX, int dirY, bool isReSwap)
    {
        int tx = x + dirX, ty = y + dirY;
        if (!IsInside(tx, ty)) return false;
        // Swaps also arrive from the other device: a cell off the board or a piece that is not a neighbour is refused.
        if (!IsInside(x, y) || Math.Abs(dirX) + Math.Abs(dirY) != 1) return false;
        var first = _battleZone[x, y];
        var second = _battleZone[tx, ty];
        if (first == null || second == null) return false;

        Switch(x, y, tx, ty);
        var a = CorrectCheck(x, y);
        var b = CorrectCheck(tx, ty);
        Device.Get<AudioManager>()?.OnSwap();
        if (a || b)
        {
            AnimateSwap(first, second);
            return true;
        }
        Switch(x, y, tx, ty);
        AnimateRefusedSwap(first, second);
        return false;
    }

    /// <summary>Exchanges two pieces in the grid and in their cells; their world positions are the caller's animation.</summary>
    public void Switch(int x, int y, int targetX, int targetY)
    {
        var a = _battleZone[x, y];
        var b = _battleZone[targetX, targetY];
        _battleZone[x, y] = b;
        _battleZone[targetX, targetY] = a;
        a?.SetElementPos(targetX, targetY);
        b?.SetElementPos(x, y);
    }

    /// <summary>
    /// Marks the lines through cell (x, y), looking two cells each way. A line of four or more, or a line crossing
    /// another one in this cell, weighs 2; the cell itself gets the larger weight. False when no line passes.
    /// </summary>
    public bool CorrectCheck(int x, int y)
    {
        var c = Num(x, y);
        _vertical.Clear();
        Collect(_vertical, x, y, 0, 1, c);
        Collect(_vertical, x, y, 0, -1, c);
        var hasVertical = _vertical.Count >= 2;
        var wv = 1;
        if (hasVertical)
        {
            if (_vertical.Count >= 3 || CountRun(x, y, -1, c) + CountRun(x, y, 1, c) >= 2) wv = 2;
            foreach (var p in _vertical) _correctElements[p.x, p.y] = wv;
        }

        _horizontal.Clear();
        Collect(_horizontal, x, y, -1, 0, c);
        Collect(_horizontal, x, y, 1, 0, c);
        var hasHorizontal = _horizontal.Count >= 2;
        var wh = 1;
        if (hasHorizontal)
        {
            if (_horizontal.Count >= 3 || hasVertical) wh = 2;
            foreach (var p in _horizontal) _correctElements[p.x, p.y] = wh;
        }

        if (!hasVertical && !hasHorizontal) return false;
        _correctElements[x, y] = Math.Max(wv, wh);
        return true;
    }

    /// <summary>Collects up to two cells of number <paramref name="c"/> from (x, y) in one direction, stopping at the first other.</summary>
    private void Collect(List<CorrectPos> cells, int x, int y, int dx, int dy, int c)
    {
        for (var step = 1; step <= 2; step++)
        {
            int cx = x + dx * step, cy = y + dy * step;
            if (!IsInside(cx, cy) || Num(cx, cy) != c) return;
            cells.Add(new CorrectPos(cx, cy));
        }
    }

    private int CountRun(int x, int y, int dx, int c)
    {
        var n = 0;
        for (var step = 1; step <= 2; step++)
        {
            var cx = x + dx * step;
            if (cx < 0 || cx >= X_Gridsize || Num(cx, y) != c) break;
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
        _scanMirrored = !_isMasterClient;
        for (var y = 0; y < Y_Gridsize; y++) ScanLine(y, horizontal: true);
        for (var x = 0; x < X_Gridsize; x++) ScanLine(x, horizontal: false);
    }

    private bool _scanMirrored;

    // Scan coordinates: the master's own; on the guest the rotated ones, which reverses every scan order.
    private int ScanNum(int x, int y) => _scanMirrored ? Num(X_Gridsize - 1 - x, Y_Gridsize - 1 - y) : Num(x, y);

    private ref int ScanMark(int x, int y) =>
        ref _scanMirrored ? ref _correctElements[X_Gridsize - 1 - x, Y_Gridsize - 1 - y] : ref _correctElements[x, y];

    /// <summary>Scans one row (or column) for runs of three or more and marks each run where it ends.</summary>
    private void ScanLine(int line, bool horizontal)
    {
        var length = horizontal ? X_Gridsize : Y_Gridsize;
        int NumAt(int i) => horizontal ? ScanNum(i, line) : ScanNum(line, i);
        var run = NumAt(0);
        var n = 0;
        for (var i = 1; i < length; i++)
        {
            var v = NumAt(i);
            if (v == -1)
            {
                if (n >= 2) MarkRun(line, i - 1, n, horizontal);
                n = 0;
                run = -1;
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
                for (var x = Math.Max(column - 2, 0); x <= Math.Min(column + 2, X_Gridsize - 1); x++)
                    if (ScanMark(x, y) == 1) ScanMark(x, y) = 2;
            }
        }
        for (var y = end - n; y <= end; y++) ScanMark(column, y) = weight;
    }

    /// <summary>
    /// The back-row check: the acting side's knight on the opponent's back row jumps onto the opponent's safe from
    /// round 3 on. True when the jump started.
    /// </summary>
    public bool KnightTouchCheck()
    {
        var turn = IsPlayerTurn;
        var knight = turn ? _playerKnight : _otherKnight;
        var row = turn ? Y_Gridsize - 1 : 0;
        var hit = false;
        for (var x = 0; x < X_Gridsize && !hit; x++) hit = ReferenceEquals(_battleZone[x, row], knight);
        if (!hit) return false;
        if (Device.Get<GameManager>()!.CurrentRound < 3) return false;
        knight.TowerAttack(turn);
        return true;
    }
}
