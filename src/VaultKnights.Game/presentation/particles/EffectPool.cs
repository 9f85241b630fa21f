namespace VaultKnights.Game.Presentation.Particles;

/// <summary>
/// A fixed set of ready copies of one effect used in turn: each request takes the next copy, and after the last
/// one the first is used again, cutting short whatever it was still playing. Effects that come faster than a
/// copy plays thus never pile up.
/// </summary>
public sealed class EffectPool<T> where T : class
{
    private readonly T[] _copies;

    /// <param name="size">How many copies; at least one.</param>
    /// <param name="create">Makes copy number i.</param>
    public EffectPool(int size, Func<int, T> create)
    {
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size), size, "A pool needs at least one copy.");
        ArgumentNullException.ThrowIfNull(create);
        _copies = new T[size];
        for (var i = 0; i < size; i++) _copies[i] = create(i);
    }

    public int Count => _copies.Length;

    /// <summary>The copy the next request will take.</summary>
    public int NextIndex { get; private set; }

    public IReadOnlyList<T> Copies => _copies;

    /// <summary>Takes the next copy in turn.</summary>
    public T Next()
    {
        var copy = _copies[NextIndex];
        NextIndex = (NextIndex + 1) % _copies.Length;
        return copy;
    }
}
