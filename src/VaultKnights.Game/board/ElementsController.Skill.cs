namespace VaultKnights.Game.Board;

// The target list of a skill or an item and the two operations that consume it.
public partial class ElementsController
{
    /// <summary>Cells chosen by the skill or item in progress, as pairs x, y; none between skills.</summary>
    public int[]? SkillElemBuffer { get; private set; }

    /// <summary>Keeps a copy of a decided or received target list.</summary>
    public void SetSkillElem(int[] skillElem) => SkillElemBuffer = (int[])skillElem.Clone();

    /// <summary>At a turn change no list is carried over.</summary>
    public void ForgetSkillElem() => SkillElemBuffer = null;

    /// <summary>Marks the listed cells for breaking (weight 1), leaving knights alone, and empties the list.</summary>
    public void SkillClear()
    {
        var list = SkillElemBuffer ?? Array.Empty<int>();
        for (var i = 0; i + 1 < list.Length; i += 2)
        {
            int x = list[i], y = list[i + 1];
            // Lists also come from the other device: a cell off the board is skipped.
            if (!IsInside(x, y) || IsKnightPos(x, y)) continue;
            _correctElements[x, y] = 1;
        }
        SkillElemBuffer = null;
    }

    /// <summary>
    /// Exchanges the two listed pieces (any two cells, a knight included), marks lines the exchange made and
    /// lets both pieces jump to their new cells. Empties the list.
    /// </summary>
    public void SelectSwap()
    {
        var list = SkillElemBuffer;
        SkillElemBuffer = null;
        if (list is not { Length: 4 } || !IsInside(list[0], list[1]) || !IsInside(list[2], list[3]))
        {
            Log.Error($"SelectSwap skipped: the target list is not two cells ({string.Join(", ", list ?? Array.Empty<int>())})");
            return;
        }
        int x0 = list[0], y0 = list[1], x1 = list[2], y1 = list[3];
        Switch(x0, y0, x1, y1);
        if (!IsKnightPos(x0, y0)) CorrectCheck(x0, y0);
        if (!IsKnightPos(x1, y1)) CorrectCheck(x1, y1);
        AnimateSkillSwap(_battleZone[x0, y0], _battleZone[x1, y1]);
    }

    /// <summary><paramref name="elemCount"/> distinct random cells that hold no knight, as pairs x, y.</summary>
    public int[] GetRandomElemPos(int elemCount)
    {
        if (elemCount <= 0) return Array.Empty<int>();
        var count = Math.Min(elemCount, CellCount - 2); // the board has 46 blocks
        var chosen = new List<int>(count * 2);
        var taken = new bool[X_Gridsize, Y_Gridsize];
        while (chosen.Count < count * 2)
        {
            var x = Device.GameRandom.Range(0, X_Gridsize);
            var y = Device.GameRandom.Range(0, Y_Gridsize);
            if (IsKnightPos(x, y) || taken[x, y]) continue;
            taken[x, y] = true;
            chosen.Add(x);
            chosen.Add(y);
        }
        return chosen.ToArray();
    }
}
