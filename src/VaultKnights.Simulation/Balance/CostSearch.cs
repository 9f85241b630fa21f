using System.Globalization;

namespace VaultKnights.Simulation.Balance;

/// <summary>
/// Searches the eight whole-number skill costs for knights closer to 50 %: it lowers their root-mean-square distance
/// from 50 % (<see cref="BalanceReport.Deviation"/>), where the spread alone would only ever look at the best and the
/// worst knight, and stops once every knight is within <see cref="Tolerance"/> of 50 %. Each step takes the knight
/// furthest off and moves its cost first the way that would help if a cheaper skill made a knight stronger (by one
/// for every 4 points off, at most 4, then by one), then the other way, since a skill that takes the place of the
/// turn's move can do more harm than good and then does it more often when cheaper, and last by <see cref="Jump"/>
/// either way, for a knight whose rate hardly moves near its cost. It keeps the first move that helps, else tries the
/// next knight, and stops when no move of the <see cref="Tries"/> knights furthest off helps. A knight whose cost
/// stands at its bound the first way is passed over; a knight helped by a move one way tries that way first next
/// time. Every cost stays within <see cref="Bounds"/>. The matches are the same seeds at every step, so only the
/// pairs of the knight that moved are played again. A knight still off at the end is measured at both bounds, to
/// tell whether any cost could bring it in (<see cref="OffTarget"/>).
/// </summary>
public sealed class CostSearch(BalanceRun run, CostRange bounds, int steps, double tolerance, TextWriter output)
{
    /// <summary>How many of the knights furthest from 50 % a step tries before the search ends.</summary>
    public const int Tries = 3;

    /// <summary>The long move tried last, for a knight whose rate hardly changes a point either side of its cost.</summary>
    public const int Jump = 6;

    // Per knight, the sign of the last cost move that lowered the distance (0 while none has).
    private readonly int[] _helped = new int[BalanceReport.KnightCount];

    public CostRange Bounds => bounds;

    /// <summary>How far from 50 % (a fraction) every knight may end.</summary>
    public double Tolerance => tolerance;

    /// <summary>The report of the costs the search started from, once it has run.</summary>
    public BalanceReport? Start { get; private set; }

    /// <summary>Runs the search from <paramref name="start"/> (first brought into range) and returns the best report.</summary>
    public BalanceReport Run(int[] start)
    {
        var best = run.Measure(start.Select(bounds.Clamp).ToArray(), "search: start");
        Start = best;
        Print("start", best, kept: true);
        var step = 0;
        string end;
        while (true)
        {
            if (IsWithin(best)) { end = $"every knight is within 50 % ± {Points(tolerance)} points"; break; }
            if (step == steps) { end = $"{steps} steps taken"; break; }
            step++;
            if (TryStep(step, ref best)) continue;
            end = $"no move of the {Tries} knights furthest off helps";
            break;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"search: best costs {string.Join(",", best.Costs)}, spread {100 * best.Spread:F1} points, distance {100 * best.Deviation:F1} points, after {run.Played} matches played; stopped: {end}"));
        foreach (var knight in best.Playing.Where(k => !IsWithin(best, k))) Explain(knight, best);
        return best;
    }

    private bool IsWithin(BalanceReport report) => report.Playing.All(k => IsWithin(report, k));

    private bool IsWithin(BalanceReport report, int knight) => Math.Abs(report.Rate(knight) - 0.5) <= tolerance + 1e-9;

    /// <summary>Tries the moves of the knights furthest off until one lowers the distance; false when none does.</summary>
    private bool TryStep(int step, ref BalanceReport best)
    {
        var current = best;
        var movable = Enumerable.Range(0, BalanceReport.KnightCount)
            .Where(k => bounds.Clamp(current.Costs[k] + Way(k, current)) != current.Costs[k]);
        foreach (var knight in movable.OrderByDescending(k => Math.Abs(current.Rate(k) - 0.5)).Take(Tries))
        {
            if (IsWithin(current, knight)) break;
            var off = current.Rate(knight) - 0.5;
            var far = Math.Clamp((int)Math.Round(Math.Abs(off) / 0.04), 1, 4);
            var way = Way(knight, current);
            var tried = new HashSet<int> { current.Costs[knight] };
            foreach (var change in new[] { far, 1, -1, -far, Jump, -Jump }.Select(size => way * size))
            {
                var candidate = (int[])current.Costs.Clone();
                candidate[knight] = bounds.Clamp(candidate[knight] + change);
                // The other way only after the first way was tried: a knight held at its bound stays.
                if (Math.Sign(change) != way && tried.Count == 1) break;
                if (!tried.Add(candidate[knight])) continue;
                var move = $"step {step}: {BalanceReport.Name(knight)} {current.Costs[knight]} -> {candidate[knight]}";
                var report = run.Measure(candidate, "search: " + move);
                var better = report.Deviation < current.Deviation - 1e-9;
                Print(move, report, better);
                if (!better) continue;
                _helped[knight] = Math.Sign(change);
                best = report;
                return true;
            }
        }
        return false;
    }

    /// <summary>The way to move a knight's cost first: the way that helped it last, else the way a cheaper skill would help.</summary>
    private int Way(int knight, BalanceReport report) =>
        _helped[knight] != 0 ? _helped[knight] : Math.Sign(report.Rate(knight) - 0.5);

    /// <summary>Measures a knight left off at both bounds and says whether any cost would bring it in, and what would.</summary>
    private void Explain(int knight, BalanceReport best)
    {
        double RateAt(int cost)
        {
            var costs = (int[])best.Costs.Clone();
            costs[knight] = cost;
            return run.Measure(costs, $"search: {BalanceReport.Name(knight)} at cost {cost}").Rate(knight);
        }
        output.WriteLine("search: " + OffTarget.Explain(knight, best.Rate(knight), bounds, RateAt(bounds.Min), RateAt(bounds.Max), tolerance));
    }

    private void Print(string move, BalanceReport report, bool kept)
    {
        var rates = string.Join(" ", Enumerable.Range(0, BalanceReport.KnightCount)
            .Select(k => string.Create(CultureInfo.InvariantCulture, $"{BalanceReport.Name(k)} {report.Costs[k]}:{100 * report.Rate(k):F1}")));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"search: {move}, spread {100 * report.Spread:F1} points, distance {100 * report.Deviation:F1}{(kept ? "" : " (not kept)")}; {rates}"));
    }

    private static string Points(double fraction) => (100 * fraction).ToString("0.#", CultureInfo.InvariantCulture);
}
