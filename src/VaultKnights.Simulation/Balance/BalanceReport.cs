using System.Globalization;
using System.Text;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;

namespace VaultKnights.Simulation.Balance;

/// <summary>
/// The figures of a balance run: each knight's win rate with its 95 % interval, the matrix of every knight
/// against every other, the first mover's rate, the match length per pair and the spread between the best and
/// the worst knight. Only matches played to the end count.
/// </summary>
public sealed class BalanceReport
{
    public static int KnightCount => KnightRoster.Count;

    public BalanceReport(IReadOnlyList<MatchResult> results, int[] costs, int power, BalanceLevels? levels = null)
    {
        Costs = (int[])costs.Clone();
        Power = power;
        Levels = levels ?? BalanceLevels.Equal(1);
        Matches = results.Count;
        var played = results.Where(r => r.IsSound).ToArray();
        Played = played.Length;
        FirstLeftOut = results.FirstOrDefault(r => !r.IsSound);
        Desyncs = results.Count(r => r.Desync != null);
        // [knight, opponent, 0 when the knight moved first / 1 when second]: wins and games
        var wins = new int[KnightCount, KnightCount, 2];
        var games = new int[KnightCount, KnightCount, 2];
        var turns = new double[KnightCount, KnightCount];
        var seconds = new double[KnightCount, KnightCount];
        foreach (var r in played)
        {
            int first = r.MasterKnight, second = r.GuestKnight;
            if (first == second) continue;
            games[first, second, 0]++;
            games[second, first, 1]++;
            if (r.MasterWon == true) wins[first, second, 0]++; else wins[second, first, 1]++;
            turns[first, second] += r.Turns;
            turns[second, first] += r.Turns;
            seconds[first, second] += r.GameSeconds;
            seconds[second, first] += r.GameSeconds;
        }
        Knights = new WinRate[KnightCount];
        Matrix = new WinRate[KnightCount, KnightCount];
        TurnsPerPair = new double[KnightCount, KnightCount];
        SecondsPerPair = new double[KnightCount, KnightCount];
        for (var k = 0; k < KnightCount; k++)
        {
            int wf = 0, gf = 0, ws = 0, gs = 0;
            for (var o = 0; o < KnightCount; o++)
            {
                if (o == k) continue;
                Matrix[k, o] = WinRate.Of(wins[k, o, 0], games[k, o, 0], wins[k, o, 1], games[k, o, 1]);
                var pairGames = games[k, o, 0] + games[k, o, 1];
                TurnsPerPair[k, o] = pairGames == 0 ? double.NaN : turns[k, o] / pairGames;
                SecondsPerPair[k, o] = pairGames == 0 ? double.NaN : seconds[k, o] / pairGames;
                wf += wins[k, o, 0]; gf += games[k, o, 0]; ws += wins[k, o, 1]; gs += games[k, o, 1];
            }
            Knights[k] = WinRate.Of(wf, gf, ws, gs);
        }
        var firstWins = played.Count(r => r.MasterKnight != r.GuestKnight && r.MasterWon == true);
        FirstMover = WinRate.Wilson(firstWins, played.Count(r => r.MasterKnight != r.GuestKnight));
    }

    public int[] Costs { get; }
    public int Power { get; }
    public BalanceLevels Levels { get; }
    public int Matches { get; }
    public int Played { get; }
    public int Desyncs { get; }

    /// <summary>The first match not played through, which the figures leave out; null when none was.</summary>
    public MatchResult? FirstLeftOut { get; }

    /// <summary>Each knight's win rate over all its matches.</summary>
    public WinRate[] Knights { get; }

    /// <summary>[k, o]: knight k's win rate against knight o; the diagonal stays empty.</summary>
    public WinRate[,] Matrix { get; }

    /// <summary>[k, o]: turns per match between k and o (both sides' turns counted).</summary>
    public double[,] TurnsPerPair { get; }

    public double[,] SecondsPerPair { get; }

    public WinRate FirstMover { get; }

    /// <summary>The knights that played at least one match.</summary>
    public IEnumerable<int> Playing => Enumerable.Range(0, KnightCount).Where(k => Knights[k].Games > 0);

    public int Best => Playing.DefaultIfEmpty(0).MaxBy(Rate);
    public int Worst => Playing.DefaultIfEmpty(0).MinBy(Rate);

    /// <summary>The best knight's rate minus the worst's, as a fraction (0 to 1).</summary>
    public double Spread => Rate(Best) - Rate(Worst);

    /// <summary>The root-mean-square distance of the playing knights' rates from 50 %, as a fraction.</summary>
    public double Deviation => Playing.Select(k => (Rate(k) - 0.5) * (Rate(k) - 0.5)).DefaultIfEmpty(0).Average() is var m ? Math.Sqrt(m) : 0;

