namespace VaultKnights.Game.Match;

/// <summary>
/// The target lists ("SetElem") the other device sends for its skills and items, kept in the order they came,
/// one per action of that side that waits for one. A list is taken only while such an action is owed one and
/// is no longer than that action can use; none outlives the turn.
/// </summary>
internal sealed class TargetLists
{
    // The most entries each owed action can take, oldest first; the lists that came, oldest first.
    private readonly List<int> _owed = new();
    private readonly Queue<int[]> _arrived = new();

    /// <summary>Owed actions still without their list.</summary>
    public int Waiting => _owed.Count - _arrived.Count;

    /// <summary>A skill or item of the other side came that will wait for a list of at most <paramref name="maxEntries"/>.</summary>
    public void Expect(int maxEntries)
    {
        if (maxEntries > 0) _owed.Add(maxEntries);
    }

    /// <summary>Keeps a list that came, or says why it must be dropped.</summary>
    public string? Offer(int[] list)
    {
        if (list.Length == 0) return "an empty target list";
        if (_arrived.Count >= _owed.Count) return "no skill or item of the opponent waits for a target list";
        var max = _owed[_arrived.Count];
        if (list.Length > max) return $"a target list of {list.Length} entries where at most {max} can be used";
        _arrived.Enqueue((int[])list.Clone());
        return null;
    }

    /// <summary>
    /// The oldest owed action takes its list of exactly <paramref name="entries"/> entries, when it has come; a
    /// list of another length is dropped (<paramref name="dropped"/> says why) and the action goes on waiting.
    /// </summary>
    public bool TryTake(int entries, out int[] list, out string? dropped)
    {
        list = Array.Empty<int>();
        dropped = null;
        if (_arrived.Count == 0) return false;
        var head = _arrived.Dequeue();
        if (head.Length != entries)
        {
            dropped = $"a target list of {head.Length} entries where this skill needs {entries}";
            return false;
        }
        _owed.RemoveAt(0);
        list = head;
        return true;
    }

    /// <summary>The oldest owed action needs no list after all, or decided its own: it is owed nothing more.</summary>
    public void Forgo()
    {
        if (_owed.Count == 0) return;
        // A list that came is the next action's: this one would have taken it first.
        _owed.RemoveAt(0);
    }

    /// <summary>Forgets everything; returns how many lists that came were never used.</summary>
    public int Clear()
    {
        var unused = _arrived.Count;
        _owed.Clear();
        _arrived.Clear();
        return unused;
    }
}
