namespace VaultKnights.Protocol.Tables;

/// <summary>The progression curves: level-up costs, experience and pass thresholds.</summary>
public static class Values
{
    /// <summary>Gold paid to raise a knight from level L to L + 1, at [L - 1].</summary>
    public static IReadOnlyList<int> UpGoldValue { get; } =
        Array.AsReadOnly(new[] { 20, 50, 300, 800, 1500, 3000, 6000, 8000, 20000, 40000 });

    /// <summary>Pieces needed to raise a knight from level L, at [L - start level].</summary>
    public static IReadOnlyList<int> UpPieceValue { get; } =
        Array.AsReadOnly(new[] { 4, 10, 20, 50, 100, 200, 400, 800, 1000, 2000 });

    /// <summary>Safe experience gained by the level-up from L, at [L - 1].</summary>
    public static IReadOnlyList<int> GetExpValue { get; } =
        Array.AsReadOnly(new[] { 5, 6, 10, 25, 50, 100, 200, 400, 800, 1000 });

    /// <summary>Safe experience needed from safe level L to L + 1, at [L - 1], spent one after another.</summary>
    public static IReadOnlyList<int> SafeExpValue { get; } =
        Array.AsReadOnly(new[] { 20, 50, 100, 200, 400, 1000, 2000, 5000, 10000, 30000, 40000, 80000 });

    /// <summary>Chips needed to complete each battle-pass step, spent one after another.</summary>
    public static IReadOnlyList<int> BattlePassValue { get; } = Array.AsReadOnly(new[]
    {
        30, 60, 100, 120, 130, 150, 200, 220, 250, 280, 300, 330, 350, 400, 450,
        500, 600, 700, 800, 850, 900, 950, 1000, 1100, 1200, 1300, 1400, 1500, 1600, 1700,
    });

    /// <summary>Absolute ratings at which each rating-pass step is reached.</summary>
    public static IReadOnlyList<int> RatingPassValue { get; } =
        Array.AsReadOnly(new[] { 100, 300, 500, 800, 1000, 1300, 1800, 2100, 2500, 3000 });
}
