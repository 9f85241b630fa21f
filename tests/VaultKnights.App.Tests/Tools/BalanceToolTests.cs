/*
 * Runs the balance tool's search with a match function passed in, so no real match is played and
 * the outcome follows from the seed: seed 4 is a master win, seed 6 a loss. The test then checks
 * the printed game data and the CSV and heat map files that the run leaves in a temporary folder.
 */
using VaultKnights.App.Tools;
using VaultKnights.Simulation;
using VaultKnights.Simulation.Balance;

namespace VaultKnights.App.Tests.Tools;

public class BalanceToolTests
{
    /// <summary>A stand-in match that the seed alone decides: the run's output is all this test looks at.</summary>
    private static MatchResult Play(int seed, MatchPlan plan) =>
        new() { Seed = seed, MasterKnight = plan.MasterKnight, GuestKnight = plan.GuestKnight, MasterWon = seed % 3 != 0, Turns = 12 };

    [Fact]
    public void A_search_run_prints_the_game_data_to_paste_and_writes_each_levels_csv_and_heat_maps_before_and_after()
    {
        // The random part of the name keeps runs at the same time out of each other's files; the
        // finally block removes the folder even when a check fails.
        var folder = Path.Combine(Path.GetTempPath(), "vk-balance-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        try
        {
            var options = new BalanceOptions { Matches = 4, Search = true, Steps = 2, Out = folder, Parallel = 2 };
            var status = BalanceTool.Run(options, output, TextWriter.Null, Play);

            Assert.Equal(0, status);
            var text = output.ToString();
            Assert.Contains("game data for AdminData (\"GameData\"):", text);
            Assert.Contains("\"GameData\": {", text);
            Assert.Contains("spread by level: level 1 ", text);
            Assert.Contains("; level 10 ", text);
            Assert.Contains("; start level (1,9,7,1,1,5,7,5) ", text);
            // The size floor catches a map that was created but left empty or nearly so, and the
            // file name is passed along to tell which one failed.
            foreach (var map in new[] { HeatMap.FileName, HeatMap.FileNameFor("before"), HeatMap.FileNameFor("level-10"), HeatMap.FileNameFor("start-level") })
                Assert.True(new FileInfo(Path.Combine(folder, map)).Length > 10_000, map);
            Assert.StartsWith("knight,opponent,cost,level,", File.ReadAllText(Path.Combine(folder, BalanceTool.CsvName)));
            // By the header checked above, the fourth column is the level, so the start-level file
            // must have a SNIPER row at level 9, one of the levels in the printed start level.
            Assert.Matches(@"\nSNIPER,all,\d+,9,", File.ReadAllText(Path.Combine(folder, "balance-start-level.csv")));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
