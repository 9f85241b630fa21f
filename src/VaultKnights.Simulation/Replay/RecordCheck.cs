using System.Diagnostics;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Game.Records;
using VaultKnights.Protocol.Records;

namespace VaultKnights.Simulation.Replay;

/// <summary>
/// Replays match records headless at full speed with the game's own rules and compares the state after every
/// action with the record: one record, or every record of a folder and its sub-folders on worker threads.
/// </summary>
public static class RecordCheck
{
    /// <summary>
    /// Match seconds a replay may run past the record's last moment before it is stopped as departed: the replay's own
    /// grace after the end, and a minute more, so that a record that can never be met (one without its end, say) ends too.
    /// </summary>
    public const double OverrunSeconds = MatchReplay.EndGraceSeconds + 60;

    /// <summary>Replays <paramref name="record"/> to its end (or its first departure) and says how the match went there.</summary>
    /// <exception cref="SimulationException">The replay's device could not be set up.</exception>
    public static ReplayResult Check(MatchRecord record)
    {
        var watch = Stopwatch.StartNew();
        using var phone = new ReplayPhone(record);
        var replay = phone.Replay;
        var lastMoment = Math.Max(record.End?.At ?? 0, record.Events.Count > 0 ? record.Events.Max(e => e.At) : 0);
        var frames = (long)Math.Ceiling((lastMoment / 1000.0 + OverrunSeconds) / VirtualClock.FrameSeconds);
        for (long frame = 0; frame < frames && !replay.IsDone; frame++) replay.StepFrame(VirtualClock.FrameSeconds, passIdle: true);
        var departure = replay.IsDone
            ? replay.Departure
            : new ReplayDeparture("the end", lastMoment, $"{replay.RecordedSettled} settled actions",
                $"{replay.Settled} and no end {OverrunSeconds:0} s after the record's last moment");
        var device = phone.Device;
        var opened = device.Get<GameHandler>() != null;
        bool? recorderWon = device.Get<GameManager>() is { IsGameEnd: true } && device.Get<SafeController>() is { } safes
            ? safes.OtherSafe.SafeHP <= 0
            : null;
        return new ReplayResult(departure, replay.Settled, watch.Elapsed.TotalSeconds)
        {
            RecordedSettled = replay.RecordedSettled,
            RecorderWon = recorderWon,
            FinalHash = opened ? MatchStateHash.Hash(MatchStateHash.CaptureState(device)) : null,
        };
    }

    /// <summary>Reads and replays one file; a record that cannot be read or set up is refused with its reason.</summary>
    public static RecordFileCheck CheckFile(string file)
    {
        try { return new RecordFileCheck(file, Check(MatchRecordStore.Read(file)), null); }
        catch (MatchRecordException e) { return new RecordFileCheck(file, null, $"refused: {e.Message}."); }
        catch (SimulationException e) { return new RecordFileCheck(file, null, e.Message); }
    }

    /// <summary>The record files of a folder and its sub-folders (the data folder keeps one folder per account), in name order.</summary>
    public static string[] Files(string folder) =>
        Directory.GetFiles(folder, "*" + MatchRecordStore.Extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();

    /// <summary>Checks every file on <paramref name="parallel"/> workers; the checks in file order and the workers used.</summary>
    public static (RecordFileCheck[] Checks, int Workers) CheckFiles(IReadOnlyList<string> files, int parallel) =>
        MatchPool.Play(files.Count, parallel, i => CheckFile(files[i]));
}

/// <summary>
/// How a headless replay went: its departure (null when it followed the record), actions settled, real seconds;
/// and where the replay ended: the recorded actions, whether the recording device's side won (null when the match
/// did not end there), and the state hash at the end (null when no match opened).
/// </summary>
public sealed record ReplayResult(ReplayDeparture? Departure, int Settled, double Seconds)
{
    public int RecordedSettled { get; init; }
    public bool? RecorderWon { get; init; }
    public ulong? FinalHash { get; init; }
}

/// <summary>One file's check: its replay, or why the record was refused.</summary>
public sealed record RecordFileCheck(string File, ReplayResult? Result, string? Refusal)
{
    public bool IsClean => Refusal == null && Result?.Departure == null;
    public int Settled => Result?.Settled ?? 0;
}
