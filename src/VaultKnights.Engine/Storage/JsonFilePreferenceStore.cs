using System.Text.Json;
using System.Text.Json.Nodes;
using VaultKnights.Engine.Diagnostics;

namespace VaultKnights.Engine.Storage;

/// <summary>
/// Preferences in a JSON file: {"key": {"int": 3}} / {"float": 0.5} / {"string": "x"}. Reading never fails: an entry
/// that cannot be read is skipped with a warning, a file that is no JSON object is moved aside and the defaults start.
/// Saves are durable and atomic (<see cref="PrivateFiles.WriteAtomically"/>) and the file is the player's alone.
/// </summary>
public sealed class JsonFilePreferenceStore : IPreferenceStore
{
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public JsonFilePreferenceStore(string path) => FilePath = path;

    public string FilePath { get; }

    public Dictionary<string, PreferenceValue> Load(Log log)
    {
        var result = new Dictionary<string, PreferenceValue>();
        if (!File.Exists(FilePath)) return result;
        JsonObject root;
        try
        {
            if (PrivateFiles.MakePrivate(FilePath) is { } warning) log.Warning(warning);
            root = JsonNode.Parse(File.ReadAllText(FilePath), documentOptions: Strict) as JsonObject
                   ?? throw new JsonException("the file does not hold an object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences file {FilePath} could not be read ({e.Message}); {KeepAside(log)}starting from defaults.");
            return result;
        }
        foreach (var (key, node) in root)
        {
            if (ReadEntry(node) is { } value) result[key] = value;
            // Only the key: a damaged entry may still hold a secret.
            else log.Warning($"Preference {key} in {FilePath} cannot be read; it is left out.");
        }
        return result;
    }

    private static PreferenceValue? ReadEntry(JsonNode? node)
    {
        if (node is not JsonObject { Count: 1 } entry || entry.First().Value is not JsonValue value) return null;
        switch (entry.First().Key)
        {
            case "int" when value.TryGetValue(out long i):
                return new PreferenceValue(PreferenceKind.Int, Int: i);
            case "float" when value.TryGetValue(out double f) && double.IsFinite(f):
                return new PreferenceValue(PreferenceKind.Float, Float: f);
            case "string" when value.TryGetValue(out string? s) && s != null:
                return new PreferenceValue(PreferenceKind.String, Text: s);
            default:
                return null;
        }
    }

    private string KeepAside(Log log)
    {
        try
        {
            return $"kept it as {PrivateFiles.MoveAside(FilePath)}; ";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The damaged preferences file {FilePath} could not be moved aside: {e.Message}");
            return "";
        }
    }

    public void Save(IReadOnlyDictionary<string, PreferenceValue> values, Log log)
    {
        var root = new JsonObject();
        foreach (var (key, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = v.Kind switch
            {
                PreferenceKind.Int => new JsonObject { ["int"] = v.Int },
                // A float that is not finite has no JSON form; it is saved as 0 rather than losing the whole file.
                PreferenceKind.Float => new JsonObject { ["float"] = double.IsFinite(v.Float) ? v.Float : 0 },
                _ => new JsonObject { ["string"] = v.Text ?? "" },
            };
        }
        try
        {
            PrivateFiles.WriteAtomically(FilePath, root.ToJsonString(Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
        }
    }
}
