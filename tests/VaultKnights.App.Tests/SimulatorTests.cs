/*
 * Runs the match simulator end to end and checks its exit status and printed report, then hands
 * made-up results to the report to reach a freeze and a desync without having to provoke them in
 * play. The expected strings contain the padding between label and value, so a change to the
 * report's column width breaks these tests as surely as a change in the numbers.
 */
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
    public void With_a_leave_rate_of_1_every_match_loses_a_phone_and_the_other_finishes_it_against_the_computer()
    {
        var output = new StringWriter();

        var status = Simulator.Run(new SimulationOptions { Matches = 3, Seed = 21, Parallel = 3, LeaveRate = 1 }, output, new StringWriter());

        var report = output.ToString();
        Assert.Equal(0, status);
        // The back-references make both counts in the brackets equal the number of departures, so
        // a match that was left but not taken over, or not ended by the phone left, fails the
        // pattern. One digit is enough for three matches.
        Assert.Matches(@"departures:\s+(\d) \(\1 ended by the phone left, \1 taken over by the computer\)", report);
        Assert.Contains("desyncs:                      0 (before the departure, where there was one)", report);
        Assert.Contains("freezes:                      0", report);
    }

    [Theory]
    [InlineData(30.0, false, true)]
    [InlineData(SimulatedMatch.FreezeSeconds + 1, false, false)] // stood still too long
    [InlineData(30.0, true, false)] // the phone left did not end the match
    public void A_match_with_a_departure_is_sound_only_when_the_phone_left_ended_it_without_standing_still(double quiet, bool unfinished, bool sound)
    {
        // A null winner means that the match did not end. Either cause, a quiet spell of
        // FreezeSeconds + 1 or no end at all, must make the result unsound and also count as one
        // freeze in the report, so the verdict and the text cannot drift apart.
        var result = new MatchResult { Seed = 1, Departed = true, TakenOver = true, LongestQuiet = quiet, MasterWon = unfinished ? null : true };
        Assert.Equal(sound, result.IsSound);
        Assert.Equal(!sound, new SimulationReport([result], 1, 1).Format().Contains("freezes:                      1"));
    }

    [Fact]
    public void A_desync_is_reported_with_its_seed_and_frame_and_fails_the_run()
    {
        var state = new int[MatchStateHash.Length];
        // The clone gives two separate arrays that differ only at index 0, where one holds 0 and
        // the other 3. Without it both names would share one array and the states would be equal.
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
        // The desynced match still counts in the win table: one win for each side out of two
        // matches is 50.0 % each.
        Assert.Contains("wins by side:                 master (moves first) 1 (50.0 %), guest 1 (50.0 %)", text);
    }
}
