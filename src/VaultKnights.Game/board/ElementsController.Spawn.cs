namespace VaultKnights.Game.Board;

// The first board, the guest's rotated copy and the refill colour sequence.
public partial class ElementsController
{
    /// <summary>Deciding device: picks this match's refill sequence, one of the five rows.</summary>
    public int[] CreateFillElem() => _model.CreateFillElem();

    /// <summary>
    /// Deciding device: knights in opposite halves, blocks without repeats side by side, lines recoloured away,
    /// a move guaranteed (shuffling if needed). Returns the board row by row from the home row, knights as 5.
    /// </summary>
    public int[] SpawnElements()
    {
        var first = _model.SpawnElements();
        ShowFirstBoard();
        return first;
    }

    /// <summary>
    /// Guest: builds the board from the master's array (read backwards, which is the 180° rotation) and adopts
    /// the master's refill sequence. A malformed message is logged and dropped; returns whether it was applied.
    /// </summary>
    public bool GuestFirstSpawn(int[] firstElements, int[] fillElem)
    {
        if (_model.GuestFirstSpawn(firstElements, fillElem) is { } fault)
        {
            Log.Error($"GuestSpawn dropped: {fault}");
            return false;
        }
        ShowFirstBoard();
        return true;
    }

    // The knights first, then the blocks row by row from the home row.
    private void ShowFirstBoard()
    {
        var (px, py) = _model.KnightCell(player: true);
        var (ox, oy) = _model.KnightCell(player: false);
        ShowKnight(_playerKnight, px, py);
        ShowKnight(_otherKnight, ox, oy);
        for (var y = 0; y < Y_Gridsize; y++)
            for (var x = 0; x < X_Gridsize; x++)
                if (!_model.IsKnight(x, y)) ShowBlock(_model.Num(x, y), x, y);
    }

    /// <summary>The colour the next refilled block will get, without using it up.</summary>
    public int GetRandomValue() => _model.GetRandomValue();

    /// <summary>Uses up the next refill colour.</summary>
    protected virtual int NextFillColour() => _model.NextFillColour();
}
