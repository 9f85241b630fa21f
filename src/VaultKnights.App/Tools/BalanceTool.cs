using System.Globalization;
using VaultKnights.Simulation;
using VaultKnights.Simulation.Balance;

namespace VaultKnights.App.Tools;

/// <summary>
/// <c>vaultknights balance</c>: runs the measurement or the search, and writes the reports to the console and, with
/// an output folder, as CSV files and heat maps.
/// </summary>
public static class BalanceTool
{
    public const string CsvName = "balance.csv";

    /// <summary>The CSV of a level set other than the first: "balance-level-10.csv".</summary>
    public static string CsvNameFor(BalanceLevels levels) => $"balance-{levels.Slug}.csv";

    /// <returns>0 when every match was played through in step, else 1.</returns>
    public static int Run(BalanceOptions options, TextWriter output, TextWriter progress, Func<int, MatchPlan, MatchResult>? play = null)
    {
        var study = BalanceStudy.Run(options, output, LiveProgress.For(progress), play);
        var reports = study.Reports;
        foreach (var report in reports) output.Write(report.Format());
        output.WriteLine("spread by level: " + string.Join("; ", reports.Select(r => string.Create(CultureInfo.InvariantCulture,
            $"{r.Levels} {100 * r.Spread:F1} points ({BalanceReport.Name(r.Worst)} {BalanceReport.Percent(r.Rate(r.Worst))} to {BalanceReport.Name(r.Best)} {BalanceReport.Percent(r.Rate(r.Best))}), first mover {BalanceReport.Percent(r.FirstMover.Rate)}"))));
        if (options.Search)
        {
            output.WriteLine("game data for AdminData (\"GameData\"):");
            output.WriteLine(BalanceStudy.GameDataJson(study.Seed, reports[0].Costs, study.Power));
        }
        if (options.Out is { } folder) Write(folder, reports, study.Before, output);
        return study.IsClean ? 0 : 1;
    }

    /// <summary>Each level's CSV and heat map, and the search's start as the heat map "before".</summary>
    private static void Write(string folder, IReadOnlyList<BalanceReport> reports, BalanceReport? before, TextWriter output)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        for (var i = 0; i < reports.Count; i++)
        {
            var csv = Path.Combine(folder, i == 0 ? CsvName : CsvNameFor(reports[i].Levels));
            var map = Path.Combine(folder, i == 0 ? HeatMap.FileName : HeatMap.FileNameFor(reports[i].Levels.Slug));
            File.WriteAllText(csv, reports[i].ToCsv());
            HeatMap.Save(reports[i], map);
            written.Add(csv);
            written.Add(map);
        }
        if (before != null)
        {
            var map = Path.Combine(folder, HeatMap.FileNameFor("before"));
            HeatMap.Save(before, map);
            written.Add(map);
        }
        output.WriteLine($"written: {string.Join(", ", written)}");
    }
}
