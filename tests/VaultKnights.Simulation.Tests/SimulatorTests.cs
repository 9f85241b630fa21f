using VaultKnights.Game.Online;

namespace VaultKnights.Simulation.Tests;

public class SimulatorTests
{
    [Fact]
    public void A_short_run_on_two_workers_plays_every_match_in_step_and_reports_it()
    {
        var (run, records) = Simulator.Play(new SimulationOptions { Matches = 2, Seed = 7, Parallel = 2 }, RunProgress.Lines(TextWriter.Null));

        var report = run.Format();
        Assert.True(run.IsClean);
        Assert.Null(records);
        Assert.Contains("matches:                      2 (2 played to the end)", report);
        Assert.Contains("desyncs:                      0", report);
        Assert.Contains("game-seconds per real second:", report);
        Assert.DoesNotContain("not played through", report);
    }

    [Fact]
    public void Over_a_late_and_lossy_network_the_matches_stay_in_step_and_the_report_gives_the_network_and_its_drops()
    {
        var (run, _) = Simulator.Play(new SimulationOptions { Matches = 2, Seed = 7, Parallel = 2, LatencyMs = 150, JitterMs = 100, Loss = 0.05 },
            RunProgress.Lines(TextWriter.Null));

        var report = run.Format();
        Assert.True(run.IsClean);
        Assert.Contains("network:                      each delivery 150 ms ± 100 ms late, in order; drops 0.05 per second", report);
        Assert.Matches(@"connection drops:\s+[1-9]\d* \(longest \d\.\d s\), in [12] matches", report);
        Assert.Contains("computer take-overs:          0", report);
        Assert.Contains("desyncs:                      0", report);
    }

    [Fact]
    public void With_a_leave_rate_of_1_every_match_loses_a_phone_and_the_other_finishes_it_against_the_computer()
    {
        var (run, _) = Simulator.Play(new SimulationOptions { Matches = 3, Seed = 21, Parallel = 3, LeaveRate = 1 }, RunProgress.Lines(TextWriter.Null));

        var report = run.Format();
        Assert.True(run.IsClean);
        Assert.Matches(@"departures:\s+(\d) \(\1 ended by the phone left, \1 taken over by the computer\)", report);
        Assert.Contains("desyncs:                      0 (before the departure, where there was one)", report);
        Assert.Contains("freezes:                      0", report);
    }

    /// <summary>Matches on a late network that drops now and then, each of which once went wrong in its own way.</summary>
    [Theory]
    // The leaving phone made its move while its connection was lost; the move left with it and never reached the other.
    [InlineData(895, 0.3)]
    // The guest's safe broke before the master's colours of the last action's shuffle came: they still finish it.
    [InlineData(944, 0.0)]
    // The last move waited out the winner's drop, then the other phone's own drop, before that phone could end the match.
    [InlineData(178, 0.0)]
    // The guest's first move waited 3.6 s for its lost connection; the master then replayed both moves late and its
    // turn change was held by its own drop: the guest's watch must allow for how late its own move left.
    [InlineData(2100, 0.0)]
    // The leaver's last move had reached the other and won the match there before its leave came: no take-over was due.
    [InlineData(2483, 0.3)]
    public void On_a_late_network_that_drops_the_match_plays_through_in_step(int seed, double leaveRate)
    {
        var network = new SimulationOptions { LatencyMs = 80, JitterMs = 60, Loss = 0.05 }.Network(seed);

        var result = Simulator.PlayOne(seed, leaveRate, network: network);

        Assert.True(result.IsSound, $"{result.Failure}{result.Desync}");
        Assert.Equal(leaveRate > 0, result.Departed);
    }

    [Theory]
    [InlineData(30.0, false, true)]
    [InlineData(SimulatedMatch.FreezeSeconds + 1, false, false)] // stood still too long
    [InlineData(30.0, true, false)] // the phone left did not end the match
    public void A_match_with_a_departure_is_sound_only_when_the_phone_left_ended_it_without_standing_still(double quiet, bool unfinished, bool sound)
    {
        var result = new MatchResult { Seed = 1, Departed = true, TakenOver = true, LongestQuiet = quiet, MasterWon = unfinished ? null : true };
        Assert.Equal(sound, result.IsSound);
        Assert.Equal(!sound, new SimulationReport([result], 1, 1).Format().Contains("freezes:                      1"));
    }

    [Fact]
    public void A_compromised_guest_is_refused_with_a_line_for_every_extra_message_and_the_match_stays_in_step()
    {
        foreach (var seed in new[] { 3, 4 })
        {
            var result = Simulator.PlayHostile(seed);

            Assert.True(result.IsSound, $"seed {seed}: {result.Failure}{result.Desync}{result.Hostile}");
            var figures = result.Hostile!;
            Assert.True(figures.Delivered > 100, figures.ToString());
            Assert.True(figures.DroppedOnArrival > figures.Taken, figures.ToString());
            Assert.Equal((0, 0, 0), (figures.Unlogged, figures.HonestDropped, figures.Crashes));
        }
    }

    [Fact]
    public void A_run_with_compromised_guests_reports_their_figures_and_fails_on_a_drop_without_a_line()
    {
        var results = new[]
        {
            new MatchResult { Seed = 4, MasterWon = true, Turns = 10, GameSeconds = 100, Hostile = new HostileFigures(50, 45, 5, 0, 0, 0, "") },
            new MatchResult { Seed = 5, MasterWon = false, Turns = 12, GameSeconds = 120, Hostile = new HostileFigures(60, 50, 8, 2, 0, 0, "Skill 2") },
            new MatchResult { Seed = 6, MasterWon = true, Turns = 12, GameSeconds = 120 },
        };

        var report = new SimulationReport(results, 1, 1);

        Assert.False(report.IsClean);
        var text = report.Format();
        Assert.Contains("compromised guests:           2 matches; 110 extra messages reached the honest phone: 95 dropped with a line on arrival, 13 taken", text);
        Assert.Contains("  drops without a line:       2", text);
        Assert.Contains("  crashes:                    0", text);
        Assert.Contains("  first: seed 5: ", text);
    }

    [Fact]
    public void Which_matches_have_a_compromised_guest_follows_the_rate_and_the_seed_alone()
    {
        var seeds = Enumerable.Range(1, 2000).ToArray();
        Assert.DoesNotContain(seeds, s => Simulator.IsHostile(s, 0));
        Assert.All(seeds, s => Assert.True(Simulator.IsHostile(s, 1)));
        Assert.InRange(seeds.Count(s => Simulator.IsHostile(s, 0.5)), 900, 1100);
        Assert.All(seeds.Where(s => Simulator.IsHostile(s, 0.3)), s => Assert.True(Simulator.IsHostile(s, 0.6)));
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
