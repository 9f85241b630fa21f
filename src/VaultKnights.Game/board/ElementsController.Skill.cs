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
        _model.MarkCells(SkillElemBuffer ?? Array.Empty<int>());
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
        if (!_model.SkillSwap(list))
        {
            Log.Error($"SelectSwap skipped: the target list is not two cells ({string.Join(", ", list ?? Array.Empty<int>())})");
            return;
        }
        int x0 = list![0], y0 = list[1], x1 = list[2], y1 = list[3];
        ShowSwitch(x0, y0, x1, y1);
        AnimateSkillSwap(_battleZone[x0, y0], _battleZone[x1, y1]);
    }

    /// <summary><paramref name="elemCount"/> distinct random cells that hold no knight, as pairs x, y.</summary>
    public int[] GetRandomElemPos(int elemCount) => _model.RandomCells(elemCount);
}
