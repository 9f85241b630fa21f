using System.Text.Json.Nodes;

namespace VaultKnights.Backend.Store;

/// <summary>
/// What the tree stores share: the clock and the limits, and writes checked and turned into rows (<see cref="TreeWrite"/>)
/// before the store applies them in one transaction of its own.
/// </summary>
public abstract class TreeStoreBase : IJsonTreeStore
{
    private readonly TimeProvider _time;

    private protected TreeStoreBase(TimeProvider? time, TreeLimits? limits)
    {
        _time = time ?? TimeProvider.System;
        Limits = (limits ?? TreeLimits.Default).Validated();
    }

    public TreeLimits Limits { get; }

    public long NowMs => _time.GetUtcNow().ToUnixTimeMilliseconds();

    public abstract bool IsDurable { get; }

    public abstract JsonNode? Read(TreePath path);

    public abstract bool Exists(TreePath path);

    public void Set(TreePath path, JsonNode? value, TreePath? quotaNode = null) =>
        Apply(TreeWrite.ForSet(path, value, quotaNode, Limits, NowMs));

    public void Update(TreePath node, IReadOnlyDictionary<TreePath, JsonNode?> children, TreePath? quotaNode = null)
    {
        if (children.Count == 0) return;
        Apply(TreeWrite.ForUpdate(node, children, quotaNode, Limits, NowMs));
    }

    public abstract string? GetMeta(string key);

    public abstract void SetMeta(string key, string value);

    /// <summary>Applies a checked write in one transaction: all of it or, when a limit refuses it, nothing.</summary>
    private protected abstract void Apply(TreeWrite write);
}
