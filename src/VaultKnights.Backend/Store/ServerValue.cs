using System.Text.Json.Nodes;

namespace VaultKnights.Backend.Store;

/// <summary>
/// The placeholder a client writes where the store should put its own clock: {".sv":"timestamp"},
/// replaced on write by the store's current time in milliseconds since 1970-01-01 UTC.
/// </summary>
public static class ServerValue
{
    public const string MarkerKey = ".sv";
    public const string TimestampName = "timestamp";

    /// <summary>A fresh placeholder node (nodes cannot be shared between trees).</summary>
    public static JsonObject Timestamp() => new() { [MarkerKey] = TimestampName };

    internal static bool IsTimestamp(JsonNode? node) =>
        node is JsonObject o && o.Count == 1 && o.TryGetPropertyValue(MarkerKey, out var v) &&
        v is JsonValue s && s.TryGetValue(out string? name) && name == TimestampName;
}