    /// <summary>The rate of a knight, a knight without games counting as even.</summary>
    public double Rate(int knight) => double.IsNaN(Knights[knight].Rate) ? 0.5 : Knights[knight].Rate;

    public static string Name(int knight) => Define.KnightNameText.charName[knight];

    public string Format()
    {
        var text = new StringBuilder();
        void Line(FormattableString line) => text.Append(line.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Line($"matches: {Matches} ({Played} played to the end), costs {string.Join(",", Costs)}, power {Power}, {Levels}");
        Line($"{"knight",-8} {"cost",4} {"level",5} {"win rate",9}  {"95 % interval",-17} {"games",6}");
        foreach (var k in Playing)
        {
            var r = Knights[k];
            Line($"{Name(k),-8} {Costs[k],4} {Levels[k],5} {Percent(r.Rate),9}  {Percent(r.Low) + " - " + Percent(r.High),-17} {r.Games,6}");
        }
        Line($"spread (best minus worst): {100 * Spread:F1} points ({Name(Best)} {Percent(Rate(Best))}, {Name(Worst)} {Percent(Rate(Worst))}); distance from 50 % (root mean square): {100 * Deviation:F1} points");
        Line($"first mover wins: {Percent(FirstMover.Rate)} ({Percent(FirstMover.Low)} - {Percent(FirstMover.High)}) of {FirstMover.Games}");
        text.Append("win rate (%) of the row's knight against the column's:\n");
        Table(text, (k, o) => double.IsNaN(Matrix[k, o].Rate) ? "" : (100 * Matrix[k, o].Rate).ToString("F1", CultureInfo.InvariantCulture));
        text.Append("turns per match, by pair:\n");
        Table(text, (k, o) => double.IsNaN(TurnsPerPair[k, o]) ? "" : TurnsPerPair[k, o].ToString("F1", CultureInfo.InvariantCulture));
        if (Desyncs > 0) Line($"desyncs: {Desyncs}");
        if (FirstLeftOut is { } left) Line($"not played through: {Matches - Played}, left out of the figures; the first, seed {left.Seed}: {WhyLeftOut(left)}");
        return text.ToString();
    }

    /// <summary>One line per knight and per ordered pair, for a spreadsheet.</summary>
    public string ToCsv()
    {
        var text = new StringBuilder("knight,opponent,cost,level,games,wins,win_rate,low95,high95,turns_per_match,game_seconds_per_match\n");
        void Row(int knight, string opponent, WinRate r, double turns, double seconds) =>
            text.Append(CultureInfo.InvariantCulture,
                $"{Name(knight)},{opponent},{Costs[knight]},{Levels[knight]},{r.Games},{r.Wins},{r.Rate:F4},{r.Low:F4},{r.High:F4},{turns:F2},{seconds:F1}\n");
        for (var k = 0; k < KnightCount; k++)
        {
            var all = Enumerable.Range(0, KnightCount).Where(o => o != k && !double.IsNaN(TurnsPerPair[k, o])).ToArray();
            Row(k, "all", Knights[k], all.Length == 0 ? double.NaN : all.Average(o => TurnsPerPair[k, o]),
                all.Length == 0 ? double.NaN : all.Average(o => SecondsPerPair[k, o]));
        }
        for (var k = 0; k < KnightCount; k++)
            for (var o = 0; o < KnightCount; o++)
                if (o != k) Row(k, Name(o), Matrix[k, o], TurnsPerPair[k, o], SecondsPerPair[k, o]);
        return text.ToString();
    }

    private static void Table(StringBuilder text, Func<int, int, string> cell)
    {
        text.Append(CultureInfo.InvariantCulture, $"{"",-8}");
        for (var o = 0; o < KnightCount; o++) text.Append(CultureInfo.InvariantCulture, $" {Name(o),7}");
        text.Append('\n');
        for (var k = 0; k < KnightCount; k++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{Name(k),-8}");
            for (var o = 0; o < KnightCount; o++) text.Append(CultureInfo.InvariantCulture, $" {(o == k ? "-" : cell(k, o)),7}");
            text.Append('\n');
        }
    }

    private static string WhyLeftOut(MatchResult r) =>
        r.Desync != null ? "the phones fell out of step"
        : r.Failure != null ? r.Failure
        : r.Froze ? string.Create(CultureInfo.InvariantCulture, $"a phone went {r.LongestQuiet:F0} game seconds without a settled action")
        : r.MasterWon == null ? "the match did not end"
        : r.ToString();

    public static string Percent(double rate) =>
        double.IsNaN(rate) ? "-" : (100 * rate).ToString("F1", CultureInfo.InvariantCulture) + " %";
}
