using System.Diagnostics;
using VaultKnights.Engine.Core;
using VaultKnights.Services.Rooms;

namespace VaultKnights.Simulation;

/// <summary>
/// Plays the matches of <c>vaultknights simulate</c>: match i with seed S + i, on P worker threads
/// (<see cref="MatchPool"/>), and gathers the report.
/// </summary>
public static class Simulator
{
    /// <summary>Plays every match of <paramref name="options"/>, telling <paramref name="progress"/> of each one done.</summary>
    /// <returns>The report, and the folder the records went to when they were written.</returns>
    public static (SimulationReport Report, MatchRecordFolder? Records) Play(SimulationOptions options, ProgressStart progress)
    {
        var watch = Stopwatch.StartNew();
        var records = options.RecordDir == null ? null : new MatchRecordFolder(options.RecordDir, options.RecordFailuresOnly);
        MatchResult[] results;
        int workers;
        using (var live = progress("simulate", options.Matches))
            (results, workers) = MatchPool.Play(options.Matches, options.Parallel, i =>
            {
                var seed = unchecked(options.Seed + i);
                var network = options.Network(seed);
                return IsHostile(seed, options.HostileRate) ? PlayHostile(seed, network)
                    : PlayOne(seed, options.LeaveRate, options.EveryFrame, server: options.Server, network: network,
                        records: records, longDrop: LongDrop.Draw(seed, options.LongDrops));
            }, live);
        watch.Stop();
        return (new SimulationReport(results, watch.Elapsed.TotalSeconds, workers, options), records);
    }

    /// <summary>Whether the match of this seed has a compromised guest: drawn from the seed alone, apart from the match's draws.</summary>
    public static bool IsHostile(int seed, double rate) => rate > 0 && new RandomSource(unchecked(seed * 31 + 7)).Value() < rate;

    /// <summary>One match with a compromised guest; a match that cannot be played is a result too, with its reason.</summary>
    public static MatchResult PlayHostile(int seed, NetworkConditions? network = null)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            return HostileMatch.Play(seed, network) with { RealSeconds = watch.Elapsed.TotalSeconds };
        }
        catch (Exception e) when (e is SimulationException or InvalidOperationException)
        {
            return new MatchResult { Seed = seed, Failure = e.Message, RealSeconds = watch.Elapsed.TotalSeconds };
        }
    }

    /// <summary>One match from sign-in to its end; a match that cannot be played is a result too, with its reason.</summary>
    /// <param name="server">The game server to play through, or null for the embedded services.</param>
    /// <param name="records">Where the match's records go, when they are written.</param>
    public static MatchResult PlayOne(int seed, double leaveRate = 0, bool everyFrame = false, MatchPlan? plan = null, Uri? server = null,
        NetworkConditions? network = null, MatchRecordFolder? records = null, LongDrop? longDrop = null)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            using var match = new SimulatedMatch(seed, departure: Departure.Draw(seed, leaveRate), everyFrame: everyFrame, plan: plan,
                services: server == null ? null : new ServerMatchServices(server), network: network, record: records != null,
                longDrop: longDrop);
            var result = match.Run() with { RealSeconds = watch.Elapsed.TotalSeconds };
            records?.Write(result, match.TakeRecords());
            return result;
        }
        catch (Exception e) when (e is SimulationException or InvalidOperationException)
        {
            return new MatchResult { Seed = seed, Failure = e.Message, RealSeconds = watch.Elapsed.TotalSeconds };
        }
    }
}
