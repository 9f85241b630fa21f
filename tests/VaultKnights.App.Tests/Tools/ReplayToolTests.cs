/*
 * Records a simulated match, then runs the replay check on the untouched record, on a copy in a
 * nested folder, on one with a changed input and on one cut short. The steps build on each other
 * in one folder, so their order matters: the last run over the whole folder counts the bad files
 * that the earlier steps left there.
 */
using VaultKnights.App.CommandLine;
using VaultKnights.App.Tools;
using VaultKnights.Game.Records;
using VaultKnights.Protocol.Match;
using VaultKnights.Protocol.Records;
using VaultKnights.Simulation;

namespace VaultKnights.App.Tests.Tools;

public sealed class ReplayToolTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vk-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Joins both writers into one text, so a check finds a message whichever of the two it was
    /// written to.
    /// </summary>
    private (int Code, string Output) Run(string file, int parallel = 1)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var code = ReplayTool.Run(new ReplayOptions(file, Check: true, Parallel: parallel), output, error);
        return (code, output.ToString() + error);
    }

    [Fact]
    public void The_check_exits_0_on_records_that_replay_1_naming_a_changed_action_or_a_refused_record()
    {
        Directory.CreateDirectory(_dir);
        var folder = new MatchRecordFolder(_dir, failuresOnly: false);
        // Arguments are evaluated from left to right, so the match has been played by the time its
        // records are taken.
        using (var match = new SimulatedMatch(31, record: true)) folder.Write(match.Run(), match.TakeRecords());
        var good = Path.Combine(_dir, MatchRecordFolder.FileName(31, "A"));
        Assert.Equal(0, Run(good).Code);
        Assert.Contains("every hash equal", Run(_dir, parallel: 2).Output);
        var nested = Path.Combine(_dir, "matches", "acct1");
        Directory.CreateDirectory(nested);
        File.Copy(good, Path.Combine(nested, "kept" + MatchRecordStore.Extension));
        // The record lies one level further down, in acct1, so finding it shows that the search
        // goes into subfolders.
        Assert.Contains("1 records,", Run(Path.Combine(_dir, "matches")).Output);

        var record = MatchRecordStore.Read(good);
        var swaps = record.Events.Where(e => e.Kind == MatchEvent.Kinds.Input && e.Input.Kind == MatchInput.Kinds.Swap).ToList();
        var changed = swaps[1];
        // Presses are counted from 1 over the inputs of all kinds, not just swaps: a swap that is
        // the fifth input is press 5. The number has to be taken before the next line replaces the
        // event in the list.
        var pressNumber = record.Events.Where(e => e.Kind == MatchEvent.Kinds.Input).ToList().IndexOf(changed) + 1;
        record.Events[record.Events.IndexOf(changed)] = changed with { Input = changed.Input with { DirX = changed.Input.DirY, DirY = changed.Input.DirX } };
        var bad = Path.Combine(_dir, "changed" + MatchRecordStore.Extension);
        File.WriteAllText(bad, MatchRecordCodec.Write(record));
        var (code, output) = Run(bad);
        Assert.Equal(1, code);
        Assert.Contains($"departs at press {pressNumber}", output);

        var cut = Path.Combine(_dir, "cut" + MatchRecordStore.Extension);
        // Without its last line the file has no proper end, so it must be refused on reading and
        // not replayed as a shorter match.
        File.WriteAllLines(cut, File.ReadAllLines(good).SkipLast(1));
        (code, output) = Run(cut);
        Assert.Equal(1, code);
        Assert.Contains("is refused: the record stops after line", output);

        (code, output) = Run(_dir);
        // The two bad files are the changed and the cut one. The sound records beside them do not
        // bring the exit code back to 0.
        Assert.Equal(1, code);
        Assert.Contains("2 departed or refused", output);
    }
}
