/*
 * Feeds BalanceReport and WinRate with hand-made results whose figures can be worked out on paper.
 * Game and Games build the matches; the report rates each pair from its two move orders at equal
 * weight, and the tests check its numbers, table and CSV. Matches that failed or froze must be
 * counted but kept out of every rate. Knights are indices into Costs, with PUNCH at 0 and SNIPER
 * at 1.
 */
using VaultKnights.Simulation.Balance;

namespace VaultKnights.Simulation.Tests.Balance;

public class BalanceReportTests
{
    private static readonly int[] Costs = [6, 14, 12, 12, 10, 13, 14, 12];

    private static MatchResult Game(int first, int second, bool firstWon, int turns = 10) =>
        new() { MasterKnight = first, GuestKnight = second, MasterWon = firstWon, Turns = turns, GameSeconds = 10 * turns };

    /// <summary>
    /// The knight given first is the master, the side that moves first, so swapping the two
    /// arguments gives the other move order of the same pair.
    /// </summary>
    private static IEnumerable<MatchResult> Games(int first, int second, int firstWins, int secondWins, int turns = 10) =>
        Enumerable.Repeat(Game(first, second, true, turns), firstWins).Concat(Enumerable.Repeat(Game(first, second, false, turns), secondWins));

    [Fact]
    public void Rates_the_matrix_and_the_spread_come_from_both_orders_of_each_pair()
    {
        // PUNCH first against SNIPER wins 8 of 10; SNIPER first against PUNCH wins 4 of 10.
        var results = Games(0, 1, 8, 2, turns: 12).Concat(Games(1, 0, 4, 6, turns: 8)).ToArray();

        var report = new BalanceReport(results, Costs, 4);

        Assert.Equal(0.7, report.Knights[0].Rate, 9);  // (8/10 + 6/10) / 2
        Assert.Equal(0.3, report.Knights[1].Rate, 9);
        Assert.Equal(0.7, report.Matrix[0, 1].Rate, 9);
        Assert.Equal(0.3, report.Matrix[1, 0].Rate, 9);
        // Both orders have 10 games, so 12 and 8 turns average to 10.
        Assert.Equal(10.0, report.TurnsPerPair[0, 1], 9);
        // Best minus worst: 0.7 - 0.3.
        Assert.Equal(0.4, report.Spread, 9);
        Assert.Equal((0, 1), (report.Best, report.Worst));
        Assert.Equal(0.6, report.FirstMover.Rate, 9); // 12 of 20 won by the side that moved first
        Assert.Equal(new[] { 0, 1 }, report.Playing);
    }

    [Fact]
    public void A_knight_that_moved_first_more_often_is_not_rated_up_by_the_first_movers_advantage()
    {
        // The first mover always wins; PUNCH moved first 9 times, second once.
        var results = Games(0, 2, 9, 0).Concat(Games(2, 0, 1, 0)).ToArray();

        var report = new BalanceReport(results, Costs, 4);

        // PUNCH won 9 of 9 moving first and 0 of 1 moving second: (1.0 + 0.0) / 2 = 0.5. The
        // uneven number of games has no weight.
        Assert.Equal(0.5, report.Knights[0].Rate, 9); // pooled it would be 9 of 10
        Assert.Equal(0.5, report.Knights[2].Rate, 9);
        Assert.Equal(1.0, report.FirstMover.Rate, 9);
    }

    [Theory]
    [InlineData(50, 100, 0.5, 0.4038, 0.5962)]  // Wilson score interval of 50 in 100
    [InlineData(0, 10, 0.0, 0.0, 0.2775)]
    [InlineData(10, 10, 1.0, 0.7225, 1.0)]
    public void The_plain_interval_is_the_wilson_score_interval(int wins, int games, double rate, double low, double high)
    {
        var r = WinRate.Wilson(wins, games);
        Assert.Equal((rate, low, high), (Math.Round(r.Rate, 4), Math.Round(r.Low, 4), Math.Round(r.High, 4)));
    }

    [Fact]
    public void The_corrected_rate_has_an_interval_that_narrows_with_more_games_and_stays_within_0_and_1()
    {
        // The arguments are wins and games for one move order, then for the other. Both cases have
        // the rate 0.5, so only the number of games can change the width.
        var few = WinRate.Of(5, 10, 5, 10);
        var many = WinRate.Of(500, 1000, 500, 1000);
        var sure = WinRate.Of(100, 100, 100, 100);

        Assert.Equal(0.5, few.Rate, 9);
        Assert.True(few.High - few.Low > many.High - many.Low);
        // 1.96 × √(0.25/2000) is about 0.0219, so the full width is about 0.0438.
        Assert.InRange(many.High - many.Low, 0.043, 0.045); // ±1.96 × √(0.25/2000)
        Assert.Equal(1.0, sure.High);
        // Even 200 wins out of 200 leave some doubt, so the lower bound stays below 1.
        Assert.True(sure.Low is > 0.95 and < 1.0);
    }

    [Fact]
    public void Matches_not_played_through_are_left_out_and_counted_and_the_table_and_csv_name_every_pair()
    {
        // The failed match leaves MasterWon false. If it were counted, PUNCH would stand at 1 win
        // in 3 and not at the 50 % expected below.
        var results = Games(0, 1, 1, 1).Append(new MatchResult { MasterKnight = 0, GuestKnight = 1, Failure = "the match did not end" }).ToArray();

        var report = new BalanceReport(results, Costs, 4);

        Assert.Equal((3, 2), (report.Matches, report.Played));
        var text = report.Format();
        Assert.Contains("matches: 3 (2 played to the end), costs 6,14,12,12,10,13,14,12, power 4, level 1", text);
        Assert.Contains("PUNCH       6     1    50.0 %", text);
        Assert.Contains("spread (best minus worst): 0.0 points", text);
        Assert.Contains("not played through: 1, left out of the figures; the first, seed 0: the match did not end", text);
        var csv = report.ToCsv().Split('\n');
        Assert.Equal("knight,opponent,cost,level,games,wins,win_rate,low95,high95,turns_per_match,game_seconds_per_match", csv[0]);
        Assert.Contains(csv, line => line.StartsWith("PUNCH,SNIPER,6,1,2,1,0.5000,"));
        // One header, one line for each of the 8 knights and one for each of the 8 × 7 = 56
        // ordered pairs, including pairs that never met. The filter drops the empty piece after a
        // final line break.
        Assert.Equal(1 + 8 + 56, csv.Count(line => line.Length > 0));
    }

    [Fact]
    public void A_match_that_froze_is_left_out_and_named_with_its_quiet_stretch()
    {
        // No Failure is set here: the long quiet stretch alone takes the match out, and the
        // message shows 68.1 as 68.
        var frozen = new MatchResult { Seed = 21247, MasterKnight = 6, GuestKnight = 5, MasterWon = false, Turns = 12, LongestQuiet = 68.1 };
        var report = new BalanceReport(Games(0, 1, 1, 1).Append(frozen).ToArray(), Costs, 4);

        Assert.Equal((3, 2), (report.Matches, report.Played));
        Assert.Contains("not played through: 1, left out of the figures; the first, seed 21247: a phone went 68 game seconds without a settled action",
            report.Format());
        // Knight 6 appears only in the frozen match, so it must end with no games at all.
        Assert.Equal(0, report.Knights[6].Games);
    }
}
