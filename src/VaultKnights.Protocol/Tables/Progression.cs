namespace VaultKnights.Protocol.Tables;

/// <summary>
/// How knights, the safe and the passes advance: the numbers and the rules the game plays by and the server checks
/// every profile write against. The knights are counted here by index, one start rank each.
/// </summary>
public static class Progression
{
    /// <summary>A knight's top level.</summary>
    public const int MaxLevel = 10;

    /// <summary>Safe hit points at safe level L, read as SafeLevelHP[L - 1] (levels 1 to 13).</summary>
    public static IReadOnlyList<int> SafeLevelHP { get; } =
        Array.AsReadOnly(new[] { 350, 450, 510, 600, 650, 750, 860, 980, 1100, 1200, 1300, 1400, 1500 });

    /// <summary>Rank (0 to 3) with which each knight is first obtained, by knight index; also its box grade.</summary>
    public static IReadOnlyList<int> KnightStartRank { get; } = Array.AsReadOnly(new[] { 0, 3, 2, 0, 0, 1, 2, 1 });

    /// <summary>Level thresholds of ranks 1, 2 and 3.</summary>
    public static IReadOnlyList<int> KngihtRankUpValue { get; } = Array.AsReadOnly(new[] { 5, 7, 9 });

    /// <summary>The knight level given when a knight of that start rank is first obtained.</summary>
    public static IReadOnlyList<int> RankDefaultPower { get; } = Array.AsReadOnly(new[] { 1, 5, 7, 9 });

    /// <summary>The number of knights; knight indexes run from 0 to KnightCount - 1.</summary>
    public static int KnightCount => KnightStartRank.Count;

    /// <summary>Level a knight starts at when first obtained: RankDefaultPower[KnightStartRank[knight]].</summary>
    public static int StartLevel(int knight) => RankDefaultPower[KnightStartRank[knight]];

    /// <summary>Rank 0 to 3 of a knight at <paramref name="level"/>: how many rank thresholds it has reached.</summary>
    public static int RankOf(int level)
    {
        var rank = 0;
        foreach (var threshold in KngihtRankUpValue)
        {
            if (level < threshold) break;
            rank++;
        }
        return rank;
    }

    /// <summary>Pieces knight <paramref name="knightIndex"/> needs to rise from <paramref name="level"/>; 0 while not obtained.</summary>
    public static int PieceValueOf(int knightIndex, int level)
    {
        if (level < 1) return 0;
        var step = Math.Clamp(level - StartLevel(knightIndex), 0, Values.UpPieceValue.Count - 1);
        return Values.UpPieceValue[step];
    }

    /// <summary>The safe level that <paramref name="safeExp"/> experience in all has reached.</summary>
    public static int SafeLevelOf(int safeExp) => Spend(Values.SafeExpValue, safeExp).Paid + 1;

    /// <summary>Experience gathered inside the safe level <paramref name="safeExp"/> in all has reached.</summary>
    public static int SafeExpLeft(int safeExp) => Spend(Values.SafeExpValue, safeExp).Left;

    /// <summary>The battle-pass steps that <paramref name="passChip"/> chips in all have reached.</summary>
    public static int PassLevelOf(int passChip) => Spend(Values.BattlePassValue, passChip).Paid;

    /// <summary>Chips gathered inside the battle-pass step <paramref name="passChip"/> chips in all have reached.</summary>
    public static int PassChipLeft(int passChip) => Spend(Values.BattlePassValue, passChip).Left;

    /// <summary>How many rating-pass thresholds <paramref name="rating"/> has reached; thresholds are absolute.</summary>
    public static int RatingPassLevelOf(int rating)
    {
        var reached = 0;
        foreach (var threshold in Values.RatingPassValue)
        {
            if (rating < threshold) break;
            reached++;
        }
        return reached;
    }

    /// <summary>Spends thresholds in order while the total pays for them: how many were paid and what is left.</summary>
    private static (int Paid, int Left) Spend(IReadOnlyList<int> thresholds, int total)
    {
        var paid = 0;
        while (paid < thresholds.Count && total >= thresholds[paid])
        {
            total -= thresholds[paid];
            paid++;
        }
        return (paid, total);
    }
}
