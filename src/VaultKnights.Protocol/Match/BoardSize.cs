namespace VaultKnights.Protocol.Match;

/// <summary>
/// The board both devices play on, as the match messages and the match records name its cells: x from 0 to
/// <see cref="Columns"/> - 1, y from 0 to <see cref="Rows"/> - 1, a cell's piece a block colour from 0 to
/// <see cref="BlockColours"/> - 1 or the knight after them.
/// </summary>
public static class BoardSize
{
    public const int Columns = 6;
    public const int Rows = 8;
    public const int CellCount = Columns * Rows;

    /// <summary>Pieces 0 to 4 are the block colours; the knight is the piece after them.</summary>
    public const int BlockColours = 5;
}
