using System.Text.Json.Nodes;
using VaultKnights.Backend.Permissions;
using VaultKnights.Backend.Store;

namespace VaultKnights.Backend;

/// <summary>
/// The JSON tree as a player reaches it: every read and write is checked against the access rule for
/// the calling account before it touches the store. Operators' data is loaded through <see cref="SeedAdminData"/>
/// (a server, where operators change it live) or <see cref="RefreshAdminData"/> (a store that carries a build's data).
/// </summary>
public sealed class CloudTree
{
    /// <summary>The store note naming the version of the operators' data last written by <see cref="RefreshAdminData"/>.</summary>
    public const string AdminVersionMeta = "admin_data_version";

    /// <summary>What <see cref="RefreshAdminData"/> answers when it wrote into a store that had no operators' data.</summary>
    public const string NoAdminData = "there was none";

    public CloudTree(IJsonTreeStore store) => Store = store;

    public IJsonTreeStore Store { get; }

    public JsonNode? Read(string? accountId, string path)
    {
        var p = TreePath.Parse(path);
        AccessRule.DemandRead(accountId, p);
        return Store.Read(p);
    }

    public void Set(string? accountId, string path, JsonNode? value)
    {
        var p = TreePath.Parse(path);
        AccessRule.DemandWrite(accountId, p);
        Store.Set(p, value, QuotaNode(accountId));
    }

    /// <summary>Writes several children of one node in one transaction; every target must be writable.</summary>
    public void Update(string? accountId, string path, IReadOnlyDictionary<string, JsonNode?> children)
    {
        var node = TreePath.Parse(path);
        var parsed = new Dictionary<TreePath, JsonNode?>();
        foreach (var (relative, value) in children)
        {
            var rel = TreePath.Parse(relative);
            if (rel.IsRoot) throw new TreeStoreException("An update path may not be empty");
            AccessRule.DemandWrite(accountId, node.Append(rel));
            if (!parsed.TryAdd(rel, value)) throw new TreeStoreException($"Update names '{rel}' twice");
        }
        if (parsed.Count == 0) AccessRule.DemandWrite(accountId, node);
        Store.Update(node, parsed, QuotaNode(accountId));
    }

    /// <summary>
    /// Makes "AdminData" the given operators' data when the store has none, when what it holds cannot be read (the
    /// store's rows are damaged, or <paramref name="problemOf"/> finds a fault in it) or when it was written from
    /// another <paramref name="version"/>. "UserData" is never touched. Returns why it wrote, or null when it did not.
    /// </summary>
    public string? RefreshAdminData(JsonNode adminData, string version, Func<JsonNode, string?> problemOf)
    {
        var admin = TreePath.Parse(AccessRule.AdminNode);
        string? reason;
        try
        {
            var stored = Store.Read(admin);
            reason = stored == null ? NoAdminData
                : problemOf(stored) is { } problem ? "the stored data cannot be read: " + problem
                : Store.GetMeta(AdminVersionMeta) != version ? "this build carries another version"
                : null;
        }
        catch (System.Text.Json.JsonException e)
        {
            reason = "the stored data cannot be read: " + e.Message;
        }
        if (reason == null) return null;
        Store.Set(admin, adminData);
        Store.SetMeta(AdminVersionMeta, version);
        return reason;
    }

    /// <summary>The node an account's writes are counted under: its own profile.</summary>
    private static TreePath QuotaNode(string? accountId) =>
        TreePath.Parse(AccessRule.UsersNode).Child(accountId!);

    /// <summary>
    /// Puts the operators' data under "AdminData" when the store has none yet (first run).
    /// Returns true when it wrote.
    /// </summary>
    public bool SeedAdminData(JsonNode adminData)
    {
        var admin = TreePath.Parse(AccessRule.AdminNode);
        if (Store.Exists(admin)) return false;
        Store.Set(admin, adminData);
        return true;
    }
}
