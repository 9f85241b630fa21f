using System.Text.Json;
using System.Text.Json.Nodes;
using VaultKnights.Game.Data;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Simulation.Balance;

/// <summary>
/// What <c>vaultknights balance</c> measures: the knights against each other with the given (or the seed data's)
/// skill costs, or a search for costs that make them fairer, at each of the levels asked for.
/// </summary>
/// <param name="Reports">One report per level set, the first the one a search balanced.</param>
/// <param name="Before">The search's start, when it searched.</param>
/// <param name="Seed">The game data the game is built with.</param>
/// <param name="Power">The DefaultPower every knight played with.</param>
public sealed record BalanceStudy(IReadOnlyList<BalanceReport> Reports, BalanceReport? Before, GameData Seed, int Power)
{
    /// <summary>Every match was played through in step.</summary>
    public bool IsClean => Reports.All(r => r.Desyncs == 0 && r.Played == r.Matches);

    /// <param name="output">Where a search writes each of its steps.</param>
    /// <param name="progress">The progress of each run of matches.</param>
    /// <param name="play">Plays one match from its seed and plan; the simulator's phones unless a test stands in.</param>
    public static BalanceStudy Run(BalanceOptions options, TextWriter output, ProgressStart progress, Func<int, MatchPlan, MatchResult>? play = null)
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
        return new BalanceStudy(reports, before, seed, power);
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
