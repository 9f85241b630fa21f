namespace VaultKnights.Simulation;

/// <summary>
/// A match set up by hand instead of by its seed's draws: both knights (the master, phone A, moves first) and their
/// levels, no items, the same rating, and the game data's skill costs and power where given (the balance report's
/// matches).
/// </summary>
public sealed record MatchPlan(int MasterKnight, int GuestKnight)
{
    public const int Rating = 1200;

    public int MasterLevel { get; init; } = 1;
    public int GuestLevel { get; init; } = 1;

    /// <summary>Replaces <c>GameData.SkillCost</c> on both phones; null keeps the operator's data.</summary>
    public int[]? SkillCost { get; init; }

    /// <summary>Replaces <c>GameData.DefaultPower</c> on both phones; null keeps the operator's data.</summary>
    public int? DefaultPower { get; init; }
}
