using System.Diagnostics;
using VaultKnights.Game.Records;

namespace VaultKnights.App;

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

    /// <summary>Every record of a folder, on the workers asked for: a line for each that departs or is refused, then the figures.</summary>
    private static int CheckFolder(ReplayOptions options, TextWriter output, TextWriter error)
    {
        var files = Directory.GetFiles(options.File, "*" + MatchRecordStore.Extension).Order(StringComparer.Ordinal).ToArray();
        if (files.Length == 0)
        {
            error.WriteLine($"vaultknights: the folder \"{options.File}\" holds no match records ({MatchRecordStore.Extension}).");
            return 1;
        }
        var lines = new string?[files.Length];
        var settled = new int[files.Length];
        var watch = Stopwatch.StartNew();
        var next = -1;
        void Work()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < files.Length)
            {
                try
                {
                    var result = Check(MatchRecordStore.Read(files[i]));
                    settled[i] = result.Settled;
                    if (result.Departure != null) lines[i] = Line(files[i], result);
                }
                catch (MatchRecordException e) { lines[i] = $"{files[i]}: refused: {e.Message}."; }
                catch (SimulationException e) { lines[i] = $"{files[i]}: {e.Message}"; }
            }
        }
        var workers = Enumerable.Range(0, Math.Min(options.Parallel, files.Length)).Select(_ => new Thread(Work) { IsBackground = true }).ToArray();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();
        var seconds = watch.Elapsed.TotalSeconds;
        foreach (var line in lines.OfType<string>()) output.WriteLine(line);
        var bad = lines.Count(l => l != null);
        output.WriteLine($"{files.Length} records, {settled.Sum()} settled actions, checked in {seconds:0.00} s on {workers.Length} worker(s) " +
                         $"({files.Length / seconds:0.0} records per second): {(bad == 0 ? "every hash equal" : $"{bad} departed or refused")}.");
        return bad == 0 ? 0 : 1;
    }

    private static string Line(string file, ReplayResult result) => result.Departure == null
        ? $"{file}: {result.Settled} settled actions replayed in {result.Seconds * 1000:0} ms, every hash equal."
        : $"{file}: the replay departs at {result.Departure}.";
}

/// <summary>How a headless replay went: its departure (null when it followed the record), actions settled, real seconds.</summary>
public sealed record ReplayResult(ReplayDeparture? Departure, int Settled, double Seconds);
