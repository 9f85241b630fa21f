using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using VaultKnights.Backend.Permissions;

namespace VaultKnights.Backend.Store.Postgres;

/// <summary>
/// How the tree is cut into PostgreSQL documents: one per profile ("UserData/&lt;id&gt;") and one per other top-level
/// node ("AdminData"), so a player's write locks and rewrites only that player's document. "UserData" itself and the
/// root span documents. A document is the node's JSON with the nodes that belong to deeper documents left out; an array
/// too sparse to give back as one is kept as an object of its elements marked <see cref="SparseArrayMarker"/> (a key no
/// written node can have), so it reads back as an array again once filled.
/// </summary>
internal static class TreeDocuments
{
    public const string SparseArrayMarker = ".array";

    private static readonly JsonSerializerOptions StoredText = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The key of the document holding <paramref name="path"/>'s node; null for the root.</summary>
    public static string? KeyOf(TreePath path) =>
        path.IsRoot ? null
        : path.Segments[0] == AccessRule.UsersNode && path.Segments.Count >= 2 ? path.Segments[0] + "/" + path.Segments[1]
        : path.Segments[0];

    /// <summary>Whether documents lie below <paramref name="path"/>: a write or read there takes all of them.</summary>
    public static bool Spans(TreePath path) => path.IsRoot || (path.Segments.Count == 1 && path.Segments[0] == AccessRule.UsersNode);

    /// <summary>The documents' keys above the document of <paramref name="path"/> (whose nodes are its ancestors).</summary>
    public static IEnumerable<string> AncestorKeys(TreePath path)
    {
        var own = KeyOf(path);
        if (own != null && own.Contains('/')) yield return own[..own.IndexOf('/')];
    }

    /// <summary>Adds the rows of a stored document to <paramref name="rows"/>.</summary>
    public static void Load(string key, string json, TreeRowSet rows) => Load(key, JsonNode.Parse(json), rows);

    private static void Load(string path, JsonNode? node, TreeRowSet rows)
    {
        switch (node)
        {
            case null:
                return;
            case JsonObject obj when obj.ContainsKey(SparseArrayMarker):
                rows.Insert(new TreeRow(path, NodeKind.Array, null));
                foreach (var (key, child) in obj)
                    if (key != SparseArrayMarker) Load(path + "/" + key, child, rows);
                return;
            case JsonObject obj:
                rows.Insert(new TreeRow(path, NodeKind.Object, null));
                foreach (var (key, child) in obj) Load(path + "/" + key, child, rows);
                return;
            case JsonArray array:
                rows.Insert(new TreeRow(path, NodeKind.Array, null));
                for (var i = 0; i < array.Count; i++) Load(path + "/" + i.ToString(CultureInfo.InvariantCulture), array[i], rows);
                return;
            default:
                rows.Insert(new TreeRow(path, NodeKind.Value, node.ToJsonString(StoredText)));
                return;
        }
    }

    /// <summary>The JSON text of document <paramref name="key"/> as the rows now hold it, or null when its node is gone.</summary>
    public static string? Save(string key, TreeRowSet rows)
    {
        var top = TreePath.Parse(key);
        var own = rows.Subtree(top).Where(r => KeyOf(TreePath.Parse(r.Path)) == key).ToList();
        if (own.Count == 0 || own[0].Path != key) return null;
        var children = new Dictionary<string, List<TreeRow>>(StringComparer.Ordinal);
        foreach (var row in own.Skip(1))
        {
            var parent = row.Path[..row.Path.LastIndexOf('/')];
            if (!children.TryGetValue(parent, out var list)) children[parent] = list = new List<TreeRow>();
            list.Add(row);
        }
        return Build(own[0], children)?.ToJsonString(StoredText);
    }

    private static JsonNode? Build(TreeRow row, Dictionary<string, List<TreeRow>> children)
    {
        if (row.Kind == NodeKind.Value) return row.Value == null ? null : JsonNode.Parse(row.Value);
        var kids = children.GetValueOrDefault(row.Path) ?? [];
        string KeyOfRow(TreeRow r) => r.Path[(r.Path.LastIndexOf('/') + 1)..];
        if (row.Kind == NodeKind.Array)
        {
            var highest = -1;
            foreach (var kid in kids)
                if (TreePath.IsIndex(KeyOfRow(kid), out var index) && index > highest) highest = index;
            if (highest < 2 * kids.Count + TreeLimits.Default.ArrayIndexSlack)
            {
                var slots = new JsonNode?[highest + 1];
                foreach (var kid in kids)
                    if (TreePath.IsIndex(KeyOfRow(kid), out var index)) slots[index] = Build(kid, children);
                return new JsonArray(slots);
            }
            var sparse = new JsonObject { [SparseArrayMarker] = true };
            foreach (var kid in kids) sparse[KeyOfRow(kid)] = Build(kid, children);
            return sparse;
        }
        var obj = new JsonObject();
        foreach (var kid in kids) obj[KeyOfRow(kid)] = Build(kid, children);
        return obj;
    }
}
