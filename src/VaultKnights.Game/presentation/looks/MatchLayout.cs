using System.Numerics;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// Where the match's fixed pieces stand in the world (board cells are 1 unit, cell (x, y) at (x, y, 0)): the
/// safes behind each end of the board, the barriers in front of them and the two rope timers, which burn
/// toward <see cref="RopeEndX"/>.
/// </summary>
public static class MatchLayout
{
    public static readonly Vector3 PlayerSafe = new(2.5f, -1.7f, 0f);
    public static readonly Vector3 OtherSafe = new(2.5f, 8.7f, 0f);
    public static readonly Vector3 PlayerBarrier = new(2.5f, -0.8f, -0.2f);
    public static readonly Vector3 OtherBarrier = new(2.5f, 7.8f, -0.2f);

    /// <summary>World x at which a rope timer has burnt down.</summary>
    public const float RopeEndX = 3.4f;

    public static readonly Vector3 PlayerRope = new(-1.1f, -2.75f, -0.4f);
    public static readonly Vector3 OtherRope = new(-1.1f, 10.35f, -0.4f);

    /// <summary>Middle of the board, where column effects are centred.</summary>
    public const float BoardMiddleY = 3.5f;
}
