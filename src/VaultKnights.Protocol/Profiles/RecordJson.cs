using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace VaultKnights.Protocol.Profiles;

/// <summary>
/// JSON for the profile records. Reading is forgiving member by member: a missing member keeps its
/// default, a member of the wrong shape keeps its default, an unknown member is ignored, and each of
/// these is noted so the caller can log it. One bad value never costs the rest of the profile.
/// </summary>
public static class RecordJson
{
    public static JsonSerializerOptions Options { get; } = new()
    {
        // Nicknames are Korean more often than not; keep them readable in the log and the store.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);

    public static JsonNode? ToNode(object? value) => value is JsonNode n ? n.DeepClone() : JsonSerializer.SerializeToNode(value, Options);

    /// <summary>Reads a record from JSON text; null (with a note) when the text is no JSON object.</summary>
    public static T? Parse<T>(string? json, List<string> problems) where T : class, new()
    {
        JsonNode? node;
        try { node = json == null ? null : JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }); }
        catch (JsonException e)
        {
            problems.Add($"{typeof(T).Name} is not valid JSON: {e.Message}");
            return null;
        }
        return Read<T>(node, typeof(T).Name, problems);
    }

    /// <summary>
    /// Reads a record from a JSON node; null (with a note) when the node is not an object. The top-level members
    /// whose lists had to be repaired (a list stored as an object, an element that was no number) are added to
    /// <paramref name="repaired"/>, so the caller can store them back in their proper shape.
    /// </summary>
    public static T? Read<T>(JsonNode? node, string name, List<string> problems, ISet<string>? repaired = null) where T : class, new() =>
        (T?)ReadRecord(typeof(T), node, name, new Notes(problems, repaired, null));

    /// <summary>Where the notes of one read go; <see cref="Member"/> is the top-level member being read.</summary>
    private sealed record Notes(List<string> Problems, ISet<string>? Repaired, string? Member)
    {
        public void Add(string problem) => Problems.Add(problem);

        public void Repair(string problem)
        {
            Problems.Add(problem);
            if (Member != null) Repaired?.Add(Member);
        }
    }

    private static object? ReadRecord(Type type, JsonNode? node, string name, Notes notes)
    {
        if (node is not JsonObject obj)
        {
            notes.Add($"{name} is not a JSON object");
            return null;
        }
        var record = Activator.CreateInstance(type)!;
        var members = type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite).ToList();
        foreach (var member in members)
        {
            var path = $"{name}.{member.Name}";
            if (!obj.TryGetPropertyValue(member.Name, out var value))
            {
                notes.Add($"{path} is missing; it keeps its default");
                continue;
            }
            var memberNotes = notes.Member == null ? notes with { Member = member.Name } : notes;
            if (TryConvert(value, member.PropertyType, path, memberNotes, out var converted)) member.SetValue(record, converted);
        }
        foreach (var (key, _) in obj)
            if (members.All(m => m.Name != key)) notes.Add($"{name}.{key} is not a known member; ignored");
        return record;
    }

    private static bool TryConvert(JsonNode? node, Type type, string path, Notes notes, out object? result)
    {
        result = null;
        if (type == typeof(int[])) return TryList(node, path, notes, out result, ReadIntElement, typeof(int));
        if (type.IsArray && type.GetElementType()!.IsClass && type.GetElementType() != typeof(string))
        {
            var element = type.GetElementType()!;
            // An empty slot stays null here; the record's Repair decides what fills it.
            return TryList(node, path, notes, out result, (item, at, n) => item == null ? null : ReadRecord(element, item, at, n), element);
        }
        if (type == typeof(int) || type == typeof(long))
        {
            if (TryWholeNumber(node, type == typeof(int) ? int.MinValue : long.MinValue, type == typeof(int) ? int.MaxValue : long.MaxValue, out var whole))
            {
                result = type == typeof(int) ? (object)(int)whole : whole;
                return true;
            }
            notes.Add($"{path} holds {Describe(node)}, not a {type.Name}; it keeps its default");
            return false;
        }
        try
        {
            result = node.Deserialize(type, Options);
            return result != null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            notes.Add($"{path} holds {Describe(node)}, not a {type.Name}; it keeps its default");
            return false;
        }
    }

    private static object? ReadIntElement(JsonNode? item, string path, Notes notes)
    {
        if (TryWholeNumber(item, int.MinValue, int.MaxValue, out var n)) return (int)n;
        notes.Repair($"{path} holds {Describe(item)}; read as 0");
        return 0;
    }

    /// <summary>
    /// Reads a list, or an object whose keys are list positions (what writes by element path leave when the list was
    /// missing or of the wrong kind): each readable element is kept at its position. Keys that are no position, or
    /// lie past <see cref="MaxListLength"/>, are dropped with a note.
    /// </summary>
    private static bool TryList(JsonNode? node, string path, Notes notes, out object? result,
        Func<JsonNode?, string, Notes, object?> readElement, Type element)
    {
        result = null;
        List<(int Index, JsonNode? Item)> items;
        switch (node)
        {
            case JsonArray array:
                items = array.Select((item, i) => (i, item)).ToList();
                break;
            case JsonObject obj:
                items = new List<(int, JsonNode?)>();
                foreach (var (key, item) in obj)
                {
                    if (TreeIndex(key) is { } index && index < MaxListLength) items.Add((index, item));
                    else notes.Add($"{path}/{key} is no position in the list; dropped");
                }
                notes.Repair($"{path} is stored as an object; read as a list of its {items.Count} numbered entries");
                break;
            default:
                notes.Repair($"{path} holds {Describe(node)}, not a list; it keeps its default");
                return false;
        }
        var values = Array.CreateInstance(element, items.Count == 0 ? 0 : items.Max(i => i.Index) + 1);
        foreach (var (index, item) in items) values.SetValue(readElement(item, $"{path}/{index}", notes), index);
        result = values;
        return true;
    }

    /// <summary>Longest list a repair rebuilds: past every table the game indexes, far short of what a stray key could ask.</summary>
    public const int MaxListLength = 256;

    private static int? TreeIndex(string key) =>
        key.Length is > 0 and <= 4 && (key == "0" || key[0] != '0') && key.All(char.IsAsciiDigit) ? int.Parse(key, System.Globalization.CultureInfo.InvariantCulture) : null;

    /// <summary>A JSON number that is a whole number in range; 5.0 and 5e2 count, 5.5 and "5" do not.</summary>
    private static bool TryWholeNumber(JsonNode? node, long min, long max, out long value)
    {
        value = 0;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return false;
        string text;
        try { text = v.ToJsonString(); }
        catch (ArgumentException) { return false; } // NaN or an infinity made in code
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        if (long.TryParse(text, System.Globalization.NumberStyles.Integer, invariant, out var exact)) value = exact;
        else if (double.TryParse(text, System.Globalization.NumberStyles.Float, invariant, out var d) && double.IsFinite(d) &&
                 Math.Floor(d) == d && Math.Abs(d) < 9e18) value = (long)d;
        else return false;
        return value >= min && value <= max;
    }

    private static string Describe(JsonNode? node) => node == null ? "nothing" : node.ToJsonString(Options);
}
