using System.Globalization;

namespace VaultKnights.App;

/// <summary>
/// Searches the eight whole-number skill costs for knights closer to 50 %: it lowers their root-mean-square distance
/// from 50 % (<see cref="BalanceReport.Deviation"/>), which brings the spread down with it, where the spread alone
/// would only ever look at the best and the worst knight. Each step takes the knight furthest from 50 % and moves
/// its cost first the way that would help if a cheaper skill made a knight stronger (by one for every 4 points off,
/// at most 4, then by one), then the other way, since a skill that takes the place of the turn's move can do more
/// harm than good and then does it more often when cheaper. It keeps the first move that helps, else tries the next
/// knight, and stops when no move of the <see cref="Tries"/> knights furthest off helps. A knight whose cost stands
/// at its bound the first way is passed over; a knight helped by a move one way tries that way first next time.
/// PUNCH's cost stays in <see cref="Keep0"/>, the others in <see cref="Bounds"/>. The matches are the same seeds at
/// every step, so only the pairs of the knight that moved are played again.
/// </summary>
public sealed class CostSearch(BalanceRun run, CostRange keep0, CostRange bounds, int steps, TextWriter output)
{
    /// <summary>A knight closer to 50 % than this is left where it is.</summary>
    public const double Even = 0.005;

    /// <summary>How many of the knights furthest from 50 % a step tries before the search ends.</summary>
    public const int Tries = 3;

    // Per knight, the sign of the last cost move that lowered the spread (0 while none has).
    private readonly int[] _helped = new int[BalanceReport.KnightCount];

    public CostRange Keep0 => keep0;
    public CostRange Bounds => bounds;

    /// <summary>The range knight <paramref name="knight"/>'s cost is held to.</summary>
    public CostRange RangeOf(int knight) => knight == 0 ? keep0 : bounds;

    /// <summary>Runs the search from <paramref name="start"/> (first brought into range) and returns the best report.</summary>
    public BalanceReport Run(int[] start)
    {
        var costs = start.Select((c, k) => RangeOf(k).Clamp(c)).ToArray();
        var best = run.Measure(costs, "search: start");
        Print("start", best, kept: true);
        for (var step = 1; step <= steps; step++)
        {
            var moved = false;
            var movable = Enumerable.Range(0, BalanceReport.KnightCount)
                .Where(k => RangeOf(k).Clamp(best.Costs[k] + Way(k, best)) != best.Costs[k]);
            foreach (var knight in movable.OrderByDescending(k => Math.Abs(best.Rate(k) - 0.5)).Take(Tries))
            {
                var off = best.Rate(knight) - 0.5;
                if (Math.Abs(off) < Even) break;
                var far = Math.Clamp((int)Math.Round(Math.Abs(off) / 0.04), 1, 4);
                var way = Way(knight, best);
                var tried = new HashSet<int> { best.Costs[knight] };
                foreach (var change in new[] { far, 1, -1, -far }.Select(size => way * size))
                {
                    var candidate = (int[])best.Costs.Clone();
                    candidate[knight] = RangeOf(knight).Clamp(candidate[knight] + change);
                    // The other way only after the first way was tried: a knight held at its bound stays.
                    if (Math.Sign(change) != way && tried.Count == 1) break;
                    if (!tried.Add(candidate[knight])) continue;
                    var move = $"step {step}: {BalanceReport.Name(knight)} {best.Costs[knight]} -> {candidate[knight]}";
                    var report = run.Measure(candidate, "search: " + move);
                    var better = report.Deviation < best.Deviation - 1e-9;
                    Print(move, report, better);
                    if (!better) continue;
                    _helped[knight] = Math.Sign(change);
                    best = report;
                    moved = true;
                    break;
                }
                if (moved) break;
            }
            if (!moved) break;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"search: best costs {string.Join(",", best.Costs)}, spread {100 * best.Spread:F1} points, distance {100 * best.Deviation:F1} points, after {run.Played} matches played"));
        return best;
    }

    /// <summary>The way to move a knight's cost first: the way that helped it last, else the way a cheaper skill would help.</summary>
    private int Way(int knight, BalanceReport report) =>
        _helped[knight] != 0 ? _helped[knight] : Math.Sign(report.Rate(knight) - 0.5);

    private void Print(string move, BalanceReport report, bool kept)
    {
        var rates = string.Join(" ", Enumerable.Range(0, BalanceReport.KnightCount)
            .Select(k => string.Create(CultureInfo.InvariantCulture, $"{BalanceReport.Name(k)} {report.Costs[k]}:{100 * report.Rate(k):F1}")));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"search: {move}, spread {100 * report.Spread:F1} points, distance {100 * report.Deviation:F1}{(kept ? "" : " (not kept)")}; {rates}"));
    }
}
