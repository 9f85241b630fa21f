using System.Text.Json;
using System.Text.Json.Nodes;

namespace VaultKnights.Engine;

/// <summary>
/// Preferences in a JSON file: {"key": {"int": 3}} / {"float": 0.5} / {"string": "x"}.
/// Saves go to a temporary file that then replaces the old one, so a crash never leaves half a file.
/// </summary>
public sealed class JsonFilePreferenceStore : IPreferenceStore
{
    public JsonFilePreferenceStore(string path) => FilePath = path;

    public string FilePath { get; }

    public Dictionary<string, PreferenceValue> Load(Log log)
    {
        var result = new Dictionary<string, PreferenceValue>();
        if (!File.Exists(FilePath)) return result;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new JsonException("the file does not hold an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry || entry.Count != 1) continue;
                var (kind, value) = entry.First();
                switch (kind)
                {
                    case "int": result[key] = new PreferenceValue(PreferenceKind.Int, Int: value!.GetValue<long>()); break;
                    case "float": result[key] = new PreferenceValue(PreferenceKind.Float, Float: value!.GetValue<double>()); break;
                    case "string": result[key] = new PreferenceValue(PreferenceKind.String, Text: value!.GetValue<string>()); break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            log.Error($"Preferences file {FilePath} could not be read ({e.Message}); starting from defaults.");
            result.Clear();
        }
        return result;
    }

    public void Save(IReadOnlyDictionary<string, PreferenceValue> values, Log log)
    {
        var root = new JsonObject();
        foreach (var (key, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = v.Kind switch
            {
                PreferenceKind.Int => new JsonObject { ["int"] = v.Int },
                PreferenceKind.Float => new JsonObject { ["float"] = v.Float },
                _ => new JsonObject { ["string"] = v.Text },
            };
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            var temp = FilePath + ".tmp";
            File.Delete(temp); // a leftover would keep its own permissions
            // The preferences hold the sign-in session: readable by the user alone.
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var writer = new StreamWriter(new FileStream(temp, create)))
                writer.Write(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
        }
    }
}
