using VaultKnights.Game.Knights;

namespace VaultKnights.Game.Match;

/// <summary>
/// The computer's choice rules, for whichever side it plays: it thinks for 2 s, fires its skill when the gauge
/// is full (by the knight's <see cref="ComputerSkillRule"/>: BOB only while it still stands behind the other knight), and
/// otherwise makes the first move the board's search found.
/// </summary>
public static class ComputerChoice
{
    public const float ThinkSeconds = 2f;

    /// <summary>
    /// The side that acts now is played by the computer on this device: the computer opponent on its own turn,
    /// or the local side while a <see cref="ComputerSeat"/> plays it. Its skills then pick their cells by the
    /// computer's rules (SNIPER aims in front of its knight, ZIONT takes two random cells at once).
    /// </summary>
    public static bool PlaysActingSide()
    {
        var handler = GameHandler.instance;
        return handler.IsPlayerTurn ? handler.Device.Get<ComputerSeat>() != null : handler.IsAI;
    }

    /// <param name="actingIsLocal">The acting knight is the local player's, whose side advances toward row 7.</param>
    public static bool WantsSkill(Knight acting, Knight opponent, bool actingIsLocal) =>
        acting.isReady && (KnightRoster.Of(acting).ComputerSkill != ComputerSkillRule.WhileBehindOpponent
                           || (actingIsLocal ? acting.myPos[1] < opponent.myPos[1] : acting.myPos[1] > opponent.myPos[1]));
}
