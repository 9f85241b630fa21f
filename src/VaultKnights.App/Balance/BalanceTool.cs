using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using VaultKnights.App.Simulate;
using VaultKnights.Game.Data;

namespace VaultKnights.App.Balance;

/// <summary>
/// <c>vaultknights balance</c>: measures the knights against each other with the given (or the seed data's) skill
/// costs, or searches costs that make them fairer, at each of the levels asked for, and writes the reports to the
/// console and, with an output folder, as CSV files and heat maps.
/// </summary>
public static class BalanceTool
{
    public const string CsvName = "balance.csv";

    /// <summary>The CSV of a level set other than the first: "balance-level-10.csv".</summary>
    public static string CsvNameFor(BalanceLevels levels) => $"balance-{levels.Slug}.csv";

    /// <returns>0 when every match was played through in step, else 1.</returns>
    public static int Run(BalanceOptions options, TextWriter output, TextWriter progress, Func<int, MatchPlan, MatchResult>? play = null)
    {
        var seed = SeedGameData();
        var costs = options.Costs ?? seed.SkillCost;
        var power = options.Power ?? seed.DefaultPower;
        var runs = options.Levels.Select(levels => new BalanceRun(options.Matches, options.Seed, options.Parallel, power, progress, play, levels: levels)).ToArray();
        BalanceReport? before = null;
        BalanceReport first;
        if (options.Search)
        {
            var search = new CostSearch(runs[0], options.Bounds, options.Steps, options.Tolerance / 100.0, output);
            first = search.Run(costs);
            before = search.Start;
        }
        else first = runs[0].Measure(costs);
        var reports = new List<BalanceReport> { first };
        reports.AddRange(runs.Skip(1).Select(run => run.Measure(first.Costs)));
        foreach (var report in reports) output.Write(report.Format());
        output.WriteLine("spread by level: " + string.Join("; ", reports.Select(r => string.Create(CultureInfo.InvariantCulture,
            $"{r.Levels} {100 * r.Spread:F1} points ({BalanceReport.Name(r.Worst)} {BalanceReport.Percent(r.Rate(r.Worst))} to {BalanceReport.Name(r.Best)} {BalanceReport.Percent(r.Rate(r.Best))}), first mover {BalanceReport.Percent(r.FirstMover.Rate)}"))));
        if (options.Search)
        {
            output.WriteLine("game data for AdminData (\"GameData\"):");
            output.WriteLine(GameDataJson(seed, first.Costs, power));
        }
        if (options.Out is { } folder) Write(folder, reports, before, output);
        return reports.All(r => r.Desyncs == 0 && r.Played == r.Matches) ? 0 : 1;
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

    /// <summary>The game data the game is built with (the embedded cloud's seed).</summary>
    public static GameData SeedGameData()
    {
        using var document = JsonDocument.Parse(DataFiles.ReadText(DataFiles.AdminData));
        return document.RootElement.GetProperty("GameData").Deserialize<GameData>()!;
    }

    /// <summary>The seed game data with these costs and power, as the JSON an operator pastes into AdminData.</summary>
    public static string GameDataJson(GameData seed, int[] costs, int power)
    {
        var node = JsonSerializer.SerializeToNode(seed, RecordJson.Options)!.AsObject();
        node[nameof(GameData.DefaultPower)] = power;
        node[nameof(GameData.SkillCost)] = new JsonArray(costs.Select(c => (JsonNode?)c).ToArray());
        var body = node.ToJsonString(new JsonSerializerOptions(RecordJson.Options) { WriteIndented = true });
        return "\"GameData\": " + body;
    }
}
