namespace VaultKnights.Game.Match;

/// <summary>When the computer fires a knight's skill once its gauge is full.</summary>
public enum ComputerSkillRule
{
    /// <summary>As soon as the gauge is full.</summary>
    WhenReady,

    /// <summary>Only while the knight still stands behind the other knight, whose cell the skill jumps past.</summary>
    WhileBehindOpponent,
}
