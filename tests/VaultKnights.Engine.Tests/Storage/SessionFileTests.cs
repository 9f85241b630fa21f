/*
 * Checks how the sign-in token is stored, loaded and deleted, and what happens to a damaged file.
 * A new SessionFile is made for every call, so nothing can be carried over in memory and each load
 * reads the disk as after a restart.
 */
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;

namespace VaultKnights.Engine.Tests.Storage;

public sealed class SessionFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vk-session-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, SessionFile.FileName);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void The_token_survives_a_restart_privately_and_deleting_it_signs_out()
    {
        var log = new Log("s");
        Assert.Null(new SessionFile(FilePath).Load(log));

        Assert.True(new SessionFile(FilePath).Save("secret-token", log));

        Assert.Equal("secret-token", new SessionFile(FilePath).Load(log));
        if (!OperatingSystem.IsWindows()) Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(FilePath));
        new SessionFile(FilePath).Delete(log);
        Assert.Null(new SessionFile(FilePath).Load(log));
        // A missing file is the normal signed-out state, so neither loading without one nor saving
        // and deleting may log anything.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Among the cases are cut-off JSON, a null token, a repeated token and a root that is no
    /// object.
    /// </summary>
    [Theory]
    [InlineData("{\"token\": \"secret-1\"")]
    [InlineData("{\"token\": null}")]
    [InlineData("{\"token\": \"\"}")]
    [InlineData("{\"token\": \"secret-1\", \"token\": \"secret-2\"}")]
    [InlineData("[\"secret-1\"]")]
    [InlineData("")]
    public void A_damaged_file_reads_as_no_session_is_kept_aside_and_its_text_never_logged(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        var log = new Log("d");

        Assert.Null(new SessionFile(FilePath).Load(log));

        var aside = Assert.Single(Directory.GetFiles(_dir, "session.json.broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("cannot be used"));
        // The sample tokens contain the word secret, so a log line that quotes the file's content
        // is caught here.
        Assert.DoesNotContain(log.Texts, t => t.Contains("secret"));
    }
}
