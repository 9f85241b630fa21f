/*
 * Tests the search for skill costs that bring every knight close to an even win rate, using a
 * simple formula in place of played matches. FakeMatches.Play is handed to a BalanceRun,
 * CostSearch measures through that run and changes costs step by step, and the tests read the
 * final costs, the costs seen on the way and the printed lines. The later tests cover knights that
 * no cost can balance and the full study over several levels. Results depend only on seeds and
 * costs, so each search can be repeated exactly.
 */
using VaultKnights.Simulation.Balance;

namespace VaultKnights.Simulation.Tests.Balance;

public class CostSearchTests
{
    /// <summary>A stand-in match: a knight is stronger by its built-in edge and weaker the more its skill costs; the seed decides the rest.</summary>
    private sealed class FakeMatches
    {
        /// <summary>
        /// Indexed by knight, as PerCost is. A test changes these two tables to decide who is
        /// strong and what a cost point does.
        /// </summary>
        public double[] Edge = [2.0, 0.5, 0.3, 0.2, 1.0, 0.2, -0.3, -0.4];
        public readonly List<int[]> CostsSeen = new();

        /// <summary>Per knight: how much strength a cost point takes away (negative: a cheap skill does harm).</summary>
        public double[] PerCost = [0.25, 0.25, 0.25, 0.25, 0.25, 0.25, 0.25, 0.25];

        /// <summary>
        /// Turns the difference in strength into a chance with the logistic curve; equal strengths
        /// give 0.5. PUNCH at cost 10 has 2.0 - 2.5 = -0.5 and SNIPER at 14 has 0.5 - 3.5 = -3.0,
        /// so PUNCH moving first wins with 1 / (1 + e^-2.5), about 0.92.
        /// </summary>
        public MatchResult Play(int seed, MatchPlan plan)
        {
            var costs = plan.SkillCost!;
            // Matches may run on several threads, so the shared list is locked.
            lock (CostsSeen) CostsSeen.Add(costs);
            double Strength(int k) => Edge[k] - PerCost[k] * costs[k];
            var chance = 1 / (1 + Math.Exp(-(Strength(plan.MasterKnight) - Strength(plan.GuestKnight))));
            // The draw depends on the seed alone. When a match is replayed at other costs only the
            // chance moves, so a knight made stronger cannot lose a match it had won before.
            var draw = new Random(seed).NextDouble();
            return new MatchResult { Seed = seed, MasterKnight = plan.MasterKnight, GuestKnight = plan.GuestKnight, MasterWon = draw < chance, Turns = 12 };
        }
    }

    [Fact]
    public void The_search_lowers_the_spread_without_ever_leaving_its_bounds_for_any_knight()
    {
        var fake = new FakeMatches();
        var output = new StringWriter();
        var run = new BalanceRun(30, 1, 4, 4, RunProgress.Lines(TextWriter.Null), fake.Play);
        var search = new CostSearch(run, new CostRange(8, 14), steps: 12, tolerance: 0.01, output);

        // Measured on the same run, so it gives the spread the search has to beat.
        var start = run.Measure([10, 14, 12, 12, 10, 13, 14, 12]);
        var best = search.Run([10, 14, 12, 12, 10, 13, 14, 12]);

        Assert.True(best.Spread < start.Spread, output.ToString());
        Assert.NotEmpty(fake.CostsSeen);
        // The first 56 × 30 entries belong to the measurement of the start; everything after them
        // was chosen by the search and must keep to the range 8 to 14.
        Assert.All(fake.CostsSeen.Skip(56 * 30), costs => Assert.All(costs, c => Assert.InRange(c, 8, 14)));
        // PUNCH, the strongest, is made dearer like any other knight.
        Assert.True(best.Costs[0] > 10, string.Join(",", best.Costs));
        Assert.Equal(new[] { 10, 14, 12, 12, 10, 13, 14, 12 }, search.Start!.Costs);
        var lines = output.ToString().Split('\n');
        Assert.StartsWith("search: start, spread", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("search: step 1: "));
        Assert.Contains(lines, l => l.StartsWith($"search: best costs {string.Join(",", best.Costs)}"));
    }

    [Fact]
    public void A_knight_whose_cheaper_skill_does_harm_is_made_dearer()
    {
        // Only ZIONT is off: weak, and weaker the cheaper its skill is.
        var fake = new FakeMatches { Edge = [0, 0, 0, 0, 0, 0, -3.5, 0], PerCost = [0, 0, 0, 0, 0, 0, -0.25, 0] };
        var run = new BalanceRun(30, 1, 4, 4, RunProgress.Lines(TextWriter.Null), fake.Play);
        // ZIONT starts at cost 8 with strength -3.5 + 0.25 × 8 = -1.5 against 0 for the others,
        // and would be even at 14. A search that took a lower cost for a gain in every case would
        // move it the wrong way, towards 4.
        int[] start = [6, 12, 12, 12, 12, 12, 8, 12];

        var best = new CostSearch(run, new CostRange(4, 24), steps: 6, tolerance: 0.01, TextWriter.Null).Run(start);

        Assert.True(best.Costs[6] > 8, string.Join(",", best.Costs));
    }

