using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace VaultKnights.Backend.Store;

/// <summary>One stored node: its path, what it is, and the JSON text of a value node.</summary>
internal readonly record struct TreeRow(string Path, NodeKind Kind, string? Value);

/// <summary>
/// Turns a JSON value into rows and rows back into JSON. Objects and arrays become container rows
/// whose children sit below them, array elements under their decimal index; nulls are absence.
/// </summary>
internal static class TreeRows
{
    // Stored text keeps letters as they are (a Hangul nickname is 3 bytes a letter, not 6), which the value limit counts.
    private static readonly JsonSerializerOptions StoredText = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Turns the value written at <paramref name="path"/> into rows, refusing (with a <see cref="TreeStoreException"/>)
    /// what the tree cannot hold or the limits do not allow: keys it reserves, a key twice, numbers that are not finite,
    /// nodes too deep to address, a value or a whole write too large. <paramref name="budget"/> counts the write's bytes.
    /// </summary>
    public static void Flatten(TreePath path, JsonNode? node, long nowMs, List<TreeRow> rows, WriteBudget budget)
    {
        if (node == null) return;
        if (path.Segments.Count > budget.Limits.MaxDepth)
            throw new TreeLimitException(nameof(TreeLimits.MaxDepth), $"The write reaches '{path}', {path.Segments.Count} levels deep; nodes may be at most {budget.Limits.MaxDepth} levels deep");
        budget.Add(path.Key.Length);
        switch (node)
        {
            case JsonObject obj:
                var members = Members(obj, path);
                if (ServerValue.IsTimestamp(obj))
                {
                    rows.Add(new TreeRow(path.Text, NodeKind.Value, nowMs.ToString(CultureInfo.InvariantCulture)));
                    return;
                }
                if (path.IsRoot) throw new TreeStoreException("The root cannot be replaced");
                rows.Add(new TreeRow(path.Text, NodeKind.Object, null));
                foreach (var (key, child) in members) Flatten(path.Child(key), child, nowMs, rows, budget);
                return;
            case JsonArray array:
                if (path.IsRoot) throw new TreeStoreException("The root cannot be replaced");
                rows.Add(new TreeRow(path.Text, NodeKind.Array, null));
                for (var i = 0; i < array.Count; i++)
                    Flatten(path.Child(i.ToString(CultureInfo.InvariantCulture)), array[i], nowMs, rows, budget);
                return;
            default:
                if (path.IsRoot) throw new TreeStoreException("The root cannot hold a single value");
                var text = ValueText((JsonValue)node, path);
                var bytes = Encoding.UTF8.GetByteCount(text);
                if (bytes > budget.Limits.MaxValueBytes)
                    throw new TreeLimitException(nameof(TreeLimits.MaxValueBytes), $"The value at '{path}' is {bytes} bytes; a value may be at most {budget.Limits.MaxValueBytes}");
                budget.Add(bytes);
                rows.Add(new TreeRow(path.Text, NodeKind.Value, text));
                return;
        }
    }

    // A parsed object holding a key twice only notices when it is first walked: turn that into a refusal.
    private static List<KeyValuePair<string, JsonNode?>> Members(JsonObject obj, TreePath path)
    {
        try { return obj.ToList(); }
        catch (ArgumentException) { throw new TreeStoreException($"The object written at '{path}' names a key twice"); }
    }

    private static string ValueText(JsonValue value, TreePath path)
    {
        string text;
        try { text = value.ToJsonString(StoredText); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or JsonException)
        {
            throw new TreeStoreException($"The value at '{path}' cannot be stored: {e.Message}");
        }
        if (value.GetValueKind() == JsonValueKind.Number &&
            !(double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number)))
            throw new TreeStoreException($"The value at '{path}' is {text}, not a finite number");
        return text;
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
            if (row.Path.Length <= top.Text.Length) continue;
            var cut = row.Path.LastIndexOf('/');
            var parent = cut < 0 ? "" : row.Path[..cut];
            if (!children.TryGetValue(parent, out var list)) children[parent] = list = new List<string>();
            list.Add(row.Path);
        }
        if (top.IsRoot) return Build("", NodeKind.Object, null, byPath, children);
        return byPath.TryGetValue(top.Text, out var own) ? Build(own.Path, own.Kind, own.Value, byPath, children) : null;
    }

    private static JsonNode? Build(string path, NodeKind kind, string? value,
        Dictionary<string, TreeRow> byPath, Dictionary<string, List<string>> children)
    {
        if (kind == NodeKind.Value) return value == null ? null : JsonNode.Parse(value);
        children.TryGetValue(path, out var kids);
        kids ??= new List<string>();
        if (kind == NodeKind.Array && IsDenseEnough(kids))
        {
            var slots = new SortedDictionary<int, JsonNode?>();
            foreach (var kid in kids)
            {
                var row = byPath[kid];
                if (TreePath.IsIndex(KeyOf(kid), out var index)) slots[index] = Build(kid, row.Kind, row.Value, byPath, children);
            }
            var array = new JsonArray();
            var length = slots.Count == 0 ? 0 : slots.Keys.Max() + 1;
            for (var i = 0; i < length; i++) array.Add(slots.TryGetValue(i, out var v) ? v : null);
            return array;
        }
        var obj = new JsonObject();
        foreach (var kid in kids.OrderBy(k => k, StringComparer.Ordinal))
        {
            var row = byPath[kid];
            obj[KeyOf(kid)] = Build(kid, row.Kind, row.Value, byPath, children);
        }
        return obj;
    }

    /// <summary>
    /// An array is given back as one only while its gaps are few: one element stored far past the others (as a store
    /// written before the index limit may hold) reads as an object of its elements, so no read allocates for the gap.
    /// </summary>
    private static bool IsDenseEnough(List<string> kids)
    {
        var highest = -1;
        foreach (var kid in kids)
            if (TreePath.IsIndex(KeyOf(kid), out var index) && index > highest) highest = index;
        return highest < 2 * kids.Count + TreeLimits.Default.ArrayIndexSlack;
    }

    private static string KeyOf(string path) => path[(path.LastIndexOf('/') + 1)..];
}
