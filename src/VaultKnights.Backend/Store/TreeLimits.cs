namespace VaultKnights.Backend.Store;

/// <summary>
/// What one client may make the tree hold. Every write is checked against these before it is stored, so no
/// request, however it is formed, can make a later read of a profile expensive. On a server they are the
/// per-account quotas; a settings file may change them (an unset member keeps its default).
/// </summary>
public sealed record TreeLimits
{
    public static TreeLimits Default { get; } = new();

    /// <summary>How far past its current end one write may put an array element (a write extends, it does not jump).</summary>
    public int ArrayIndexSlack { get; init; } = 16;

    /// <summary>Deepest node a write may create, counted in path segments from the root; no deeper node could be addressed.</summary>
    public int MaxDepth { get; init; } = TreePath.MaxDepth;

    /// <summary>Largest single value, in bytes of its JSON text.</summary>
    public int MaxValueBytes { get; init; } = 4 * 1024;

    /// <summary>Largest write, in bytes of all the keys and values it stores.</summary>
    public int MaxWriteBytes { get; init; } = 256 * 1024;

    /// <summary>Most paths one multi-path update may name.</summary>
    public int MaxUpdateChildren { get; init; } = 256;

    /// <summary>Most nodes one account's profile may hold (a new profile holds about 150).</summary>
    public int MaxNodesPerAccount { get; init; } = 2_000;

    /// <summary>Most bytes one account's profile may hold, its paths below the profile and its values (a new profile holds about 2,500).</summary>
    public int MaxBytesPerAccount { get; init; } = 256 * 1024;

    /// <summary>Throws when a limit is one no store could work with (a settings file said 0, say).</summary>
    public TreeLimits Validated()
    {
        Require(ArrayIndexSlack >= 0, nameof(ArrayIndexSlack), "at least 0");
        Require(MaxDepth is >= 2 and <= TreePath.MaxDepth, nameof(MaxDepth), $"between 2 and {TreePath.MaxDepth}");
        Require(MaxValueBytes >= 64, nameof(MaxValueBytes), "at least 64");
        Require(MaxWriteBytes >= MaxValueBytes, nameof(MaxWriteBytes), $"at least {nameof(MaxValueBytes)}");
        Require(MaxUpdateChildren >= 1, nameof(MaxUpdateChildren), "at least 1");
        Require(MaxNodesPerAccount >= 100, nameof(MaxNodesPerAccount), "at least 100");
        Require(MaxBytesPerAccount >= MaxValueBytes, nameof(MaxBytesPerAccount), $"at least {nameof(MaxValueBytes)}");
        return this;
    }

    private static void Require(bool holds, string name, string rule)
    {
        if (!holds) throw new ArgumentException($"The store limit {name} must be {rule}.", name);
    }
}
