using System.Collections.Concurrent;

namespace VaultKnights.Simulation.Balance;

/// <summary>
/// Plays every ordered pair of different knights (first mover, second mover) the same number of matches, so each
/// pair meets with both sides moving first equally often, with the simulator's phones (<see cref="SimulatedMatch"/>)
/// at the run's levels, no items and the computer's rules on both sides. Match k of a pair always has the same seed,
/// and a match's result depends only on the two knights' own costs, so results are kept and reused: a search that
/// changes one cost plays again only the pairs of that knight.
/// </summary>
public sealed class BalanceRun
{
    private readonly ConcurrentDictionary<GameKey, MatchResult> _played = new();
    private readonly Func<int, MatchPlan, MatchResult> _play;

    /// <param name="play">Plays one match from its seed and plan; the simulator's phones unless a test stands in.</param>
    /// <param name="knights">The knights that play each other; all eight unless given.</param>
    /// <param name="levels">The level of each knight; all at level 1 unless given.</param>
    public BalanceRun(int matchesPerPair, int seed, int parallel, int power, ProgressStart progress,
        Func<int, MatchPlan, MatchResult>? play = null, IReadOnlyList<int>? knights = null, BalanceLevels? levels = null)
    {
        Levels = levels ?? BalanceLevels.Equal(1);
        Knights = knights ?? Enumerable.Range(0, BalanceReport.KnightCount).ToArray();
        MatchesPerPair = matchesPerPair;
        Seed = seed;
        Parallel = parallel;
        Power = power;
        Progress = progress;
        _play = play ?? ((s, plan) => Simulator.PlayOne(s, plan: plan));
    }

    public IReadOnlyList<int> Knights { get; }
    public int MatchesPerPair { get; }
    public int Seed { get; }
    public int Parallel { get; }
    public int Power { get; }
    public BalanceLevels Levels { get; }
    public ProgressStart Progress { get; }

    /// <summary>Matches played so far (reused ones not counted again).</summary>
    public int Played => _played.Count;

    /// <summary>The seed of match <paramref name="k"/> of the pair where <paramref name="first"/> moves first.</summary>
    public int SeedOf(int first, int second, int k) => unchecked(Seed + (first * BalanceReport.KnightCount + second) * MatchesPerPair + k);

    /// <summary>Plays what is not yet known for <paramref name="costs"/> and reports on all of it.</summary>
    public BalanceReport Measure(int[] costs, string title = "balance")
    {
        var games = new List<GameKey>();
        foreach (var first in Knights)
            foreach (var second in Knights)
            {
                if (first == second) continue;
                for (var k = 0; k < MatchesPerPair; k++) games.Add(new GameKey(first, second, k, costs[first], costs[second]));
            }
        var missing = games.Where(g => !_played.ContainsKey(g)).ToArray();
        if (missing.Length > 0)
        {
            using var live = Progress($"{title} ({Levels.Name})", missing.Length);
            var plan = new MatchPlan(0, 0) { SkillCost = (int[])costs.Clone(), DefaultPower = Power };
            var (results, _) = MatchPool.Play(missing.Length, Parallel, i =>
            {
                var g = missing[i];
                return _play(SeedOf(g.First, g.Second, g.K), plan with
                {
                    MasterKnight = g.First,
                    GuestKnight = g.Second,
                    MasterLevel = Levels[g.First],
                    GuestLevel = Levels[g.Second],
                });
            }, live);
            for (var i = 0; i < missing.Length; i++) _played[missing[i]] = results[i];
        }
        return new BalanceReport(games.Select(g => _played[g]).ToArray(), costs, Power, Levels);
    }

    private readonly record struct GameKey(int First, int Second, int K, int FirstCost, int SecondCost);
}
