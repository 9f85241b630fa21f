/*
 * Checks which folders hold settings, profile and log for each host system, given the environment,
 * an override and an earlier profile. Every test goes through the local Resolve, which feeds
 * DataFolder.Resolve a made-up environment, home and set of existing files, so the outcome does
 * not depend on the machine. Results are compared as whole DataFolder values.
 */
using VaultKnights.Engine.Storage;

namespace VaultKnights.Engine.Tests.Storage;

public class DataFolderTests
{
    private const string Home = "/home/ann";

    private static DataFolder Resolve(HostSystem system, string environment = "", string? overrideDir = null, params string[] files)
    {
        // Takes name=value pairs parted by spaces, so a value can hold neither a space nor a
        // second equals sign. An entry without any equals sign would throw. A file exists only if
        // its exact path was passed in files.
        var variables = environment.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=')).ToDictionary(p => p[0], p => p[1]);
        return DataFolder.Resolve(overrideDir, name => variables.GetValueOrDefault(name), Home, system, files.Contains);
    }

    /// <summary>
    /// Relative paths such as rel or ./d and a variable set to nothing count as unset, and each
    /// falls back to its own folder below home.
    /// </summary>
    [Theory]
    [InlineData("", "/home/ann/.config/vaultknights", "/home/ann/.local/share/vaultknights", "/home/ann/.local/state/vaultknights")]
    [InlineData("XDG_CONFIG_HOME=/c XDG_DATA_HOME=/d XDG_STATE_HOME=/s", "/c/vaultknights", "/d/vaultknights", "/s/vaultknights")]
    [InlineData("XDG_CONFIG_HOME=rel XDG_DATA_HOME=./d XDG_STATE_HOME=", "/home/ann/.config/vaultknights", "/home/ann/.local/share/vaultknights", "/home/ann/.local/state/vaultknights")]
    public void On_Linux_settings_profile_and_log_go_to_the_XDG_folders_with_their_fallbacks(string environment, string config, string data, string state) =>
        Assert.Equal(new DataFolder(config, data, state), Resolve(HostSystem.Linux, environment));

    /// <summary>
    /// The earlier folder is the XDG config folder on Linux and .config below home on Windows and
    /// macOS, so APPDATA does not matter once a profile is found there.
    /// </summary>
    [Theory]
    [InlineData(HostSystem.Linux, "", "/home/ann/.config/vaultknights/cloud.db", "/home/ann/.config/vaultknights")]
    [InlineData(HostSystem.Linux, "XDG_CONFIG_HOME=/c", "/c/vaultknights/cloud.db", "/c/vaultknights")]
    [InlineData(HostSystem.Windows, "APPDATA=/w", "/home/ann/.config/vaultknights/cloud.db", "/home/ann/.config/vaultknights")]
    [InlineData(HostSystem.MacOS, "", "/home/ann/.config/vaultknights/cloud.db", "/home/ann/.config/vaultknights")]
    public void A_profile_in_the_earlier_folder_keeps_everything_there(HostSystem system, string environment, string profile, string folder) =>
        Assert.Equal(DataFolder.Single(folder), Resolve(system, environment, files: profile));

    [Theory]
    [InlineData(HostSystem.Windows, "APPDATA=/w", "/w/VaultKnights")]
    [InlineData(HostSystem.Windows, "", "/home/ann/AppData/Roaming/VaultKnights")]
    [InlineData(HostSystem.MacOS, "", "/home/ann/Library/Application Support/VaultKnights")]
    public void Windows_and_macOS_keep_everything_in_their_application_folder(HostSystem system, string environment, string folder) =>
        Assert.Equal(DataFolder.Single(folder), Resolve(system, environment));

    [Fact]
    public void The_data_dir_option_keeps_everything_in_one_folder_even_beside_an_earlier_profile()
    {
        // The override competes with both an XDG variable and an existing profile and must beat
        // them. All then lists one folder, since the three places coincide.
        var folder = Resolve(HostSystem.Linux, "XDG_DATA_HOME=/d", "/tmp/run", "/home/ann/.config/vaultknights/cloud.db");
        Assert.Equal(DataFolder.Single(Path.GetFullPath("/tmp/run")), folder);
        Assert.Single(folder.All);
    }
}
