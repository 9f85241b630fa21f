namespace VaultKnights.Game.Board;

// The move search and the computer's swap choice.
public partial class ElementsController
{
    /// <summary>The window the last move search found: its column, row and kind.</summary>
    internal (int x, int y, int dir) AiMove => _model.AiMove;

    /// <summary>
    /// Searches the board, row by row from the home row, for a window where one swap makes a line; remembers the
    /// first one found for the computer. The remembered window is kept when no move exists.
    /// </summary>
    public bool MoveCheck() => _model.MoveCheck();

    /// <summary>The swap (x, y, dirX, dirY) that plays the window the last move search found.</summary>
    public int[] AICheck() => _model.AICheck();
}
