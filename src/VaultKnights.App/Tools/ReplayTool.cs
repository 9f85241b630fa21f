/*
 * Replays match records and reports the outcome as text and a return code. Run splits on the path:
 * a folder goes to CheckFolder, anything else is read as one record, then either played in the
 * window or checked headlessly. Both checks compare through RecordCheck and word a result with
 * Line.
 */
using System.Diagnostics;
using VaultKnights.App.CommandLine;
using VaultKnights.App.Replay;
using VaultKnights.Game.Records;
using VaultKnights.Protocol.Records;
using VaultKnights.Simulation.Replay;

namespace VaultKnights.App.Tools;

/// <summary><c>vaultknights replay FILE</c>: the headless check of a record or of a folder of them, or the window replay.</summary>
public static class ReplayTool
{
    /// <summary>
    /// Returns 2 for a folder without the check option, 1 for a refused or departed record or an
    /// empty folder, 0 for a full match; the window replay supplies its own code.
    /// </summary>
    public static int Run(ReplayOptions options, TextWriter output, TextWriter error)
    {
        if (Directory.Exists(options.File))
        {
            if (options.Check) return CheckFolder(options, output, error);
            error.WriteLine($"vaultknights: \"{options.File}\" is a folder; replay plays one record, replay FOLDER --check checks them all.");
            return 2;
        }
        MatchRecord record;
        // Only MatchRecordException becomes a refusal; any other exception reaches the caller.
        try { record = MatchRecordStore.Read(options.File); }
        catch (MatchRecordException e)
        {
            error.WriteLine($"vaultknights: the record \"{options.File}\" is refused: {e.Message}.");
            return 1;
        }
        if (!options.Check) return ReplayWindow.Run(record, options, output);
        var result = RecordCheck.Check(record);
        output.WriteLine(Line(options.File, result));
        return result.Departure == null ? 0 : 1;
    }

    /// <summary>Every record of a folder and its sub-folders, on the workers asked for: a line for each that departs or is refused, then the figures.</summary>
    private static int CheckFolder(ReplayOptions options, TextWriter output, TextWriter error)
    {
        var files = RecordCheck.Files(options.File);
        // An empty folder fails, so a mistyped path cannot pass as a successful check.
        if (files.Length == 0)
        {
            error.WriteLine($"vaultknights: the folder \"{options.File}\" holds no match records ({MatchRecordStore.Extension}).");
            return 1;
        }
        var watch = Stopwatch.StartNew();
        var (checks, workers) = RecordCheck.CheckFiles(files, options.Parallel);
        // Read before the lines are written, so console output does not lower the reported rate.
        var seconds = watch.Elapsed.TotalSeconds;
        foreach (var check in checks.Where(c => !c.IsClean))
            output.WriteLine(check.Result is { } result ? Line(check.File, result) : $"{check.File}: {check.Refusal}");
        var bad = checks.Count(c => !c.IsClean);
        // Totals include departed and refused files: 200 files in 4 s give 50.0 records per
        // second.
        output.WriteLine($"{files.Length} records, {checks.Sum(c => c.Settled)} settled actions, checked in {seconds:0.00} s on {workers} worker(s) " +
                         $"({files.Length / seconds:0.0} records per second): {(bad == 0 ? "every hash equal" : $"{bad} departed or refused")}.");
        return bad == 0 ? 0 : 1;
    }

    private static string Line(string file, ReplayResult result) => result.Departure == null
        ? $"{file}: {result.Settled} settled actions replayed in {result.Seconds * 1000:0} ms, every hash equal."
        : $"{file}: the replay departs at {result.Departure}.";
}
