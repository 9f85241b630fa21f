namespace VaultKnights.Game.Board;

// Clearing marked blocks, pushing the columns together and refilling them.
public sealed partial class BoardModel
{
    private readonly List<ClearedBlock> _cleared = new(CellCount);
    private readonly List<BoardDrop> _drops = new(CellCount);

    /// <summary>
    /// The colour of each new block, asked once per block in the order they enter: the match's refill sequence
    /// unless a board with colours of its own (the tutorial's) replaces it.
    /// </summary>
    public Func<int> RefillColour { get; set; }

    /// <summary>
    /// Breaks every marked block, adding its mark to the damage count, and resets every mark (knights and holes
    /// keep their cell). Counts the broken blocks of <paramref name="gaugeColour"/>, the acting knight's colour.
    /// The result's list is reused by the next clear.
    /// </summary>
    public ClearResult Clear(int gaugeColour)
    {
        _cleared.Clear();
        var gauge = 0;
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                var mark = _marks[x, y];
                if (mark == 0) continue;
                _marks[x, y] = 0;
                var colour = _num[x, y];
                if (colour is Empty or >= Knight) continue; // knights never break
                _num[x, y] = Empty;
                if (colour == gaugeColour) gauge++;
                FireCnt += mark;
                _cleared.Add(new ClearedBlock(x, y, colour, mark));
            }
        }
        return new ClearResult(_cleared, gauge);
    }

    /// <summary>
    /// Closes the gaps of every column away from the acting side and refills them from the acting side's edge.
    /// The opponent's turn walks columns and rows mirrored, so both devices take refill colours in one order.
    /// The returned list is reused by the next push.
    /// </summary>
    public IReadOnlyList<BoardDrop> Push(bool playerTurn)
    {
        _drops.Clear();
        for (var i = 0; i < Width; i++)
        {
            var x = playerTurn ? i : Width - 1 - i;
            int d = 0, f = 0;
            for (var j = 0; j < Height; j++)
            {
                var y = playerTurn ? Height - 1 - j : j;
                if (_num[x, y] == Empty)
                {
                    d += playerTurn ? 1 : -1;
                    f++;
                }
                else if (d != 0)
                {
                    MoveInColumn(x, y, y + d);
                    _drops.Add(new BoardDrop(x, y, y + d, _num[x, y + d], IsRefill: false));
                }
            }
            for (var j = 0; j < f; j++)
            {
                var y = playerTurn ? j : Height - 1 - j;
                var c = RefillColour();
                _num[x, y] = c;
                _drops.Add(new BoardDrop(x, playerTurn ? y - f : y + f, y, c, IsRefill: true));
            }
        }
        return _drops;
    }
}
