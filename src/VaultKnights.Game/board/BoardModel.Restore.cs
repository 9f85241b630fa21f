namespace VaultKnights.Game.Board;

// A board taken up in the course of a match: the device comes back to a running match.
public sealed partial class BoardModel
{
    /// <summary>The refill colours the refills run through, in order.</summary>
    public IReadOnlyList<int> FillSequence => _fillElem;

    /// <summary>
    /// Stands the board of a running match: <paramref name="cells"/> in this device's view (entry y × 6 + x, block
    /// colours; the knights' cells are given apart), the refill sequence and where it stood, and the turn's damage.
    /// The other device decides the shuffles from now on: it kept the match while this one was away.
    /// </summary>
    public void Restore(int[] cells, (int X, int Y) player, (int X, int Y) other, IReadOnlyList<int> fill, int fillCnt, int fireCnt)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if ((x, y) == player) PutKnight(true, x, y);
                else if ((x, y) == other) PutKnight(false, x, y);
                else PutBlock(cells[y * Width + x], x, y);
            }
        }
        for (var i = 0; i < _fillElem.Length; i++) _fillElem[i] = fill[i];
        FillCnt = fillCnt;
        FireCnt = fireCnt;
        IsMaster = false;
        MoveCheck(); // remembers the first move for the computer
        IsSetting = true;
    }
}
