using System.Text.Json;
using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Protocol.Tables;

/// <summary>
/// One pass step's reward: 0 gold, 1 diamonds, 2 keys of kind Index, 3 pieces of knight Index, 4 a box of grade
/// Index. The pass reward types are not reward types: keys (2) and pieces (3) are <see cref="RewardType.Keys"/> and
/// <see cref="RewardType.Pieces"/>.
/// </summary>
public sealed record PassReward(int Type, int Index, int Value)
{
    public const int Gold = 0, Dia = 1, Keys = 2, Pieces = 3, Box = 4;
}

/// <summary>The battle pass steps' two tracks.</summary>
public sealed record BattlePassStep(PassReward Free, PassReward Premium);

/// <summary>
/// The step rewards of the three passes, a data file built into the game and read once at start: a file that does
/// not hold a valid reward for every step stops the start with a message naming it.
/// </summary>
public sealed class PassRewardTable
{
    public const string FileName = "PassRewards.json";

    public required IReadOnlyList<BattlePassStep> BattlePass { get; init; }
    public required IReadOnlyList<PassReward> SafeLevelPass { get; init; }
    public required IReadOnlyList<PassReward> RatingPass { get; init; }

    private static readonly Lazy<PassRewardTable> Built = new(() => Parse(DataFiles.ReadText(FileName), FileName));

    /// <summary>The game's table; the first use reads and checks the file.</summary>
    public static PassRewardTable Current => Built.Value;

    private sealed record FileLayout(BattlePassStep[]? BattlePass, PassReward[]? SafeLevelPass, PassReward[]? RatingPass);

    /// <exception cref="InvalidDataException">The text is not a complete, valid table; the message names <paramref name="name"/>.</exception>
    public static PassRewardTable Parse(string json, string name)
    {
        FileLayout? file;
        try
        {
            file = JsonSerializer.Deserialize<FileLayout>(json, new JsonSerializerOptions { AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The data file '{name}' is not valid JSON: {e.Message}", e);
        }
        if (file == null) throw Bad(name, "it is empty");
        var battle = Steps(file.BattlePass, UserData.BattlePassSteps, "BattlePass", name);
        var safe = Steps(file.SafeLevelPass, UserData.SafeLevelPassSteps, "SafeLevelPass", name);
        var rating = Steps(file.RatingPass, UserData.RatingPassSteps, "RatingPass", name);
        for (var s = 0; s < battle.Count; s++)
        {
            Check(battle[s].Free, allTypes: true, $"BattlePass step {s} (free)", name);
            Check(battle[s].Premium, allTypes: true, $"BattlePass step {s} (premium)", name);
        }
        for (var s = 0; s < safe.Count; s++) Check(safe[s], allTypes: false, $"SafeLevelPass step {s}", name);
        for (var s = 0; s < rating.Count; s++) Check(rating[s], allTypes: false, $"RatingPass step {s}", name);
        return new PassRewardTable { BattlePass = battle, SafeLevelPass = safe, RatingPass = rating };
    }

    private static IReadOnlyList<T> Steps<T>(T[]? steps, int count, string pass, string name) where T : class
    {
        if (steps == null) throw Bad(name, $"it has no \"{pass}\" list");
        if (steps.Length != count) throw Bad(name, $"\"{pass}\" has {steps.Length} steps where the pass has {count}");
        if (Array.IndexOf(steps, null) is var at and >= 0) throw Bad(name, $"\"{pass}\" step {at} is empty");
        return steps;
    }

    /// <summary>The battle pass may give anything; the safe-level and rating passes give gold and boxes only.</summary>
    private static void Check(PassReward? reward, bool allTypes, string where, string name)
    {
        var fault = reward switch
        {
            null => "is missing",
            { Type: < PassReward.Gold or > PassReward.Box } => $"has the unknown type {reward.Type}",
            { Type: PassReward.Dia or PassReward.Keys or PassReward.Pieces } when !allTypes => $"has type {reward.Type}, which this pass does not give",
            { Type: PassReward.Keys, Index: < 0 or > 2 } => $"names key kind {reward.Index}",
            { Type: PassReward.Pieces } when reward.Index < 0 || reward.Index >= UserData.KnightCount => $"names knight {reward.Index}",
            { Type: PassReward.Box, Index: < 0 or > 2 } => $"names box {reward.Index}",
            { Type: not PassReward.Box, Value: < 1 } => $"gives {reward.Value}",
            _ => null,
        };
        if (fault != null) throw Bad(name, $"{where} {fault}");
    }

    private static InvalidDataException Bad(string name, string why) => new($"The data file '{name}' is malformed: {why}.");
}
