using System.Text.Json.Nodes;
using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Game.Platform;

/// <summary>What a read found at a path: nothing, or a JSON value (arrays come back as arrays).</summary>
public sealed class CloudSnapshot
{
    public CloudSnapshot(string path, JsonNode? value)
    {
        Path = path;
        Value = value;
    }

    public string Path { get; }
    public JsonNode? Value { get; }
    public bool Exists => Value != null;

    /// <summary>The value as JSON text, or null when nothing is stored.</summary>
    public string? GetRawJsonValue() => Value?.ToJsonString(RecordJson.Options);
}
