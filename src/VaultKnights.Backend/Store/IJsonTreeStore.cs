using System.Text.Json.Nodes;
using VaultKnights.Backend.Store.Postgres;

namespace VaultKnights.Backend.Store;

/// <summary>
/// The JSON tree as the backend keeps it: reads give back whole subtrees (arrays as arrays); writes replace a subtree,
/// or several subtrees of one node at once, all or nothing. A write is checked against <see cref="Limits"/> and, given
/// a quota node, against what one account may hold; a refusal names the limit. The one SQLite file of a single server
/// (<see cref="JsonTreeStore"/>) and PostgreSQL for several nodes (<see cref="PostgresTreeStore"/>) keep the same rules.
/// </summary>
public interface IJsonTreeStore
{
    /// <summary>What one write may store; a write past any of them is refused whole with a <see cref="TreeLimitException"/>.</summary>
    TreeLimits Limits { get; }

    /// <summary>The store's clock in milliseconds since 1970-01-01 UTC; what a timestamp placeholder becomes.</summary>
    long NowMs { get; }

    /// <summary>Whether what is written outlives the process (a file or a database server, not memory).</summary>
    bool IsDurable { get; }

    /// <summary>The subtree at <paramref name="path"/>, or null when nothing is stored there.</summary>
    JsonNode? Read(TreePath path);

    bool Exists(TreePath path);

    /// <summary>
    /// Replaces the subtree at <paramref name="path"/>; a null value removes it. With a <paramref name="quotaNode"/>
    /// the write is refused when that node would hold more than the account limits allow.
    /// </summary>
    void Set(TreePath path, JsonNode? value, TreePath? quotaNode = null);

    /// <summary>
    /// Replaces several children of <paramref name="node"/> at once: all are stored or none.
    /// Paths are relative to the node and may reach deeper ("Items/2"); two that overlap are refused.
    /// </summary>
    void Update(TreePath node, IReadOnlyDictionary<TreePath, JsonNode?> children, TreePath? quotaNode = null);

    /// <summary>A note the store keeps about itself (not part of the tree), or null.</summary>
    string? GetMeta(string key);

    void SetMeta(string key, string value);
}
