/*
 * Checks what a Log writes to the console and to its file, and how it rotates a file that has
 * reached its size limit. Each test works on real files in a temporary folder of its own and reads
 * them back after logging. Rotated files get the endings .1, .2 and so on, with .1 the newest.
 */
using VaultKnights.Engine.Diagnostics;

namespace VaultKnights.Engine.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test, so no test sees another's files, and Dispose
    /// removes the folder afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vk-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(LogLevel.Warning, new[] { "step", "careful", "broken" })]
    [InlineData(LogLevel.Info, new[] { "detail", "step", "careful", "broken" })]
    public void The_console_shows_lines_from_its_level_up_and_every_step_while_the_file_keeps_all(LogLevel consoleLevel, string[] shown)
    {
        var console = new StringWriter();
        var path = Path.Combine(_folder, "game.log");
        var log = new Log("game") { ToConsole = true, ConsoleLevel = consoleLevel, ConsoleWriter = console };
        log.OpenFile(path);
        log.Info("detail");
        log.Step("step");
        log.Warning("careful");
        log.Error("broken");

        // Keeps the last word of each line and so drops whatever the log puts before the message;
        // this works because the messages are single words.
        string[] Texts(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim().Split(' ').Last()).ToArray();
        Assert.Equal(shown, Texts(console.ToString()));
        log.OpenFile(Path.Combine(_folder, "other.log"));
        Assert.Equal(new[] { "detail", "step", "careful", "broken" }, Texts(File.ReadAllText(path)));
    }

    [Fact]
    public void A_full_file_is_rotated_keeping_the_newest_few()
    {
        var path = Path.Combine(_folder, "game.log");
        // Each line takes at least 29 bytes, so 40 lines come to 1160 or more, beyond what three
        // files of 200 can hold, and the oldest must go.
        var log = new Log("game") { MaxFileBytes = 200, KeptFiles = 2 };
        log.OpenFile(path);
        for (var i = 0; i < 40; i++) log.Info($"line {i:00} of the rotation test");

        Assert.True(new FileInfo(path).Length < 200);
        Assert.True(File.Exists(path + ".1"));
        Assert.True(File.Exists(path + ".2"));
        // KeptFiles counts the rotated files only; the current one comes on top.
        Assert.False(File.Exists(path + ".3"));
        // Oldest to newest, .2 then .1 then the current file hold the last lines without a gap; the first ones are gone.
        static int[] Numbers(string file) => File.ReadAllLines(file).Select(l => int.Parse(l.Split("line ")[1][..2])).ToArray();
        // Reads from oldest to newest, so the numbers must rise by one across the file borders.
        // They are logged with two digits because Numbers cuts out exactly two.
        var kept = new[] { path + ".2", path + ".1", path }.SelectMany(Numbers).ToArray();
        Assert.Equal(Enumerable.Range(kept[0], kept.Length), kept);
        Assert.Equal(39, kept[^1]);
        Assert.True(kept[0] > 0);
    }

    [Fact]
    public void A_file_already_too_large_at_start_is_rotated_first()
    {
        var path = Path.Combine(_folder, "game.log");
        File.WriteAllText(path, new string('x', 500));
        var log = new Log("game") { MaxFileBytes = 200 };
        log.OpenFile(path);
        log.Info("fresh");
        // The old content moves over whole, 500 one-byte characters, and the new line starts a
        // fresh file.
        Assert.Equal(500, new FileInfo(path + ".1").Length);
        Assert.Contains("fresh", File.ReadAllText(path));
    }
}
