namespace VaultKnights.Game.Board;

// A board taken up in the course of a match: the device comes back to a running match.
public partial class ElementsController
{
    /// <summary>The refill colours the refills run through, in order.</summary>
    internal IReadOnlyList<int> FillSequence => _model.FillSequence;

    /// <summary>Stands the board of a running match and its pieces (<see cref="BoardModel.Restore"/>).</summary>
    internal void RestoreBoard(int[] cells, (int X, int Y) player, (int X, int Y) other, IReadOnlyList<int> fill, int fillCnt, int fireCnt)
    {
        _model.Restore(cells, player, other, fill, fillCnt, fireCnt);
        ShowFirstBoard();
    }
}
