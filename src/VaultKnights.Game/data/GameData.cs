namespace VaultKnights.Game.Data;

/// <summary>Game-wide numbers the operators keep in the cloud.</summary>
public sealed class GameData
{
    /// <summary>What a knight's skill costs when the operators' record leaves it out (the knight's own default).</summary>
    public const int FallbackSkillCost = 10;

    /// <summary>Added to a knight's level to give its power in a match.</summary>
    public int DefaultPower { get; set; } = 4;

    /// <summary>Skill-gauge cost of each knight's skill, by knight index, in live matches.</summary>
    public int[] SkillCost { get; set; } = [];

    /// <summary>
    /// The skill cost of the tutorial's knight, apart from the live costs: the tutorial's guided moves fill the
    /// gauge on a fixed schedule, so its own number keeps the script whole whatever the live matches need.
    /// </summary>
    public int TutorialSkillCost { get; set; } = 6;

    /// <summary>The version the operators require; start-up goes on only when it equals this build's.</summary>
    public string VersionCode { get; set; } = "";

    /// <summary>Gives every knight in play a skill cost, so a short operators' list cannot break a match.</summary>
    public void Repair(int knightCount, List<string> problems)
    {
        SkillCost ??= [];
        if (SkillCost.Length >= knightCount) return;
        problems.Add($"GameData.SkillCost has {SkillCost.Length} entries for {knightCount} knights; the rest cost {FallbackSkillCost}");
        var old = SkillCost.Length;
        var costs = SkillCost;
        Array.Resize(ref costs, knightCount);
        for (var i = old; i < knightCount; i++) costs[i] = FallbackSkillCost;
        SkillCost = costs;
    }
}