    [Fact]
    public void The_search_stops_as_soon_as_every_knight_is_within_the_tolerance()
    {
        // Even knights: the start is already within 50 % ± 20 points, so nothing moves and no step is played.
        var fake = new FakeMatches { Edge = [0, 0, 0, 0, 0, 0, 0, 0], PerCost = [0, 0, 0, 0, 0, 0, 0, 0] };
        var output = new StringWriter();
        var run = new BalanceRun(30, 1, 4, 4, RunProgress.Lines(TextWriter.Null), fake.Play);

        var best = new CostSearch(run, new CostRange(4, 30), steps: 20, tolerance: 0.2, output).Run([12, 12, 12, 12, 12, 12, 12, 12]);

        // Exactly one full measurement, 1680 matches: neither a step nor a test of the bounds may
        // add to it.
        Assert.Equal(56 * 30, run.Played);
        Assert.Equal(new[] { 12, 12, 12, 12, 12, 12, 12, 12 }, best.Costs);
        Assert.Contains("stopped: every knight is within 50 % ± 20 points", output.ToString());
        Assert.DoesNotContain("search: step", output.ToString());
    }

    public static TheoryData<double, double, double, string> OffTargets => new()
    {
        // rate, at the lowest cost, at the highest → what is said
        { 0.70, 0.80, 0.66, "too strong at any cost" },
        { 0.30, 0.28, 0.33, "too weak at any cost" },
        { 0.60, 0.70, 0.45, "A cost from 4 to 30 reaches it" },
    };

    [Theory]
    [MemberData(nameof(OffTargets))]
    public void A_knight_left_off_is_told_apart_by_its_rates_at_both_bounds(double rate, double atMin, double atMax, string said)
    {
        // With a tolerance of 0.05 the goal is 0.45 to 0.55. Rates of 0.80 to 0.66 stay above it
        // at both bounds and 0.28 to 0.33 stay below it, while 0.70 to 0.45 reach it, so some cost
        // between 4 and 30 can help.
        var text = OffTarget.Explain(4, rate, new CostRange(4, 30), atMin, atMax, 0.05);

        Assert.StartsWith("HEAL ends at ", text);
        Assert.Contains(said, text);
        // Only a knight that no cost can balance gets advice to change something else in the game
        // data.
        if (said.StartsWith("too")) Assert.Contains("a factor on the heal per point of power (15) in the game data", text);
    }

    [Fact]
    public void A_knight_no_cost_can_balance_is_measured_at_both_bounds_and_named_with_the_change_it_needs()
    {
        // BOB is far stronger than everyone whatever its skill costs.
        var fake = new FakeMatches { Edge = [0, 0, 0, 6, 0, 0, 0, 0], PerCost = [0.01, 0.01, 0.01, 0.01, 0.01, 0.01, 0.01, 0.01] };
        var output = new StringWriter();
        var run = new BalanceRun(20, 1, 4, 4, RunProgress.Lines(TextWriter.Null), fake.Play);

        // The whole range of 26 cost points moves BOB's strength by only 0.26, against an edge of
        // 6, so he wins over 99 % of his matches at either bound.
        new CostSearch(run, new CostRange(4, 30), steps: 4, tolerance: 0.05, output).Run([12, 12, 12, 12, 12, 12, 12, 12]);

        var text = output.ToString();
        // Both bounds must really have been played for BOB, since the verdict rests on his rates
        // there.
        Assert.Contains(fake.CostsSeen, c => c[3] == 4);
        Assert.Contains(fake.CostsSeen, c => c[3] == 30);
        Assert.Contains("search: BOB ends at ", text);
        Assert.Contains("too strong at any cost", text);
        Assert.Contains("a bonus to this knight's power in the game data", text);
    }

    [Fact]
    public void A_search_study_balances_the_first_level_and_measures_the_others_with_the_costs_it_found()
    {
        var fake = new FakeMatches();
        var options = new BalanceOptions { Matches = 4, Search = true, Steps = 2, Parallel = 2 };

        var study = BalanceStudy.Run(options, TextWriter.Null, RunProgress.Lines(TextWriter.Null), fake.Play);

        Assert.True(study.IsClean);
        Assert.NotNull(study.Before);
        // Level 1 comes first because its costs are the ones searched for; the other two reports
        // only measure them.
        Assert.Equal(["level 1", "level 10", "start level (1,9,7,1,1,5,7,5)"], study.Reports.Select(r => r.Levels.ToString()));
        // All reports must share one set of costs, or their figures could not be compared across
        // levels.
        Assert.All(study.Reports, r => Assert.Equal(study.Reports[0].Costs, r.Costs));
        var json = BalanceStudy.GameDataJson(study.Seed, study.Reports[0].Costs, study.Power);
        // The text starts with the property name and not with a brace: it is a piece to put inside
        // a larger JSON object.
        Assert.StartsWith("\"GameData\": {", json);
        Assert.Contains("\"SkillCost\": [", json);
        Assert.Contains("\"TutorialSkillCost\": 6", json);
        Assert.Contains("\"VersionCode\": \"1.0.0\"", json);
    }
}
