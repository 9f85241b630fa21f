namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// The field changes of a write still to be explained. An action takes off what it explains (a price, a grant, a
/// level); whatever is left at the end is a change nothing justified.
/// </summary>
public sealed class Ledger
{
    private readonly Dictionary<string, long> _left;

    public Ledger(IEnumerable<KeyValuePair<string, long>> changes) => _left = new Dictionary<string, long>(changes, StringComparer.Ordinal);

    public long Of(string field) => _left.GetValueOrDefault(field);

    /// <summary>A copy to try an explanation on; <see cref="Adopt"/> keeps what it took.</summary>
    public Ledger Copy() => new(_left);

    public void Adopt(Ledger trial)
    {
        _left.Clear();
        foreach (var (field, change) in trial._left) _left[field] = change;
    }

    public bool IsEmpty => _left.Count == 0;

    public IEnumerable<string> Fields => _left.Keys;

    /// <summary>Takes a field's change when it lies from <paramref name="min"/> to <paramref name="max"/>; else why not.</summary>
    public string? Take(string field, long min, long max)
    {
        var change = Of(field);
        if (change < min || change > max)
            return min == max ? $"\"{field}\" changes by {change} where {min} is due" : $"\"{field}\" changes by {change}, outside {min} to {max}";
        _left.Remove(field);
        return null;
    }

    public string? Take(string field, long exact) => Take(field, exact, exact);

    /// <summary>Takes every expected change at once; the first that does not fit is the reason.</summary>
    public string? Take(Expected expected)
    {
        foreach (var (field, (min, max)) in expected.Ranges)
            if (Take(field, min, max) is { } wrong) return wrong;
        return null;
    }

    /// <summary>The first change left unexplained, in words, or null when none is.</summary>
    public string? Leftover(string action)
    {
        if (_left.Count == 0) return null;
        var field = _left.Keys.Order(StringComparer.Ordinal).First();
        return $"\"{field}\" changes by {_left[field]}, which {action} does not give";
    }
}

/// <summary>What an action should change, field by field: an exact amount or a range, summed when two parts touch one field.</summary>
public sealed class Expected
{
    private readonly Dictionary<string, (long Min, long Max)> _ranges = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, (long Min, long Max)> Ranges => _ranges;

    public Expected Add(string field, long min, long max)
    {
        var (a, b) = _ranges.GetValueOrDefault(field);
        _ranges[field] = (a + min, b + max);
        return this;
    }

    public Expected Add(string field, long exact) => Add(field, exact, exact);
}
