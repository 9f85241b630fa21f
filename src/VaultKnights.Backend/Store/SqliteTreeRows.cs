/*
 * Runs the SQL that reads and changes stored tree nodes, on a connection and transaction the
 * caller owns and must commit or roll back. Every statement is built by Command, and those that
 * cover a node with its descendants go through Subtree. TreeWrite drives the changes: it deletes a
 * target's subtree, looks up and repairs its ancestors, inserts the new rows, then measures the
 * quota node, so the lookups must see the same transaction's uncommitted changes.
 */
using Microsoft.Data.Sqlite;

namespace VaultKnights.Backend.Store;

/// <summary>
/// The tree's rows in SQLite's table, one row per node, inside one transaction. A path's descendants are exactly
/// the keys between "&lt;path&gt;/" and "&lt;path&gt;0": '0' follows '/'.
/// </summary>
internal sealed class SqliteTreeRows(SqliteConnection connection, SqliteTransaction? transaction) : ITreeRows
{
    /// <summary>
    /// Null means no row is stored at the path, which TreeWrite takes as an ancestor to create.
    /// </summary>
    public NodeKind? KindAt(TreePath path)
    {
        using var cmd = Command("SELECT kind FROM tree_nodes WHERE path = $p");
        cmd.Parameters.AddWithValue("$p", path.Text);
        var result = cmd.ExecuteScalar();
        return result == null ? null : (NodeKind)Convert.ToInt32(result, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Clears the value along with the kind, so a value node turned into a container keeps no stale
    /// text. Descendant rows stay, so an array turned into an object keeps its elements.
    /// </summary>
    public void SetKind(TreePath path, NodeKind kind)
    {
        using var cmd = Command("UPDATE tree_nodes SET kind = $k, value = NULL WHERE path = $p");
        cmd.Parameters.AddWithValue("$k", (int)kind);
        cmd.Parameters.AddWithValue("$p", path.Text);
        cmd.ExecuteNonQuery();
    }

    public void Insert(TreeRow row)
    {
        using var cmd = Command("INSERT INTO tree_nodes (path, kind, value) VALUES ($p, $k, $v)");
        cmd.Parameters.AddWithValue("$p", row.Path);
        cmd.Parameters.AddWithValue("$k", (int)row.Kind);
        // Container rows carry a null value, which the parameter accepts only as DBNull.
        cmd.Parameters.AddWithValue("$v", (object?)row.Value ?? DBNull.Value);
        cmd.ExecuteNonQuery();
    }

    public void DeleteSubtree(TreePath path)
    {
        // The root's text is "", so Subtree's range would run from "/" to "0" and miss a path such
        // as "a/b".
        using var cmd = path.IsRoot ? Command("DELETE FROM tree_nodes") : Subtree("DELETE FROM tree_nodes WHERE", path);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The length is the highest index plus one, not a count: children "0" and "5" give 6.
    /// </summary>
    public int ArrayLength(TreePath array)
    {
        using var cmd = Command("SELECT substr(path, $cut) FROM tree_nodes WHERE path > $lo AND path < $hi AND instr(substr(path, $cut), '/') = 0");
        cmd.Parameters.AddWithValue("$lo", array.Text + "/");
        cmd.Parameters.AddWithValue("$hi", array.Text + "0");
        // substr counts from 1: for "a/b" the cut is 5, so "a/b/7" yields "7", while "a/b/7/x"
        // yields "7/x" and is dropped as a deeper node.
        cmd.Parameters.AddWithValue("$cut", array.Text.Length + 2);
        var length = 0;
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
            if (TreePath.IsIndex(reader.GetString(0), out var index) && index >= length) length = index + 1;
        return length;
    }

    public (long Nodes, long Bytes) Measure(TreePath node)
    {
        // Casting to BLOB makes length count bytes, not characters. Under "p/a", a row "p/a/xy"
        // holding 12 adds 6 - 3 + 2 = 5.
        using var cmd = Subtree("SELECT count(*), total(length(CAST(path AS BLOB)) - $plen + ifnull(length(CAST(value AS BLOB)), 0)) FROM tree_nodes WHERE", node);
        cmd.Parameters.AddWithValue("$plen", System.Text.Encoding.UTF8.GetByteCount(node.Text));
        using var reader = cmd.ExecuteReader();
        reader.Read();
        // total() returns a floating-point number, 0.0 when no row matches, hence the cast.
        return (reader.GetInt64(0), (long)reader.GetDouble(1));
    }

    /// <summary>Every row of the subtree at <paramref name="path"/> (the whole tree for the root).</summary>
    public List<TreeRow> Load(TreePath path)
    {
        using var cmd = path.IsRoot ? Command("SELECT path, kind, value FROM tree_nodes") : Subtree("SELECT path, kind, value FROM tree_nodes WHERE", path);
        var rows = new List<TreeRow>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
            rows.Add(new TreeRow(reader.GetString(0), (NodeKind)reader.GetInt32(1), reader.IsDBNull(2) ? null : reader.GetString(2)));
        return rows;
    }

    /// <summary>
    /// The head must end in WHERE; the caller disposes the command.
    /// </summary>
    private SqliteCommand Subtree(string head, TreePath path)
    {
        var cmd = Command(head + " (path = $p OR (path > $lo AND path < $hi))");
        cmd.Parameters.AddWithValue("$p", path.Text);
        cmd.Parameters.AddWithValue("$lo", path.Text + "/");
        cmd.Parameters.AddWithValue("$hi", path.Text + "0");
        return cmd;
    }

    private SqliteCommand Command(string sql)
    {
        var cmd = connection.CreateCommand();
        // Microsoft.Data.Sqlite refuses to execute a command that lacks its connection's open
        // transaction.
        cmd.Transaction = transaction;
        cmd.CommandText = sql;
        return cmd;
    }
}
