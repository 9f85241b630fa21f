using VaultKnights.Engine.Diagnostics;
using VaultKnights.Game.Data;

namespace VaultKnights.Game.Tutorial;

/// <summary>
/// The operator numbers the scripted match is worked out for. The guided moves charge the player's gauge to 3 and
/// then 6, so the skill must cost 4 to 6 to wake exactly at the round-2 text; the opponent's two scripted turns
/// leave the player's safe at 10 only with power 5 (default power 4 at level 1).
/// </summary>
public static class TutorialRules
{
    public const int MinSkillCost = 4;
    public const int MaxSkillCost = 6;
    public const int ScriptSkillCost = 6;
    public const int ScriptDefaultPower = 4;

    /// <summary>
    /// The skill cost of the tutorial's opponent (SNIPER), part of the script like its four fixed moves: its gauge is
    /// shown filling toward it, and it stays whatever the live matches' costs become.
    /// </summary>
    public const int OpponentSkillCost = 8;

    /// <summary>
    /// The tutorial knight's skill cost (the game data's own tutorial entry, not the live <c>SkillCost</c>) and the
    /// default power to play with: the operators' when they fit, else the script's, with an error.
    /// </summary>
    public static (int SkillCost, int DefaultPower) Check(GameData data, Log log)
    {
        var cost = data.TutorialSkillCost;
        var power = data.DefaultPower;
        if (cost is >= MinSkillCost and <= MaxSkillCost && power == ScriptDefaultPower) return (cost, power);
        log.Error($"The tutorial is worked out for TutorialSkillCost {MinSkillCost} to {MaxSkillCost} and DefaultPower {ScriptDefaultPower}, "
            + $"but the game data have TutorialSkillCost {cost} and DefaultPower {power}: it plays with {ScriptSkillCost} and {ScriptDefaultPower}.");
        return (ScriptSkillCost, ScriptDefaultPower);
    }
}
