using System.Diagnostics;
using VaultKnights.Engine;
using VaultKnights.Services.Rooms;

namespace VaultKnights.App;

/// <summary>
/// Plays the matches of <c>vaultknights simulate</c>: match i with seed S + i, on P worker threads that each
/// take the next match still to play, then prints the report. Every phone is thread-bound (its device is the
/// thread's current one while it steps), so workers share nothing but the list of results.
/// </summary>
public static class Simulator
{
    /// <returns>0 when every match was played through in step, else 1.</returns>
    public static int Run(SimulationOptions options, TextWriter output, TextWriter progress)
    {
        var results = new MatchResult[options.Matches];
        var next = -1;
        var done = 0;
        var step = Math.Max(1, options.Matches / 10);
        var watch = Stopwatch.StartNew();

        void Work()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < options.Matches)
            {
                var seed = unchecked(options.Seed + i);
                var network = options.Network(seed);
                results[i] = IsHostile(seed, options.HostileRate) ? PlayHostile(seed, network) : PlayOne(seed, options.LeaveRate, network);
                var finished = Interlocked.Increment(ref done);
                if (finished % step == 0 && finished < options.Matches)
                    progress.WriteLine($"simulate: {finished} of {options.Matches} matches played");
            }
        }

        var workers = Enumerable.Range(0, Math.Min(options.Parallel, options.Matches))
            .Select(w => new Thread(Work) { Name = $"simulate-{w}", IsBackground = true })
            .ToArray();
        foreach (var worker in workers) worker.Start();
        foreach (var worker in workers) worker.Join();
        watch.Stop();

        var report = new SimulationReport(results, watch.Elapsed.TotalSeconds, workers.Length, options);
        output.Write(report.Format());
        return report.IsClean ? 0 : 1;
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
    public static MatchResult PlayOne(int seed, double leaveRate = 0, NetworkConditions? network = null)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            using var match = new SimulatedMatch(seed, departure: Departure.Draw(seed, leaveRate), network: network);
            return match.Run() with { RealSeconds = watch.Elapsed.TotalSeconds };
        }
        catch (Exception e) when (e is SimulationException or InvalidOperationException)
        {
            return new MatchResult { Seed = seed, Failure = e.Message, RealSeconds = watch.Elapsed.TotalSeconds };
        }
    }
}
