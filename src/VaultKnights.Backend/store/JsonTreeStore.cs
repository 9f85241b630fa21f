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

    public JsonTreeStore(BackendDatabase db, TimeProvider? time = null, TreeLimits? limits = null)
    {
        _db = db;
        _time = time ?? TimeProvider.System;
        Limits = (limits ?? TreeLimits.Default).Validated();
    }

    /// <summary>The database the tree is kept in.</summary>
    public BackendDatabase Database => _db;

    /// <summary>What one write may store; a write past any of them is refused whole with a <see cref="TreeLimitException"/>.</summary>
    public TreeLimits Limits { get; }

    /// <summary>The store's clock in milliseconds since 1970-01-01 UTC; what a timestamp placeholder becomes.</summary>
    public long NowMs => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The subtree at <paramref name="path"/>, or null when nothing is stored there.</summary>
    public JsonNode? Read(TreePath path) => _db.Run(c => TreeRows.Assemble(path, LoadRows(c, null, path)));

    public bool Exists(TreePath path) => _db.Run(c => NodeKindAt(c, null, path) != null || path.IsRoot);

    /// <summary>
    /// Replaces the subtree at <paramref name="path"/>; a null value removes it. With a <paramref name="quotaNode"/>
    /// the write is refused when that node would hold more than <see cref="TreeLimits.MaxNodesPerAccount"/> nodes.
    /// </summary>
    public void Set(TreePath path, JsonNode? value, TreePath? quotaNode = null)
    {
        var now = NowMs;
        var rows = new List<TreeRow>();
        TreeRows.Flatten(path, value, now, rows, new WriteBudget(Limits));
        _db.InTransaction((c, tx) =>
        {
            Replace(c, tx, path, rows);
            CheckQuota(c, tx, quotaNode);
            return 0;
        });
    }

    /// <summary>
    /// Replaces several children of <paramref name="node"/> in one transaction: all are stored or none.
    /// Paths are relative to the node and may reach deeper ("Items/2"); two that overlap are refused.
    /// </summary>
    public void Update(TreePath node, IReadOnlyDictionary<TreePath, JsonNode?> children, TreePath? quotaNode = null)
    {
        if (children.Count == 0) return;
        if (children.Count > Limits.MaxUpdateChildren)
            throw new TreeLimitException(nameof(TreeLimits.MaxUpdateChildren), $"The update names {children.Count} paths; one update may name at most {Limits.MaxUpdateChildren}");
        CheckNoOverlap(children.Keys);
        var now = NowMs;
        var budget = new WriteBudget(Limits);
        var writes = new List<(TreePath Path, List<TreeRow> Rows)>();
        foreach (var (relative, value) in children)
        {
            if (relative.IsRoot) throw new TreeStoreException("An update path may not be empty");
            var path = node.Append(relative);
            var rows = new List<TreeRow>();
            TreeRows.Flatten(path, value, now, rows, budget);
            writes.Add((path, rows));
        }
        _db.InTransaction((c, tx) =>
        {
            foreach (var (path, rows) in writes) Replace(c, tx, path, rows);
            CheckQuota(c, tx, quotaNode);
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

    private void Replace(SqliteConnection c, SqliteTransaction tx, TreePath path, List<TreeRow> rows)
    {
        DeleteSubtree(c, tx, path);
        if (rows.Count == 0) return;
        EnsureAncestors(c, tx, path);
        foreach (var row in rows) Insert(c, tx, row);
    }

    /// <summary>
    /// Makes every ancestor a container: missing ones become objects, a value in the way gives way. A new element
    /// of an array may lie at most <see cref="TreeLimits.ArrayIndexSlack"/> past the array's end.
    /// </summary>
    private void EnsureAncestors(SqliteConnection c, SqliteTransaction tx, TreePath path)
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
            else if (kind == NodeKind.Array && TreePath.IsIndex(childKey, out var index)) CheckIndex(c, tx, ancestor, index);
        }
    }

    private void CheckIndex(SqliteConnection c, SqliteTransaction tx, TreePath array, int index)
    {
        // Cheap first: an index inside the slack of the element count can never be a jump.
        if (index < Limits.ArrayIndexSlack) return;
        var length = ArrayLength(c, tx, array);
        if (index <= length + Limits.ArrayIndexSlack) return;
        throw new TreeLimitException(nameof(TreeLimits.ArrayIndexSlack),
            $"'{array}/{index}' lies past the end of '{array}' (length {length}); a write may add elements at most {Limits.ArrayIndexSlack} past it");
    }

    /// <summary>One past the highest index among the array's own elements.</summary>
    private static int ArrayLength(SqliteConnection c, SqliteTransaction tx, TreePath array)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT substr(path, $cut) FROM tree_nodes WHERE path > $lo AND path < $hi AND instr(substr(path, $cut), '/') = 0";
        cmd.Parameters.AddWithValue("$lo", array.Text + "/");
        cmd.Parameters.AddWithValue("$hi", array.Text + "0");
        cmd.Parameters.AddWithValue("$cut", array.Text.Length + 2);
        var length = 0;
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
            if (TreePath.IsIndex(reader.GetString(0), out var index) && index >= length) length = index + 1;
        return length;
    }

    private void CheckQuota(SqliteConnection c, SqliteTransaction tx, TreePath? quotaNode)
    {
        if (quotaNode == null) return;
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = """
            SELECT count(*), total(length(CAST(path AS BLOB)) - $plen + ifnull(length(CAST(value AS BLOB)), 0)) FROM tree_nodes
            WHERE path = $p OR (path > $lo AND path < $hi)
            """;
        cmd.Parameters.AddWithValue("$p", quotaNode.Text);
        cmd.Parameters.AddWithValue("$lo", quotaNode.Text + "/");
        cmd.Parameters.AddWithValue("$hi", quotaNode.Text + "0");
        cmd.Parameters.AddWithValue("$plen", System.Text.Encoding.UTF8.GetByteCount(quotaNode.Text));
        using var reader = cmd.ExecuteReader();
        reader.Read();
        var (nodes, bytes) = (reader.GetInt64(0), (long)reader.GetDouble(1));
        if (nodes > Limits.MaxNodesPerAccount)
            throw new TreeLimitException(nameof(TreeLimits.MaxNodesPerAccount),
                $"'{quotaNode}' would hold {nodes} nodes; an account may hold at most {Limits.MaxNodesPerAccount}");
        if (bytes > Limits.MaxBytesPerAccount)
            throw new TreeLimitException(nameof(TreeLimits.MaxBytesPerAccount),
                $"'{quotaNode}' would hold {bytes} bytes; an account may hold at most {Limits.MaxBytesPerAccount}");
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
