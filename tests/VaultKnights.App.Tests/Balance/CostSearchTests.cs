/*
 * Checks the cost search and the tool that wraps it against fake matches with a known relation
 * between cost and strength. FakeMatches.Play stands in for the real game: it notes the costs it
 * was given and draws the winner from the strength gap and the seed. BalanceRun calls it,
 * CostSearch drives the run step by step, and the tests then read the best costs, the printed
 * lines or the files written.
 */
namespace VaultKnights.App.Tests.Balance;

public class CostSearchTests
{
    /// <summary>A stand-in match: a knight is stronger by its built-in edge and weaker the more its skill costs; the seed decides the rest.</summary>
    private sealed class FakeMatches
    {
        public double[] Edge = [2.0, 0.5, 0.3, 0.2, 1.0, 0.2, -0.3, -0.4];
        public readonly List<int[]> CostsSeen = new();

        /// <summary>Per knight: how much strength a cost point takes away (negative: a cheap skill does harm).</summary>
        public double[] PerCost = [0.25, 0.25, 0.25, 0.25, 0.25, 0.25, 0.25, 0.25];

        public MatchResult Play(int seed, MatchPlan plan)
        {
            var costs = plan.SkillCost!;
            // The run uses four workers, so the shared list is locked.
            lock (CostsSeen) CostsSeen.Add(costs);
            double Strength(int k) => Edge[k] - PerCost[k] * costs[k];
            // A logistic curve turns the strength gap into the master's chance. Knight 0 at cost
            // 10 has 2.0 - 2.5 = -0.5 and knight 1 at cost 14 has 0.5 - 3.5 = -3.0; the gap of 2.5
            // gives about 0.92.
            var chance = 1 / (1 + Math.Exp(-(Strength(plan.MasterKnight) - Strength(plan.GuestKnight))));
            // The draw depends on the seed alone, so a replay with the same seed changes its
            // winner only when the new costs move the chance past the draw.
            var draw = new Random(seed).NextDouble();
            return new MatchResult { Seed = seed, MasterKnight = plan.MasterKnight, GuestKnight = plan.GuestKnight, MasterWon = draw < chance, Turns = 12 };
        }
    }

    [Fact]
    public void The_search_lowers_the_spread_without_ever_leaving_its_bounds()
    {
        var fake = new FakeMatches();
        var output = new StringWriter();
        var run = new BalanceRun(30, 1, 4, 4, TextWriter.Null, fake.Play);
        var search = new CostSearch(run, new CostRange(4, 6), new CostRange(8, 14), steps: 12, output);

        // Measured on the same run before the search, to have a spread to compare with. Its 56 ×
        // 30 = 1680 plays come first in CostsSeen and are skipped below, since knight 0 costs 10
        // there, outside 4 to 6.
        var start = run.Measure([10, 14, 12, 12, 10, 13, 14, 12]);
        var best = search.Run([10, 14, 12, 12, 10, 13, 14, 12]);

        Assert.True(best.Spread < start.Spread, output.ToString());
        Assert.NotEmpty(fake.CostsSeen);
        Assert.All(fake.CostsSeen.Skip(56 * 30), costs =>
        {
            Assert.InRange(costs[0], 4, 6);
            Assert.All(costs.Skip(1), c => Assert.InRange(c, 8, 14));
        });
        Assert.InRange(best.Costs[0], 4, 6);
        var lines = output.ToString().Split('\n');
        Assert.StartsWith("search: start, spread", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("search: step 1: "));
        // The text ends with a line break, so Split leaves an empty last entry that has to be
        // passed over.
        Assert.StartsWith($"search: best costs {string.Join(",", best.Costs)}", lines.Last(l => l.Length > 0));
    }

    [Fact]
    public void A_knight_whose_cheaper_skill_does_harm_is_made_dearer()
    {
        // Only ZIONT is off: weak, and weaker the cheaper its skill is.
        var fake = new FakeMatches { Edge = [0, 0, 0, 0, 0, 0, -3.5, 0], PerCost = [0, 0, 0, 0, 0, 0, -0.25, 0] };
        var run = new BalanceRun(30, 1, 4, 4, TextWriter.Null, fake.Play);
        // Knight 6 has strength -3.5 + 0.25 × 8 = -1.5 against 0 for the others, and draws level
        // at cost 14. A search that only ever made weak knights cheaper would move away from that.
        int[] start = [6, 12, 12, 12, 12, 12, 8, 12];

        var best = new CostSearch(run, new CostRange(4, 6), new CostRange(4, 24), steps: 6, TextWriter.Null).Run(start);

        Assert.True(best.Costs[6] > 8, string.Join(",", best.Costs));
    }

    [Fact]
    public void A_search_run_prints_the_game_data_to_paste_and_writes_the_csv_and_the_heat_map()
    {
        var fake = new FakeMatches();
        // A fresh name for each run keeps parallel or earlier runs from sharing the folder; the
        // finally block removes it even when an assertion fails.
        var folder = Path.Combine(Path.GetTempPath(), "vk-balance-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        try
        {
            var status = BalanceTool.Run(new BalanceOptions { Matches = 4, Search = true, Steps = 2, Out = folder, Parallel = 2 }, output, TextWriter.Null, fake.Play);

            Assert.Equal(0, status);
            var text = output.ToString();
            Assert.Contains("game data for AdminData (\"GameData\"):", text);
            Assert.Contains("\"SkillCost\": [", text);
            Assert.Contains("\"GameData\": {", text);
            Assert.Contains("\"VersionCode\": \"1.0.0\"", text);
            // The size check only tells a drawn picture from an empty or stub file; the contents
            // are not compared.
            Assert.True(new FileInfo(Path.Combine(folder, HeatMap.FileName)).Length > 10_000);
            Assert.StartsWith("knight,opponent,", File.ReadAllText(Path.Combine(folder, BalanceTool.CsvName)));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
