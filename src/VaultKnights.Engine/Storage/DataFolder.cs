namespace VaultKnights.Engine.Storage;

/// <summary>The systems whose folder conventions the game follows.</summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the game keeps its files: settings (preferences, service settings) in <see cref="Config"/>, the profile
/// store, the sign-in session and the device id in <see cref="Data"/>, the log and the queued analytics events in
/// <see cref="State"/>. The three may be one folder.
/// </summary>
public sealed record DataFolder(string Config, string Data, string State)
{
    /// <summary>The folders' common name.</summary>
    public const string AppFolder = "vaultknights";

    /// <summary>The file whose presence marks a folder that holds a player's profile.</summary>
    public const string ProfileFile = "cloud.db";

    /// <summary>The distinct folders, each once.</summary>
    public IEnumerable<string> All => new[] { Config, Data, State }.Distinct();

    /// <summary>One folder for everything.</summary>
    public static DataFolder Single(string path) => new(path, path, path);

    /// <summary>The folders of this machine; <paramref name="overrideDir"/> (--data-dir) keeps everything in one.</summary>
    public static DataFolder Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux, File.Exists);

    /// <summary>
    /// The folders for a system: the XDG base folders on Linux (settings in $XDG_CONFIG_HOME, the profile in
    /// $XDG_DATA_HOME, the log in $XDG_STATE_HOME, each with its standard fallback under the home folder and only
    /// when absolute), %APPDATA% on Windows, Application Support on macOS. A profile already in the folder the game
    /// used before (the settings folder's place on Linux, ~/.config/vaultknights elsewhere) keeps everything there,
    /// so no player loses a profile.
    /// </summary>
    public static DataFolder Resolve(string? overrideDir, Func<string, string?> environment, string home, HostSystem system,
        Func<string, bool> fileExists)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Single(Path.GetFullPath(overrideDir));
        var earlier = Path.Combine(Base(environment, "XDG_CONFIG_HOME", home, ".config"), AppFolder);
        if (fileExists(Path.Combine(earlier, ProfileFile))) return Single(earlier);
        switch (system)
        {
            case HostSystem.Windows:
                var appData = environment("APPDATA") is { Length: > 0 } a && Path.IsPathRooted(a) ? a : Path.Combine(home, "AppData", "Roaming");
                return Single(Path.Combine(appData, "VaultKnights"));
            case HostSystem.MacOS:
                return Single(Path.Combine(home, "Library", "Application Support", "VaultKnights"));
            default:
                return new DataFolder(earlier,
                    Path.Combine(Base(environment, "XDG_DATA_HOME", home, ".local", "share"), AppFolder),
                    Path.Combine(Base(environment, "XDG_STATE_HOME", home, ".local", "state"), AppFolder));
        }
    }

    // An XDG variable counts only when it names an absolute path; otherwise its standard place under the home folder.
    private static string Base(Func<string, string?> environment, string variable, string home, params string[] fallback)
    {
        var value = environment(variable);
        return !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : Path.Combine(new[] { home }.Concat(fallback).ToArray());
    }
}
