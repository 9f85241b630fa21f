using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace VaultKnights.Backend;

/// <summary>
/// A JSON tree kept in SQLite, one row per node. Reads give back whole subtrees (arrays as arrays);
/// writes replace a subtree, or several subtrees of one node at once, each inside a single transaction
/// so a failure or a crash half-way leaves the previous tree.
/// </summary>
public sealed class JsonTreeStore
{
    private readonly BackendDatabase _db;
    private readonly TimeProvider _time;

    public JsonTreeStore(BackendDatabase db, TimeProvider? time = null)
    {
        _db = db;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>The store's clock in milliseconds since 1970-01-01 UTC; what a timestamp placeholder becomes.</summary>
    public long NowMs => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The subtree at <paramref name="path"/>, or null when nothing is stored there.</summary>
    public JsonNode? Read(TreePath path) => _db.Run(c => TreeRows.Assemble(path, LoadRows(c, null, path)));

    public bool Exists(TreePath path) => _db.Run(c => NodeKindAt(c, null, path) != null || path.IsRoot);

    /// <summary>Replaces the subtree at <paramref name="path"/>; a null value removes it.</summary>
    public void Set(TreePath path, JsonNode? value)
    {
        var now = NowMs;
        _db.InTransaction((c, tx) =>
        {
            Replace(c, tx, path, value, now);
            return 0;
        });
    }

    /// <summary>
    /// Replaces several children of <paramref name="node"/> in one transaction: all are stored or none.
    /// Paths are relative to the node and may reach deeper ("Items/2"); two that overlap are refused.
    /// </summary>
    public void Update(TreePath node, IReadOnlyDictionary<TreePath, JsonNode?> children)
    {
        if (children.Count == 0) return;
        CheckNoOverlap(children.Keys);
        var now = NowMs;
        _db.InTransaction((c, tx) =>
        {
            foreach (var (relative, value) in children)
            {
                if (relative.IsRoot) throw new TreeStoreException("An update path may not be empty");
                Replace(c, tx, node.Append(relative), value, now);
            }
            return 0;
        });
    }

    private static void CheckNoOverlap(IEnumerable<TreePath> paths)
    {
        var list = paths.ToList();
        for (var i = 0; i < list.Count; i++)
            for (var j = 0; j < list.Count; j++)
                if (i != j && list[i].IsSameOrBelow(list[j]))
                    throw new TreeStoreException($"Update paths overlap: '{list[j]}' and '{list[i]}'");
    }

    private static void Replace(SqliteConnection c, SqliteTransaction tx, TreePath path, JsonNode? value, long nowMs)
    {
        var rows = new List<TreeRow>();
        TreeRows.Flatten(path, value, nowMs, rows);
        DeleteSubtree(c, tx, path);
        if (rows.Count == 0) return;
        EnsureAncestors(c, tx, path);
        foreach (var row in rows) Insert(c, tx, row);
    }

    /// <summary>Makes every ancestor a container: missing ones become objects, a value in the way gives way.</summary>
    private static void EnsureAncestors(SqliteConnection c, SqliteTransaction tx, TreePath path)
    {
        var chain = new List<TreePath>();
        for (var p = path.Parent; !p.IsRoot; p = p.Parent) chain.Add(p);
        chain.Reverse();
        for (var i = 0; i < chain.Count; i++)
        {
            var ancestor = chain[i];
            var childKey = i + 1 < chain.Count ? chain[i + 1].Key : path.Key;
            var kind = NodeKindAt(c, tx, ancestor);
            if (kind == null) Insert(c, tx, new TreeRow(ancestor.Text, NodeKind.Object, null));
            else if (kind == NodeKind.Value) SetKind(c, tx, ancestor, NodeKind.Object);
            else if (kind == NodeKind.Array && !TreePath.IsIndex(childKey, out _)) SetKind(c, tx, ancestor, NodeKind.Object);
        }
    }

    private static NodeKind? NodeKindAt(SqliteConnection c, SqliteTransaction? tx, TreePath path)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT kind FROM tree_nodes WHERE path = $p";
        cmd.Parameters.AddWithValue("$p", path.Text);
        var result = cmd.ExecuteScalar();
        return result == null ? null : (NodeKind)Convert.ToInt32(result, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void SetKind(SqliteConnection c, SqliteTransaction tx, TreePath path, NodeKind kind)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "UPDATE tree_nodes SET kind = $k, value = NULL WHERE path = $p";
        cmd.Parameters.AddWithValue("$k", (int)kind);
        cmd.Parameters.AddWithValue("$p", path.Text);
        cmd.ExecuteNonQuery();
    }

    private static void Insert(SqliteConnection c, SqliteTransaction tx, TreeRow row)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO tree_nodes (path, kind, value) VALUES ($p, $k, $v)";
        cmd.Parameters.AddWithValue("$p", row.Path);
        cmd.Parameters.AddWithValue("$k", (int)row.Kind);
        cmd.Parameters.AddWithValue("$v", (object?)row.Value ?? DBNull.Value);
        cmd.ExecuteNonQuery();
    }

    // A path's descendants are exactly the keys between "<path>/" and "<path>0": '0' follows '/'.
    private static void DeleteSubtree(SqliteConnection c, SqliteTransaction tx, TreePath path)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        if (path.IsRoot) cmd.CommandText = "DELETE FROM tree_nodes";
        else
        {
            cmd.CommandText = "DELETE FROM tree_nodes WHERE path = $p OR (path > $lo AND path < $hi)";
            cmd.Parameters.AddWithValue("$p", path.Text);
            cmd.Parameters.AddWithValue("$lo", path.Text + "/");
            cmd.Parameters.AddWithValue("$hi", path.Text + "0");
        }
        cmd.ExecuteNonQuery();
    }

    private static List<TreeRow> LoadRows(SqliteConnection c, SqliteTransaction? tx, TreePath path)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        if (path.IsRoot) cmd.CommandText = "SELECT path, kind, value FROM tree_nodes";
        else
        {
            cmd.CommandText = "SELECT path, kind, value FROM tree_nodes WHERE path = $p OR (path > $lo AND path < $hi)";
            cmd.Parameters.AddWithValue("$p", path.Text);
            cmd.Parameters.AddWithValue("$lo", path.Text + "/");
            cmd.Parameters.AddWithValue("$hi", path.Text + "0");
        }
        var rows = new List<TreeRow>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
            rows.Add(new TreeRow(reader.GetString(0), (NodeKind)reader.GetInt32(1), reader.IsDBNull(2) ? null : reader.GetString(2)));
        return rows;
    }
}
