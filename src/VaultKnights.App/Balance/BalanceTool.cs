using System.Text.Json;
using VaultKnights.Game.Data;

namespace VaultKnights.App;

/// <summary>
/// <c>vaultknights balance</c>: measures the knights against each other with the given (or the seed data's) skill
/// costs, or searches costs that make them fairer, and writes the report to the console and, with an output
/// folder, as a CSV and a heat map.
/// </summary>
public static class BalanceTool
{
    public const string CsvName = "balance.csv";

    /// <returns>0 when every match was played through in step, else 1.</returns>
    public static int Run(BalanceOptions options, TextWriter output, TextWriter progress, Func<int, MatchPlan, MatchResult>? play = null)
    {
        var seed = SeedGameData();
        var costs = options.Costs ?? seed.SkillCost;
        var power = options.Power ?? seed.DefaultPower;
        var run = new BalanceRun(options.Matches, options.Seed, options.Parallel, power, progress, play);
        var report = options.Search
            ? new CostSearch(run, options.Keep0, options.Bounds, options.Steps, output).Run(costs)
            : run.Measure(costs);
        output.Write(report.Format());
        if (options.Search)
        {
            output.WriteLine("game data for AdminData (\"GameData\"):");
            output.WriteLine(GameDataJson(seed, report.Costs, power));
        }
        if (options.Out is { } folder)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, CsvName), report.ToCsv());
            HeatMap.Save(report, Path.Combine(folder, HeatMap.FileName));
            output.WriteLine($"written: {Path.Combine(folder, CsvName)}, {Path.Combine(folder, HeatMap.FileName)}");
        }
        return report.Desyncs == 0 && report.Played == report.Matches ? 0 : 1;
    }

    /// <summary>The game data the game is built with (the embedded cloud's seed).</summary>
    public static GameData SeedGameData()
    {
        using var document = JsonDocument.Parse(DataFiles.ReadText(DataFiles.AdminData));
        return document.RootElement.GetProperty("GameData").Deserialize<GameData>()!;
    }

    /// <summary>The seed game data with these costs and power, as the JSON an operator pastes into AdminData.</summary>
    public static string GameDataJson(GameData seed, int[] costs, int power) =>
        $$"""
        "GameData": {
          "DefaultPower": {{power}},
          "SkillCost": [{{string.Join(", ", costs)}}],
          "VersionCode": {{JsonSerializer.Serialize(seed.VersionCode)}}
        }
        """;
}
