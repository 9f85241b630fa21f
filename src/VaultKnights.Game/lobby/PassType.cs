namespace VaultKnights.Game.Lobby;

/// <summary>The three progress passes.</summary>
public enum PassType
{
    BattlePass = 0,
    SafeLevelPass = 1,
    RatingPass = 2,
}
