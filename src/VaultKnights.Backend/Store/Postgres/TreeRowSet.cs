using System.Text;

namespace VaultKnights.Backend.Store.Postgres;

/// <summary>
/// Rows of the tree held in memory for one write: the documents it touches, loaded, changed by the tree's rules, and
/// written back. Paths in ordinal order, so a subtree is one range ("&lt;path&gt;" and what starts with "&lt;path&gt;/").
/// </summary>
internal sealed class TreeRowSet : ITreeRows
{
    private readonly SortedDictionary<string, TreeRow> _rows = new(StringComparer.Ordinal);

    public IEnumerable<TreeRow> All => _rows.Values;

    public NodeKind? KindAt(TreePath path) => _rows.TryGetValue(path.Text, out var row) ? row.Kind : null;

    public void SetKind(TreePath path, NodeKind kind) => _rows[path.Text] = new TreeRow(path.Text, kind, null);

    public void Insert(TreeRow row)
    {
        if (!_rows.TryAdd(row.Path, row)) throw new InvalidOperationException($"The row '{row.Path}' is there already");
    }

    public void DeleteSubtree(TreePath path)
    {
        foreach (var row in Subtree(path).ToList()) _rows.Remove(row.Path);
    }

    public int ArrayLength(TreePath array)
    {
        var length = 0;
        var cut = array.Text.Length + 1;
        foreach (var row in Subtree(array))
        {
            if (row.Path.Length <= cut || row.Path.IndexOf('/', cut) >= 0) continue;
            if (TreePath.IsIndex(row.Path[cut..], out var index) && index >= length) length = index + 1;
        }
        return length;
    }

    public (long Nodes, long Bytes) Measure(TreePath node)
    {
        var top = Encoding.UTF8.GetByteCount(node.Text);
        long nodes = 0, bytes = 0;
        foreach (var row in Subtree(node))
        {
            nodes++;
            bytes += Encoding.UTF8.GetByteCount(row.Path) - top + (row.Value == null ? 0 : Encoding.UTF8.GetByteCount(row.Value));
        }
        return (nodes, bytes);
    }

    /// <summary>The node's row first, then every row below it (the whole set for the root).</summary>
    public IEnumerable<TreeRow> Subtree(TreePath path)
    {
        if (path.IsRoot)
        {
            foreach (var row in _rows.Values) yield return row;
            yield break;
        }
        if (_rows.TryGetValue(path.Text, out var own)) yield return own;
        var below = path.Text + "/";
        foreach (var row in _rows.Values.SkipWhile(r => string.CompareOrdinal(r.Path, below) < 0))
        {
            if (!row.Path.StartsWith(below, StringComparison.Ordinal)) yield break;
            yield return row;
        }
    }
}
