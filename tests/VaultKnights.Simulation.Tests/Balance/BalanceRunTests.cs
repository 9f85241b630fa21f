/*
 * Checks how BalanceRun plans, seeds and repeats its matches, and how BalanceLevels picks the
 * knights' levels. The first test plays real matches; the others pass in a Play function that
 * records each plan and returns a made-up result, so they can inspect what was asked for. A run
 * remembers results between calls of Measure, and a second call plays only the pairs whose costs
 * changed.
 */
using VaultKnights.Simulation.Balance;

namespace VaultKnights.Simulation.Tests.Balance;

public class BalanceRunTests
{
    private static readonly int[] Costs = [6, 14, 12, 12, 10, 13, 14, 12];

    [Fact]
    public void A_short_run_of_two_knights_gives_the_same_report_for_the_same_seed()
    {
        // Each call builds a new run, so the second report is played again and not taken from
        // remembered results. Two knights give two ordered pairs, and 2 matches each make the 4
        // checked below.
        BalanceReport Measure() => new BalanceRun(2, 5, 2, 4, RunProgress.Lines(TextWriter.Null), knights: [1, 6]).Measure(Costs);

        var first = Measure();
        var again = Measure();

        Assert.Equal(4, first.Played);
        Assert.Equal(first.Format(), again.Format());
        Assert.Equal(first.ToCsv(), again.ToCsv());
        Assert.Equal(new[] { 1, 6 }, first.Playing);
        // The two knights meet only each other, so one's win is the other's loss and the rates add
        // up to 1.
        Assert.Equal(1.0, first.Knights[1].Rate + first.Knights[6].Rate, 9);
    }

    [Fact]
    public void Every_ordered_pair_plays_its_matches_with_fixed_seeds_and_only_the_pairs_of_a_changed_cost_play_again()
    {
        var plans = new List<(int Seed, MatchPlan Plan)>();
        MatchResult Play(int seed, MatchPlan plan)
        {
            // The run may call Play from several threads at once, so the shared list needs the
            // lock. Its order within one Measure is not fixed, which is why seeds are sorted
            // before they are compared.
            lock (plans) plans.Add((seed, plan));
            return new MatchResult { Seed = seed, MasterKnight = plan.MasterKnight, GuestKnight = plan.GuestKnight, MasterWon = seed % 2 == 0, Turns = 10 };
        }
        var run = new BalanceRun(3, 100, 4, 5, RunProgress.Lines(TextWriter.Null), Play);

        var report = run.Measure(Costs);
        // Costs is shared by the tests, so the change goes into a copy.
        var cheaper = (int[])Costs.Clone();
        cheaper[3] = 9;
        run.Measure(cheaper);

        Assert.Equal(56 * 3, report.Played);
        // Knight 3 moves first in 7 pairs and second in 7, so 14 × 3 = 42 matches are played again
        // on top of the first 168.
        Assert.Equal(56 * 3 + 14 * 3, plans.Count);
        Assert.All(plans, p => Assert.Equal(5, p.Plan.DefaultPower));
        Assert.Equal(56 * 3, plans.Take(56 * 3).Select(p => p.Seed).Distinct().Count());
        Assert.All(plans.Skip(56 * 3), p => Assert.True(p.Plan.MasterKnight == 3 || p.Plan.GuestKnight == 3));
        // The replayed matches must reuse their earlier seeds, so that a changed rate comes from
        // the new cost and not from other luck.
        var firstSeedsOf3 = plans.Take(56 * 3).Where(p => p.Plan.MasterKnight == 3 || p.Plan.GuestKnight == 3).Select(p => p.Seed).Order();
        Assert.Equal(firstSeedsOf3, plans.Skip(56 * 3).Select(p => p.Seed).Order());
        Assert.All(plans.Skip(56 * 3), p => Assert.Equal(9, p.Plan.SkillCost![3]));
        Assert.All(plans, p => Assert.Equal((1, 1), (p.Plan.MasterLevel, p.Plan.GuestLevel)));
    }

    [Fact]
    public void Each_knight_plays_at_the_runs_level_and_a_start_level_run_gives_each_its_own()
    {
        var plans = new List<MatchPlan>();
        MatchResult Play(int seed, MatchPlan plan)
        {
            lock (plans) plans.Add(plan);
            return new MatchResult { Seed = seed, MasterKnight = plan.MasterKnight, GuestKnight = plan.GuestKnight, MasterWon = true, Turns = 10 };
        }

        var tenth = new BalanceRun(1, 1, 2, 4, RunProgress.Lines(TextWriter.Null), Play, levels: BalanceLevels.Equal(10)).Measure(Costs);
        Assert.All(plans, p => Assert.Equal((10, 10), (p.MasterLevel, p.GuestLevel)));
        // Both runs record into the same list; without clearing it, the level 10 plans would fail
        // the start-level check.
        plans.Clear();
        var start = new BalanceRun(1, 1, 2, 4, RunProgress.Lines(TextWriter.Null), Play, levels: BalanceLevels.Start).Measure(Costs);

        // Indexed by knight: SNIPER, knight 1, starts at level 9, the same 9 that its table row
        // shows below.
        int[] startLevels = [1, 9, 7, 1, 1, 5, 7, 5];
        Assert.All(plans, p => Assert.Equal((startLevels[p.MasterKnight], startLevels[p.GuestKnight]), (p.MasterLevel, p.GuestLevel)));
        Assert.StartsWith("matches: 56 (56 played to the end), costs 6,14,12,12,10,13,14,12, power 4, level 10\n", tenth.Format());
        Assert.Contains("start level (1,9,7,1,1,5,7,5)", start.Format());
        Assert.Contains("\nSNIPER     14     9 ", start.Format());
    }

    public static TheoryData<string, string?> LevelWords => new()
    {
        { "1", "level 1" },
        { "10", "level 10" },
        { "start", "start level" },
        { "0", null },
        { "-3", null },
        { "ten", null },
        { "", null },
    };

    /// <summary>
    /// Parse returns null for a refused word, and the ?. passes that on as the expected null name.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelWords))]
    public void A_level_is_a_whole_number_of_at_least_1_or_start(string word, string? name) =>
        Assert.Equal(name, BalanceLevels.Parse(word)?.Name);
}
