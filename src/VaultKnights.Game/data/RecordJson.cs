using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace VaultKnights.Game.Data;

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
        try { node = json == null ? null : JsonNode.Parse(json); }
        catch (JsonException e)
        {
            problems.Add($"{typeof(T).Name} is not valid JSON: {e.Message}");
            return null;
        }
        return Read<T>(node, typeof(T).Name, problems);
    }

    /// <summary>Reads a record from a JSON node; null (with a note) when the node is not an object.</summary>
    public static T? Read<T>(JsonNode? node, string name, List<string> problems) where T : class, new() =>
        (T?)ReadRecord(typeof(T), node, name, problems);

    private static object? ReadRecord(Type type, JsonNode? node, string name, List<string> problems)
    {
        if (node is not JsonObject obj)
        {
            problems.Add($"{name} is not a JSON object");
            return null;
        }
        var record = Activator.CreateInstance(type)!;
        var members = type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite).ToList();
        foreach (var member in members)
        {
            var path = $"{name}.{member.Name}";
            if (!obj.TryGetPropertyValue(member.Name, out var value))
            {
                problems.Add($"{path} is missing; it keeps its default");
                continue;
            }
            if (TryConvert(value, member.PropertyType, path, problems, out var converted)) member.SetValue(record, converted);
        }
        foreach (var (key, _) in obj)
            if (members.All(m => m.Name != key)) problems.Add($"{name}.{key} is not a known member; ignored");
        return record;
    }

    private static bool TryConvert(JsonNode? node, Type type, string path, List<string> problems, out object? result)
    {
        result = null;
        if (type == typeof(int[])) return TryIntArray(node, path, problems, out result);
        if (type.IsArray && type.GetElementType()!.IsClass && type.GetElementType() != typeof(string))
            return TryRecordArray(node, type.GetElementType()!, path, problems, out result);
        try
        {
            result = node.Deserialize(type, Options);
            if (result == null && type.IsValueType) throw new JsonException("null for a number");
            return result != null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            problems.Add($"{path} holds {Describe(node)}, not a {type.Name}; it keeps its default");
            return false;
        }
    }

    private static bool TryIntArray(JsonNode? node, string path, List<string> problems, out object? result)
    {
        result = null;
        if (node is not JsonArray array)
        {
            problems.Add($"{path} holds {Describe(node)}, not a list of numbers; it keeps its default");
            return false;
        }
        var values = new int[array.Count];
        for (var i = 0; i < array.Count; i++)
        {
            if (array[i] is JsonValue v && v.TryGetValue(out int n)) values[i] = n;
            else problems.Add($"{path}/{i} holds {Describe(array[i])}; read as 0");
        }
        result = values;
        return true;
    }

    private static bool TryRecordArray(JsonNode? node, Type element, string path, List<string> problems, out object? result)
    {
        result = null;
        if (node is not JsonArray array)
        {
            problems.Add($"{path} holds {Describe(node)}, not a list; it keeps its default");
            return false;
        }
        var values = Array.CreateInstance(element, array.Count);
        for (var i = 0; i < array.Count; i++)
        {
            // An empty slot stays null here; the record's Repair decides what fills it.
            if (array[i] != null) values.SetValue(ReadRecord(element, array[i], $"{path}/{i}", problems), i);
        }
        result = values;
        return true;
    }

    private static string Describe(JsonNode? node) => node == null ? "nothing" : node.ToJsonString(Options);
}
