namespace VaultKnights.Simulation.Balance;

/// <summary>
/// A win rate with its 95 % interval, taken as the mean of the rate when moving first and the rate when moving
/// second, so that the first mover's advantage cancels even where the two are not played equally often.
/// </summary>
public readonly record struct WinRate(double Rate, double Low, double High, int Games, int Wins)
{
    private const double Z95 = 1.959964;

    /// <summary>From the wins and games as first mover and as second mover; a side without games leaves the other alone.</summary>
    public static WinRate Of(int winsFirst, int gamesFirst, int winsSecond, int gamesSecond)
    {
        var games = gamesFirst + gamesSecond;
        var wins = winsFirst + winsSecond;
        if (games == 0) return new WinRate(double.NaN, double.NaN, double.NaN, 0, 0);
        if (gamesFirst == 0 || gamesSecond == 0) return Wilson(wins, games);
        double p1 = (double)winsFirst / gamesFirst, p2 = (double)winsSecond / gamesSecond;
        var rate = (p1 + p2) / 2;
        // The mean of two independent proportions; each variance is kept off 0 by adding one pseudo-game of each outcome.
        double Variance(double wins1, double games1) { var p = (wins1 + 1) / (games1 + 2); return p * (1 - p) / games1; }
        var half = Z95 * Math.Sqrt(Variance(winsFirst, gamesFirst) + Variance(winsSecond, gamesSecond)) / 2;
        return new WinRate(rate, Math.Max(0, rate - half), Math.Min(1, rate + half), games, wins);
    }

    /// <summary>The plain rate of <paramref name="wins"/> in <paramref name="games"/> with the Wilson score interval.</summary>
    public static WinRate Wilson(int wins, int games)
    {
        if (games == 0) return new WinRate(double.NaN, double.NaN, double.NaN, 0, 0);
        var p = (double)wins / games;
        var z2 = Z95 * Z95;
        var centre = (p + z2 / (2 * games)) / (1 + z2 / games);
        var half = Z95 * Math.Sqrt(p * (1 - p) / games + z2 / (4.0 * games * games)) / (1 + z2 / games);
        return new WinRate(p, Math.Max(0, centre - half), Math.Min(1, centre + half), games, wins);
    }
}
