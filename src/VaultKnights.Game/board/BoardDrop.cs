namespace VaultKnights.Game.Board;

/// <summary>
/// A piece settling in its column after a clear, in the order the push moved them: a piece of the board going from
/// row <see cref="FromY"/> to row <see cref="ToY"/>, or (<see cref="IsRefill"/>) a new block of
/// <see cref="Colour"/> entering <see cref="Distance"/> rows beyond the acting side's edge. A column's pushed
/// pieces come first, then its new blocks; every new block of a column enters from the same distance.
/// </summary>
public readonly record struct BoardDrop(int X, int FromY, int ToY, int Colour, bool IsRefill)
{
    public int Distance => Math.Abs(ToY - FromY);
}
