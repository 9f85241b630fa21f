namespace VaultKnights.Game.Board;

// The shuffle: recolouring on the deciding device, the received colours on the guest.
public sealed partial class BoardModel
{
    private int _shuffleCnt;

    /// <summary>A shuffle is in progress; it lets the line removal after a shuffle shuffle again.</summary>
    public bool IsShuffling { get; private set; }

    /// <summary>Recolourings of the shuffle in progress.</summary>
    public int ShuffleCnt => _shuffleCnt;

    /// <summary>
    /// Deciding device: gives every block a new colour (knights stay), recolours lines away and shuffles again
    /// until a move exists. The outermost shuffle in play returns the final board column by column (entry
    /// x × 8 + y); a nested one, or one while the first board is being built, returns none.
    /// </summary>
    public int[]? Shuffle()
    {
        _log.Info("셔플");
        var s = _shuffleCnt;
        IsShuffling = true;
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                if (_num[x, y] is Empty or >= Knight) continue;
                _num[x, y] = _random.Range(0, Colours);
            }
        }
        _shuffleCnt++;
        MatchCheck();
        if (_shuffleCnt == s + 1)
        {
            // No nested shuffle ran: this is the final board.
            for (var x = 0; x < Width; x++)
                for (var y = 0; y < Height; y++)
                    _firstSpawnElem[x * Height + y] = _num[x, y];
        }
        return s != 0 || !IsSetting ? null : _firstSpawnElem;
    }

    /// <summary>The shuffle's blocks are back on their cells: the next shuffle starts afresh.</summary>
    public void EndShuffle()
    {
        IsShuffling = false;
        _shuffleCnt = 0;
    }

    /// <summary>
    /// Guest: why the master's shuffle colours (in its order, read here from (5, 7) backwards) do not fit this
    /// board, which needs a block colour for every block cell; null when they fit.
    /// </summary>
    public string? ShuffleMisfit(int[] colours)
    {
        var i = 0;
        for (var x = Width - 1; x >= 0; x--)
            for (var y = Height - 1; y >= 0; y--, i++)
                if (!IsKnight(x, y) && colours[i] >= Knight) return $"entry {i} is {colours[i]}, not a block colour, at the block of cell ({x}, {y})";
        return null;
    }

    /// <summary>Guest: gives the blocks the master's shuffle colours that <see cref="ShuffleMisfit"/> found fitting.</summary>
    public void ApplyShuffle(int[] colours)
    {
        var i = 0;
        for (var x = Width - 1; x >= 0; x--)
        {
            for (var y = Height - 1; y >= 0; y--, i++)
            {
                if (_num[x, y] is Empty or >= Knight) continue; // knights still advance the index
                _num[x, y] = colours[i];
            }
        }
    }
}
