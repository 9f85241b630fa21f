/*
 * Plays one match through the simulate tool with a record folder set, and checks that the exit
 * status, the printed report and the files on disk agree.
 */
using VaultKnights.App.Tools;
using VaultKnights.Simulation;

namespace VaultKnights.App.Tests.Tools;

public sealed class SimulateToolTests : IDisposable
{
    private readonly string _records = Path.Combine(Path.GetTempPath(), "vk-simulate-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_records)) Directory.Delete(_records, recursive: true);
    }

    [Fact]
    public void A_run_prints_the_report_and_the_records_written_and_exits_with_0_when_every_match_stayed_in_step()
    {
        var (output, progress) = (new StringWriter(), new StringWriter());

        var status = SimulateTool.Run(new SimulationOptions { Matches = 1, Seed = 7, RecordDir = _records }, output, progress);

        Assert.Equal(0, status);
        var text = output.ToString();
        Assert.Contains("matches:                      1 (1 played to the end)", text);
        Assert.Contains("desyncs:                      0", text);
        // One match leaves two records. The report prints the folder as a full path, so the
        // expected text is built the same way, and the file count shows that the printed number is
        // true.
        Assert.Contains($"records:                      2 in {Path.GetFullPath(_records)}", text);
        Assert.Equal(2, Directory.GetFiles(_records).Length);
    }
}
