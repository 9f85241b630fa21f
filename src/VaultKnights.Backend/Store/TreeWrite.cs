using System.Text.Json.Nodes;

namespace VaultKnights.Backend.Store;

/// <summary>
/// One write to the tree, checked and turned into rows before any store is touched, then applied to a store's rows in
/// its transaction: every ancestor made a container (missing ones become objects, a value in the way gives way), a new
/// array element at most <see cref="TreeLimits.ArrayIndexSlack"/> past the end, the account's quota checked last.
/// </summary>
internal sealed class TreeWrite
{
    private TreeWrite(List<(TreePath Path, List<TreeRow> Rows)> targets, TreePath? quotaNode)
    {
        Targets = targets;
        QuotaNode = quotaNode;
    }

    /// <summary>The subtrees replaced and their new rows (none: the subtree is removed).</summary>
    public IReadOnlyList<(TreePath Path, List<TreeRow> Rows)> Targets { get; }

    public TreePath? QuotaNode { get; }

    public bool IsEmpty => Targets.Count == 0;

    public static TreeWrite ForSet(TreePath path, JsonNode? value, TreePath? quotaNode, TreeLimits limits, long nowMs)
    {
        var rows = new List<TreeRow>();
        TreeRows.Flatten(path, value, nowMs, rows, new WriteBudget(limits));
        return new TreeWrite([(path, rows)], quotaNode);
    }

    public static TreeWrite ForUpdate(TreePath node, IReadOnlyDictionary<TreePath, JsonNode?> children, TreePath? quotaNode, TreeLimits limits, long nowMs)
    {
        if (children.Count > limits.MaxUpdateChildren)
            throw new TreeLimitException(nameof(TreeLimits.MaxUpdateChildren), $"The update names {children.Count} paths; one update may name at most {limits.MaxUpdateChildren}");
        CheckNoOverlap(children.Keys);
        var budget = new WriteBudget(limits);
        var targets = new List<(TreePath Path, List<TreeRow> Rows)>();
        foreach (var (relative, value) in children)
        {
            if (relative.IsRoot) throw new TreeStoreException("An update path may not be empty");
            var path = node.Append(relative);
            var rows = new List<TreeRow>();
            TreeRows.Flatten(path, value, nowMs, rows, budget);
            targets.Add((path, rows));
        }
        return new TreeWrite(targets, quotaNode);
    }

    private static void CheckNoOverlap(IEnumerable<TreePath> paths)
    {
        var list = paths.ToList();
        for (var i = 0; i < list.Count; i++)
            for (var j = 0; j < list.Count; j++)
                if (i != j && list[i].IsSameOrBelow(list[j]))
                    throw new TreeStoreException($"Update paths overlap: '{list[j]}' and '{list[i]}'");
    }

    /// <summary>Applies the write; throws (and the caller's transaction must roll back) when a limit refuses it.</summary>
    public void ApplyTo(ITreeRows store, TreeLimits limits)
    {
        foreach (var (path, rows) in Targets)
        {
            store.DeleteSubtree(path);
            if (rows.Count == 0) continue;
            EnsureAncestors(store, limits, path);
            foreach (var row in rows) store.Insert(row);
        }
        CheckQuota(store, limits);
    }

    private static void EnsureAncestors(ITreeRows store, TreeLimits limits, TreePath path)
    {
        var chain = new List<TreePath>();
        for (var p = path.Parent; !p.IsRoot; p = p.Parent) chain.Add(p);
        chain.Reverse();
        for (var i = 0; i < chain.Count; i++)
        {
            var ancestor = chain[i];
            var childKey = i + 1 < chain.Count ? chain[i + 1].Key : path.Key;
            var kind = store.KindAt(ancestor);
            if (kind == null) store.Insert(new TreeRow(ancestor.Text, NodeKind.Object, null));
            else if (kind == NodeKind.Value) store.SetKind(ancestor, NodeKind.Object);
            else if (kind == NodeKind.Array && !TreePath.IsIndex(childKey, out _)) store.SetKind(ancestor, NodeKind.Object);
            else if (kind == NodeKind.Array && TreePath.IsIndex(childKey, out var index)) CheckIndex(store, limits, ancestor, index);
        }
    }

    private static void CheckIndex(ITreeRows store, TreeLimits limits, TreePath array, int index)
    {
        // Cheap first: an index inside the slack of the element count can never be a jump.
        if (index < limits.ArrayIndexSlack) return;
        var length = store.ArrayLength(array);
        if (index <= length + limits.ArrayIndexSlack) return;
        throw new TreeLimitException(nameof(TreeLimits.ArrayIndexSlack),
            $"'{array}/{index}' lies past the end of '{array}' (length {length}); a write may add elements at most {limits.ArrayIndexSlack} past it");
    }

    private void CheckQuota(ITreeRows store, TreeLimits limits)
    {
        if (QuotaNode == null) return;
        var (nodes, bytes) = store.Measure(QuotaNode);
        if (nodes > limits.MaxNodesPerAccount)
            throw new TreeLimitException(nameof(TreeLimits.MaxNodesPerAccount),
                $"'{QuotaNode}' would hold {nodes} nodes; an account may hold at most {limits.MaxNodesPerAccount}");
        if (bytes > limits.MaxBytesPerAccount)
            throw new TreeLimitException(nameof(TreeLimits.MaxBytesPerAccount),
                $"'{QuotaNode}' would hold {bytes} bytes; an account may hold at most {limits.MaxBytesPerAccount}");
    }
}
