using ScottPlot;
using VaultKnights.Simulation.Balance;

namespace VaultKnights.App.Tools;

/// <summary>
/// Draws the balance matrix as a heat map (ScottPlot): row knight against column knight, 50 % in the middle of
/// a diverging colour scale, each cell labelled with its rate, the row knights' overall rates beside them.
/// </summary>
public static class HeatMap
{
    public const string FileName = "balance-heatmap.png";

    /// <summary>The file of a heat map other than the run's main one: "balance-heatmap-level-10.png", "balance-heatmap-before.png".</summary>
    public static string FileNameFor(string what) => $"balance-heatmap-{what}.png";

    public static void Save(BalanceReport report, string path)
    {
        var n = BalanceReport.KnightCount;
        var cells = new double[n, n];
        for (var k = 0; k < n; k++)
            for (var o = 0; o < n; o++)
                cells[k, o] = k == o ? double.NaN : 100 * report.Matrix[k, o].Rate;

        var plot = new Plot();
        var map = plot.Add.Heatmap(cells);
        map.Colormap = new ScottPlot.Colormaps.Balance();
        map.ManualRange = new ScottPlot.Range(20, 80);
        map.NaNCellColor = Colors.LightGray;
        var bar = plot.Add.ColorBar(map);
        bar.Label = "win rate of the row's knight (%)";

        // The heat map puts row 0 at the top, one unit per cell, centred on whole numbers.
        for (var k = 0; k < n; k++)
            for (var o = 0; o < n; o++)
            {
                if (k == o) continue;
                var label = plot.Add.Text($"{cells[k, o]:F0}", o, n - 1 - k);
                label.LabelAlignment = Alignment.MiddleCenter;
                label.LabelFontSize = 14;
                label.LabelFontColor = Math.Abs(cells[k, o] - 50) > 20 ? Colors.White : Colors.Black;
            }
        var positions = Enumerable.Range(0, n).Select(i => (double)i).ToArray();
        var columns = Enumerable.Range(0, n).Select(BalanceReport.Name).ToArray();
        var rows = Enumerable.Range(0, n)
            .Select(k => $"{BalanceReport.Name(k)} {BalanceReport.Percent(report.Knights[k].Rate)}")
            .Reverse().ToArray();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(positions, columns);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual(positions, rows);
        plot.Axes.Bottom.Label.Text = "against";
        plot.Title($"Knight against knight, {report.Levels.Name}, costs {string.Join(",", report.Costs)}, power {report.Power}: spread {100 * report.Spread:F1} points");
        plot.Axes.SetLimits(-0.5, n - 0.5, -0.5, n - 0.5);
        plot.SavePng(path, 1000, 820);
    }
}
