namespace VaultKnights.Game.Board;

// What a skill or an item does to the board: cells to break, an exchange of two cells, random target cells.
public sealed partial class BoardModel
{
    /// <summary>Marks the listed cells (pairs x, y) for breaking with weight 1, leaving knights alone.</summary>
    public void MarkCells(int[] cells)
    {
        for (var i = 0; i + 1 < cells.Length; i += 2)
        {
            int x = cells[i], y = cells[i + 1];
            // Lists also come from the other device: a cell off the board is skipped.
            if (!IsInside(x, y) || IsKnight(x, y)) continue;
            _marks[x, y] = 1;
        }
    }

    /// <summary>
    /// Exchanges the pieces of two cells given as x0, y0, x1, y1 (any two cells, a knight included) and marks
    /// the lines the exchange made through either block. False, with the board unchanged, for any other list.
    /// </summary>
    public bool SkillSwap(int[]? cells)
    {
        if (cells is not { Length: 4 } || !IsInside(cells[0], cells[1]) || !IsInside(cells[2], cells[3])) return false;
        int x0 = cells[0], y0 = cells[1], x1 = cells[2], y1 = cells[3];
        Switch(x0, y0, x1, y1);
        if (!IsKnight(x0, y0)) CorrectCheck(x0, y0);
        if (!IsKnight(x1, y1)) CorrectCheck(x1, y1);
        return true;
    }

    /// <summary><paramref name="count"/> distinct random cells that hold no knight, as pairs x, y.</summary>
    public int[] RandomCells(int count)
    {
        if (count <= 0) return Array.Empty<int>();
        count = Math.Min(count, CellCount - 2); // the board has 46 blocks
        var chosen = new List<int>(count * 2);
        var taken = new bool[Width, Height];
        while (chosen.Count < count * 2)
        {
            var x = _random.Range(0, Width);
            var y = _random.Range(0, Height);
            if (IsKnight(x, y) || taken[x, y]) continue;
            taken[x, y] = true;
            chosen.Add(x);
            chosen.Add(y);
        }
        return chosen.ToArray();
    }
}
