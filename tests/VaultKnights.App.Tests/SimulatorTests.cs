using VaultKnights.Game.Online;

namespace VaultKnights.App.Tests;

public class SimulatorTests
{
    [Fact]
    public void A_short_run_on_two_workers_plays_every_match_in_step_reports_it_and_exits_with_0()
    {
        var output = new StringWriter();
        var progress = new StringWriter();

        var status = Simulator.Run(new SimulationOptions { Matches = 2, Seed = 7, Parallel = 2 }, output, progress);

        var report = output.ToString();
        Assert.Equal(0, status);
        Assert.Contains("matches:                      2 (2 played to the end)", report);
        Assert.Contains("desyncs:                      0", report);
        Assert.Contains("game-seconds per real second:", report);
        Assert.DoesNotContain("not played through", report);
    }

    [Fact]
    public void A_desync_is_reported_with_its_seed_and_frame_and_fails_the_run()
    {
        var state = new int[MatchStateHash.Length];
        var other = (int[])state.Clone();
        other[0] = 3;
        var results = new[]
        {
            new MatchResult { Seed = 4, MasterWon = true, Turns = 10, GameSeconds = 100 },
            new MatchResult { Seed = 5, MasterWon = false, Turns = 12, GameSeconds = 120, Desync = new Desync("settled action 7", 1234, state, other) },
        };

        var report = new SimulationReport(results, 1, 1);

        Assert.False(report.IsClean);
        var text = report.Format();
        Assert.Contains("desyncs:                      1", text);
        Assert.Contains("first desync: seed 5, settled action 7, frame 1234", text);
        Assert.Contains("wins by side:                 master (moves first) 1 (50.0 %), guest 1 (50.0 %)", text);
    }
}
