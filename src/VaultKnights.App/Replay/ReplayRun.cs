using System.Diagnostics;
using VaultKnights.App.CommandLine;
using VaultKnights.App.Simulate;
using VaultKnights.Game.Records;

namespace VaultKnights.App.Replay;

/// <summary><c>vaultknights replay FILE</c>: the headless check of a record or of a folder of them, or the window replay.</summary>
public static class ReplayRun
{
    public static int Run(ReplayOptions options, TextWriter output, TextWriter error)
    {
        if (Directory.Exists(options.File))
        {
            if (options.Check) return CheckFolder(options, output, error);
            error.WriteLine($"vaultknights: \"{options.File}\" is a folder; replay plays one record, replay FOLDER --check checks them all.");
            return 2;
        }
        MatchRecord record;
        try { record = MatchRecordStore.Read(options.File); }
        catch (MatchRecordException e)
        {
            error.WriteLine($"vaultknights: the record \"{options.File}\" is refused: {e.Message}.");
            return 1;
        }
        if (!options.Check) return ReplayWindow.Run(record, options, output);
        var result = Check(record);
        output.WriteLine(Line(options.File, result));
        return result.Departure == null ? 0 : 1;
    }

    /// <summary>Replays a record headless at full speed.</summary>
    public static ReplayResult Check(MatchRecord record)
    {
        var watch = Stopwatch.StartNew();
        using var phone = new ReplayPhone(record);
        var departure = phone.Replay.RunToEnd();
        return new ReplayResult(departure, phone.Replay.Settled, watch.Elapsed.TotalSeconds);
    }

    /// <summary>Every record of a folder and its sub-folders, on the workers asked for: a line for each that departs or is refused, then the figures.</summary>
    private static int CheckFolder(ReplayOptions options, TextWriter output, TextWriter error)
    {
        // the data folder keeps its records a folder per account: its "matches" checks every account's
        var files = Directory.GetFiles(options.File, "*" + MatchRecordStore.Extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        if (files.Length == 0)
        {
            error.WriteLine($"vaultknights: the folder \"{options.File}\" holds no match records ({MatchRecordStore.Extension}).");
            return 1;
        }
        var watch = Stopwatch.StartNew();
        var (checks, workers) = MatchPool.Play(files.Length, options.Parallel, i => CheckFile(files[i]));
        var seconds = watch.Elapsed.TotalSeconds;
        var lines = checks.Select(c => c.Line).ToArray();
        foreach (var line in lines.OfType<string>()) output.WriteLine(line);
        var bad = lines.Count(l => l != null);
        output.WriteLine($"{files.Length} records, {checks.Sum(c => c.Settled)} settled actions, checked in {seconds:0.00} s on {workers} worker(s) " +
                         $"({files.Length / seconds:0.0} records per second): {(bad == 0 ? "every hash equal" : $"{bad} departed or refused")}.");
        return bad == 0 ? 0 : 1;
    }

    /// <summary>One file of a folder: its line when it departs or is refused (else null), and its settled actions.</summary>
    private static (string? Line, int Settled) CheckFile(string file)
    {
        try
        {
            var result = Check(MatchRecordStore.Read(file));
            return (result.Departure != null ? Line(file, result) : null, result.Settled);
        }
        catch (MatchRecordException e) { return ($"{file}: refused: {e.Message}.", 0); }
        catch (SimulationException e) { return ($"{file}: {e.Message}", 0); }
    }

    private static string Line(string file, ReplayResult result) => result.Departure == null
        ? $"{file}: {result.Settled} settled actions replayed in {result.Seconds * 1000:0} ms, every hash equal."
        : $"{file}: the replay departs at {result.Departure}.";
}

/// <summary>How a headless replay went: its departure (null when it followed the record), actions settled, real seconds.</summary>
public sealed record ReplayResult(ReplayDeparture? Departure, int Settled, double Seconds);
