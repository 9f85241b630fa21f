/*
 * Converts between a JSON tree and the flat rows that JsonTreeStore keeps, one row per node keyed
 * by its slash-separated path. On a write, Flatten walks the value and appends rows to the
 * caller's list before the store opens its transaction, so a refused value changes nothing stored.
 * On a read, Assemble groups the loaded rows by parent path and Build recurses down from the
 * requested node. Build reaches a node only through its parent's row, which is why the store
 * creates missing ancestors before inserting.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace VaultKnights.Backend;

/// <summary>One stored node: its path, what it is, and the JSON text of a value node.</summary>
internal readonly record struct TreeRow(string Path, NodeKind Kind, string? Value);

/// <summary>
/// Turns a JSON value into rows and rows back into JSON. Objects and arrays become container rows
/// whose children sit below them, array elements under their decimal index; nulls are absence.
/// </summary>
internal static class TreeRows
{
    public static void Flatten(TreePath path, JsonNode? node, long nowMs, List<TreeRow> rows)
    {
        switch (node)
        {
            // A null adds no row, so [1,null,3] is stored as indexes 0 and 2 and Build fills the
            // gap again, while a null at the end of an array shortens it.
            case null:
                return;
            // Must stay ahead of the general object case, which would store the placeholder as an
            // ordinary object. The same nowMs goes down the recursion, so placeholders in one
            // write get equal times.
            case JsonObject when ServerValue.IsTimestamp(node):
                rows.Add(new TreeRow(path.Text, NodeKind.Value, nowMs.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                return;
            case JsonObject obj:
                if (path.IsRoot) throw new TreeStoreException("The root cannot be replaced");
                rows.Add(new TreeRow(path.Text, NodeKind.Object, null));
                foreach (var (key, child) in obj) Flatten(path.Child(key), child, nowMs, rows);
                return;
            case JsonArray array:
                if (path.IsRoot) throw new TreeStoreException("The root cannot be replaced");
                rows.Add(new TreeRow(path.Text, NodeKind.Array, null));
                for (var i = 0; i < array.Count; i++)
                    Flatten(path.Child(i.ToString(System.Globalization.CultureInfo.InvariantCulture)), array[i], nowMs, rows);
                return;
            default:
                if (path.IsRoot) throw new TreeStoreException("The root cannot hold a single value");
                rows.Add(new TreeRow(path.Text, NodeKind.Value, node.ToJsonString()));
                return;
        }
    }

    /// <summary>
    /// Rebuilds the node at <paramref name="top"/> from its own row and its descendants' rows
    /// (any order). Returns null when nothing is stored there.
    /// </summary>
    public static JsonNode? Assemble(TreePath top, IReadOnlyList<TreeRow> rows)
    {
        var byPath = new Dictionary<string, TreeRow>(rows.Count);
        var children = new Dictionary<string, List<string>>();
        foreach (var row in rows)
        {
            byPath[row.Path] = row;
            // Keeps the top node's own row from being listed as a child; descendants have longer
            // paths.
            if (row.Path.Length <= top.Text.Length) continue;
            var cut = row.Path.LastIndexOf('/');
            var parent = cut < 0 ? "" : row.Path[..cut];
            if (!children.TryGetValue(parent, out var list)) children[parent] = list = new List<string>();
            list.Add(row.Path);
        }
        // The root has no row of its own, so an empty store reads as an empty object, not null.
        if (top.IsRoot) return Build("", NodeKind.Object, null, byPath, children);
        return byPath.TryGetValue(top.Text, out var own) ? Build(own.Path, own.Kind, own.Value, byPath, children) : null;
    }

    private static JsonNode? Build(string path, NodeKind kind, string? value,
        Dictionary<string, TreeRow> byPath, Dictionary<string, List<string>> children)
    {
        if (kind == NodeKind.Value) return value == null ? null : JsonNode.Parse(value);
        children.TryGetValue(path, out var kids);
        kids ??= new List<string>();
        if (kind == NodeKind.Array)
        {
            var slots = new SortedDictionary<int, JsonNode?>();
            foreach (var kid in kids)
            {
                var row = byPath[kid];
                if (TreePath.IsIndex(KeyOf(kid), out var index)) slots[index] = Build(kid, row.Kind, row.Value, byPath, children);
            }
            var array = new JsonArray();
            // The highest index sets the length: slots 0 and 3 give four elements, with nulls at 1
            // and 2.
            var length = slots.Count == 0 ? 0 : slots.Keys.Max() + 1;
            for (var i = 0; i < length; i++) array.Add(slots.TryGetValue(i, out var v) ? v : null);
            return array;
        }
        var obj = new JsonObject();
        // Rows may arrive in any order; ordinal sorting fixes the member order, with "10" before
        // "2".
        foreach (var kid in kids.OrderBy(k => k, StringComparer.Ordinal))
        {
            var row = byPath[kid];
            obj[KeyOf(kid)] = Build(kid, row.Kind, row.Value, byPath, children);
        }
        return obj;
    }

    /// <summary>
    /// Without a slash LastIndexOf gives -1, so the slice starts at 0 and the whole path is the
    /// key.
    /// </summary>
    private static string KeyOf(string path) => path[(path.LastIndexOf('/') + 1)..];
}
