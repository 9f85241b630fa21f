using System.Text.Json;

namespace VaultKnights.Game.Platform;

/// <summary>
/// The build's settings for the outside services (sign-in providers, ads, analytics, reports, a server): the optional
/// JSON file <see cref="FileName"/>, one section per service. Keys and client ids live here, never in the source;
/// nothing of its contents is ever logged.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "servicesettings.json";

    /// <summary>Environment variable naming another settings file.</summary>
    public const string PathVariable = "VAULTKNIGHTS_SERVICE_SETTINGS";

    private static readonly JsonSerializerOptions ReadOptions = new() { PropertyNameCaseInsensitive = true };

    private readonly JsonElement _root;

    private ServiceSettings(JsonElement root, string? source)
    {
        _root = root;
        Source = source;
    }

    /// <summary>No settings: every service that needs one stays off.</summary>
    public static ServiceSettings Empty { get; } = new(default, null);

    /// <summary>The file the settings came from; null for <see cref="Empty"/>.</summary>
    public string? Source { get; }

    /// <summary>
    /// Where the settings file is: the one <see cref="PathVariable"/> names, else the settings folder's, else the
    /// one beside the executable; null when there is none.
    /// </summary>
    public static string? Find(string configDir)
    {
        if (Environment.GetEnvironmentVariable(PathVariable) is { Length: > 0 } named) return named;
        foreach (var folder in new[] { configDir, AppContext.BaseDirectory })
        {
            var path = Path.Combine(folder, FileName);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Reads the file at <paramref name="path"/>; a missing or unreadable file gives <see cref="Empty"/> with a warning.</summary>
    public static ServiceSettings Load(string? path, Action<string> warn)
    {
        if (path == null) return Empty;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind == JsonValueKind.Object) return new ServiceSettings(document.RootElement.Clone(), path);
            warn($"Service settings {path} are not a JSON object; the outside services stay off.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // The message of a JSON error quotes no values, only the position.
            warn($"Service settings {path} cannot be read ({e.GetType().Name}: {e.Message}); the outside services stay off.");
        }
        return Empty;
    }

    /// <summary>The section <paramref name="name"/> read as <typeparamref name="T"/>; null when absent or of the wrong shape.</summary>
    public T? Section<T>(string name) where T : class
    {
        if (_root.ValueKind != JsonValueKind.Object) return null;
        foreach (var property in _root.EnumerateObject())
        {
            if (!string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase)) continue;
            try
            {
                return property.Value.Deserialize<T>(ReadOptions);
            }
            catch (JsonException)
            {
                return null;
            }
        }
        return null;
    }
}
