namespace VaultKnights.Backend.Store;

/// <summary>The bytes one write stores, counted against <see cref="TreeLimits.MaxWriteBytes"/> as its rows are made.</summary>
internal sealed class WriteBudget
{
    public WriteBudget(TreeLimits limits) => Limits = limits;

    public TreeLimits Limits { get; }

    public long Bytes { get; private set; }

    public void Add(int bytes)
    {
        Bytes += bytes;
        if (Bytes > Limits.MaxWriteBytes)
            throw new TreeLimitException(nameof(TreeLimits.MaxWriteBytes), $"The write stores more than {Limits.MaxWriteBytes} bytes");
    }
}
