using VaultKnights.Engine;

namespace VaultKnights.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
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

    [Fact]
    public void The_file_holding_the_sign_in_session_is_readable_by_its_owner_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath + ".tmp", "left over by a crash");
        File.SetUnixFileMode(FilePath + ".tmp", (UnixFileMode)0b110_110_110);
        var prefs = Open(new Log("a"));
        prefs.SetString("AuthSession", "secret");
        prefs.Save();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        Assert.Equal("secret", Open(new Log("b")).GetString("AuthSession"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"LogInCheck\": {\"int\": \"one\"}}")]
    public void A_corrupt_file_is_reported_and_replaced_by_defaults(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        var log = new Log("c");
        var prefs = Open(log);

        Assert.False(prefs.HasKey("LogInCheck"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be read"));
        prefs.SetInt("LogInCheck", 2);
        prefs.Save();
        Assert.Equal(2, Open(new Log("d")).GetInt("LogInCheck"));
    }

    [Fact]
    public void Delete_all_clears_every_key_and_a_device_saves_changes_at_frame_end()
    {
        var store = new JsonFilePreferenceStore(FilePath);
        var device = new Device("p", new Preferences(store, new Log("p")));
        device.Preferences.SetInt("a", 1);
        device.Step(0.016);
        Assert.Equal(1, new Preferences(store, new Log("x")).GetInt("a"));

        device.Preferences.DeleteAll();
        device.Step(0.016);
        Assert.False(new Preferences(store, new Log("y")).HasKey("a"));
    }

    [Fact]
    public void The_data_folder_follows_the_override_then_the_config_home()
    {
        Assert.Equal(Path.GetFullPath("/tmp/vk-here"), DataFolder.Resolve("/tmp/vk-here"));
        var old = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/tmp/cfg");
            Assert.Equal("/tmp/cfg/vaultknights", DataFolder.Resolve(null));
        }
        finally { Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old); }
    }
}
