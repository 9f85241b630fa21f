using VaultKnights.Game.Board;

namespace VaultKnights.Game.Online;

/// <summary>
/// The rules every first board follows, checked on the one the master sends: each knight on its own back row
/// (the master's on row 0, the guest's on row 7) in columns 1 to 4, the two in opposite halves (columns 1–2
/// against 3–4), and no line of three equal blocks. A board that breaks them was not made by the spawn.
/// </summary>
public static class FirstBoardRules
{
    private const int Columns = ElementsController.X_Gridsize;
    private const int Rows = ElementsController.Y_Gridsize;
    private const int Knight = ElementsController.KnightNum;

    /// <param name="cells">The master's board, entry y × 6 + x; already of the right length and range.</param>
    /// <returns>Null when the board follows the rules, else the first rule it breaks.</returns>
    public static string? Check(IReadOnlyList<int> cells)
    {
        int At(int x, int y) => cells[y * Columns + x];
        var knights = new List<(int X, int Y)>();
        for (var y = 0; y < Rows; y++)
            for (var x = 0; x < Columns; x++)
                if (At(x, y) == Knight) knights.Add((x, y));
        if (knights.Count != 2) return $"first board holds {knights.Count} knights instead of 2";
        var (master, guest) = (knights[0], knights[1]);
        if (master.Y != 0 || guest.Y != Rows - 1) return $"knights at rows {master.Y} and {guest.Y}, not on the back rows 0 and {Rows - 1}";
        if (master.X is < 1 or > 4 || guest.X is < 1 or > 4) return $"knights at columns {master.X} and {guest.X}, not within 1..4";
        if (master.X <= 2 == guest.X <= 2) return $"knights at columns {master.X} and {guest.X} stand in the same half";
        for (var y = 0; y < Rows; y++)
            for (var x = 0; x < Columns; x++)
            {
                var c = At(x, y);
                if (c == Knight) continue;
                if (x + 2 < Columns && At(x + 1, y) == c && At(x + 2, y) == c) return $"first board has a line at ({x}, {y}) across";
                if (y + 2 < Rows && At(x, y + 1) == c && At(x, y + 2) == c) return $"first board has a line at ({x}, {y}) upward";
            }
        return null;
    }
}
