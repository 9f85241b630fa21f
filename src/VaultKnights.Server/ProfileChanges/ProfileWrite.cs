using System.Text.Json.Nodes;
using VaultKnights.Backend.Store;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// A write applied to a copy of a stored profile, as the store would apply it: each path's value replaces what is
/// there (null removes it), missing parents appear, list elements are reached by their index, and the server's
/// timestamp placeholder becomes the given clock.
/// </summary>
public static class ProfileWrite
{
    /// <summary>The profile after the writes, or null when they remove it whole.</summary>
    /// <exception cref="ProfileRefusal">A path that cannot lie in a profile (an index past a list's end).</exception>
    public static JsonNode? Apply(JsonNode? stored, IEnumerable<(TreePath Relative, JsonNode? Value)> writes, long nowMs)
    {
        var root = stored?.DeepClone();
        foreach (var (relative, value) in writes)
        {
            var resolved = Resolve(value?.DeepClone(), nowMs);
            var segments = relative.Segments;
            if (segments.Count == 0)
            {
                root = resolved;
                continue;
            }
            root ??= new JsonObject();
            var parent = root;
            for (var i = 0; i < segments.Count - 1; i++)
            {
                var child = Get(parent, segments[i]);
                if (child == null)
                {
                    child = new JsonObject();
                    Put(parent, segments[i], child);
                }
                parent = child;
            }
            Put(parent, segments[^1], resolved);
        }
        return root;
    }

    private static JsonNode? Get(JsonNode parent, string segment) => parent switch
    {
        JsonObject o => o[segment],
        JsonArray a when int.TryParse(segment, out var i) && i >= 0 && i < a.Count => a[i],
        _ => null,
    };

    private static void Put(JsonNode parent, string segment, JsonNode? value)
    {
        switch (parent)
        {
            case JsonObject o when value == null: o.Remove(segment); break;
            case JsonObject o: o[segment] = value; break;
            case JsonArray a when int.TryParse(segment, out var i) && i >= 0 && i < a.Count: a[i] = value; break;
            case JsonArray a when int.TryParse(segment, out var i) && i == a.Count && value != null: a.Add(value); break;
            default: throw new ProfileRefusal("profile-shape", $"\"{segment}\" is no place in the profile");
        }
    }

    private static JsonNode? Resolve(JsonNode? node, long nowMs)
    {
        switch (node)
        {
            case JsonObject o when IsTimestamp(o): return JsonValue.Create(nowMs);
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToArray()) o[key] = Resolve(o[key]?.DeepClone(), nowMs);
                return o;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++) a[i] = Resolve(a[i]?.DeepClone(), nowMs);
                return a;
            default: return node;
        }
    }

    private static bool IsTimestamp(JsonObject o) =>
        o.Count == 1 && o[ServerValue.MarkerKey] is JsonValue v && v.TryGetValue(out string? name) && name == ServerValue.TimestampName;
}
