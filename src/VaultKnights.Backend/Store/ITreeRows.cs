namespace VaultKnights.Backend.Store;

/// <summary>
/// The rows of the tree as one write sees them, inside its transaction: what <see cref="TreeWrite"/> needs to apply
/// the tree's rules, whether the rows sit in SQLite or were loaded from PostgreSQL documents.
/// </summary>
internal interface ITreeRows
{
    NodeKind? KindAt(TreePath path);

    /// <summary>Makes the node at <paramref name="path"/> a container of that kind (its value, if any, is dropped).</summary>
    void SetKind(TreePath path, NodeKind kind);

    void Insert(TreeRow row);

    /// <summary>Removes the node and everything below it.</summary>
    void DeleteSubtree(TreePath path);

    /// <summary>One past the highest index among the array's own elements.</summary>
    int ArrayLength(TreePath array);

    /// <summary>How many nodes the subtree holds and how many bytes its paths (below it) and values take.</summary>
    (long Nodes, long Bytes) Measure(TreePath node);
}
