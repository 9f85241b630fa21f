/*
 * Checks that preferences survive in a JSON file, that damage costs as little as possible, and
 * that a device writes changes by itself. Open builds a new Preferences over the same path, so
 * opening a second time stands for a restart of the game. A file that cannot be read as a whole is
 * moved aside and replaced by defaults, while a single bad entry is dropped with a warning. The
 * tests use a folder of their own below the system's temporary folder, which Dispose removes.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;

namespace VaultKnights.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name keeps cases apart. The
    /// folder is not created here: tests that write a file by hand must create it first, and
    /// Dispose has to allow for its absence.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vk-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private Preferences Open(Log log) => new(new JsonFilePreferenceStore(FilePath), log);

    [Fact]
    public void Values_survive_a_restart_with_their_kinds()
    {
        var first = Open(new Log("a"));
        first.SetInt("LogInCheck", 1);
        first.SetFloat("Volume", 0.25f);
        first.SetString("Language", "Kor");
        first.SetString("Gone", "x");
        first.DeleteKey("Gone");
        first.Save();

        var second = Open(new Log("b"));
        Assert.Equal(1, second.GetInt("LogInCheck"));
        Assert.Equal(0.25f, second.GetFloat("Volume"));
        Assert.Equal("Kor", second.GetString("Language"));
        Assert.False(second.HasKey("Gone"));
        Assert.Equal(7, second.GetInt("Language", 7)); // a value of another kind reads as the default
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// These faults spoil the whole file: broken syntax, a root that is no object, and a repeated
    /// key, where neither value can be preferred.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"LogInCheck\": {\"int\": 1}, \"LogInCheck\": {\"int\": 2}}")]
    public void A_corrupt_file_is_kept_aside_reported_and_replaced_by_defaults(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        var log = new Log("c");
        var prefs = Open(log);

        Assert.False(prefs.HasKey("LogInCheck"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be read"));
        // The damaged text must survive unchanged under a new name, and the original path must be
        // free again, so that a later Save works as usual.
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        prefs.SetInt("LogInCheck", 2);
        prefs.Save();
        Assert.Equal(2, Open(new Log("d")).GetInt("LogInCheck"));
    }

    /// <summary>
    /// Each entry is valid JSON but no valid preference: a null or text value, a fraction or
    /// 99999999999999999999 for an int, 1e400 beyond the range of a float, a bare value, two kinds
    /// at once, or an unknown kind.
    /// </summary>
    [Theory]
    [InlineData("AuthSession", "{\"string\": null}")]
    [InlineData("LogInCheck", "{\"int\": \"one\"}")]
    [InlineData("LogInCheck", "{\"int\": 1.5}")]
    [InlineData("LogInCheck", "{\"int\": 99999999999999999999}")]
    [InlineData("Volume", "{\"float\": 1e400}")]
    [InlineData("Volume", "{\"float\": null}")]
    [InlineData("Odd", "5")]
    [InlineData("Odd", "null")]
    [InlineData("Odd", "{\"int\": 1, \"float\": 2}")]
    [InlineData("Odd", "{\"text\": \"x\"}")]
    public void A_damaged_entry_is_left_out_and_every_other_one_kept(string key, string entry)
    {
        Directory.CreateDirectory(_dir);
        // Good entries stand on both sides of the damaged one, so the test fails if reading stops
        // at the damage or discards what came before.
        File.WriteAllText(FilePath, "{\"Language\": {\"string\": \"Kor\"}, \"" + key + "\": " + entry + ", \"AudioMute\": {\"int\": 1}}");
        var log = new Log("e");

        var prefs = Open(log);

        Assert.Equal("Kor", prefs.GetString("Language"));
        Assert.Equal(1, prefs.GetInt("AudioMute"));
        Assert.False(prefs.HasKey(key));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains($"Preference {key} ") && l.Text.Contains("left out"));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_keeps_it_private()
    {
        var prefs = Open(new Log("f"));
        prefs.SetString("Language", "Eng");
        prefs.Save();
        prefs.SetString("Language", "Kor");
        prefs.Save();

        Assert.Equal("Kor", Open(new Log("g")).GetString("Language"));
        // The second Save goes over an existing file, and nothing else may stay behind in the
        // folder, neither a temporary file nor one set aside.
        Assert.Equal(["prefs.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        if (!OperatingSystem.IsWindows()) Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(FilePath));
    }

    [Fact]
    public void Delete_all_clears_every_key_and_a_device_saves_changes_at_frame_end()
    {
        var store = new JsonFilePreferenceStore(FilePath);
        var device = new Device("p", new Preferences(store, new Log("p")));
        device.Preferences.SetInt("a", 1);
        // Save is not called here; the step alone has to write the change. Reading through a
        // second Preferences shows that it reached the store and not just memory.
        device.Step(0.016);
        Assert.Equal(1, new Preferences(store, new Log("x")).GetInt("a"));

        device.Preferences.DeleteAll();
        device.Step(0.016);
        Assert.False(new Preferences(store, new Log("y")).HasKey("a"));
    }

    [Fact]
    public void The_data_folder_follows_the_override_then_the_config_home()
    {
        Assert.Equal(DataFolder.Single(Path.GetFullPath("/tmp/vk-here")), DataFolder.Resolve("/tmp/vk-here"));
        // This overload reads the real environment, which the whole process shares, so the old
        // value is put back even if the assertion fails.
        var old = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/tmp/cfg");
            Assert.Equal("/tmp/cfg/vaultknights", DataFolder.Resolve(null).Config);
        }
        finally { Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old); }
    }
}
