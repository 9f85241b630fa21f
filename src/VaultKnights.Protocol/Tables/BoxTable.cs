namespace VaultKnights.Protocol.Tables;

/// <summary>
/// Pieces a box gives to a few distinct knights of one start grade: the amount range is split among
/// <see cref="Knights"/> knights, each drawing its own share. With a chance, the draw happens only when a roll of
/// 0 to 99 lands from <see cref="ChanceFrom"/> to <see cref="ChanceTo"/>.
/// </summary>
public sealed record PieceDraw(int Min, int Max, int Knights, int Grade, int ChanceFrom = 0, int ChanceTo = 99)
{
    public bool IsSure => ChanceFrom == 0 && ChanceTo == 99;

    /// <summary>One knight's share: from <c>Low</c> to <c>HighExclusive</c> - 1 (just <c>Low</c> when the range is empty).</summary>
    public (int Low, int HighExclusive) Share
    {
        get
        {
            var m = Max / Knights;
            return (Min / Knights, m > 1 ? m + 1 : m);
        }
    }

    /// <summary>The least and the most pieces the draw gives in all; a draw left to chance may give none.</summary>
    public (int Min, int Max) Total
    {
        get
        {
            var (low, highExclusive) = Share;
            return (IsSure ? Knights * low : 0, Knights * Math.Max(low, highExclusive - 1));
        }
    }
}

/// <summary>
/// One box's contents as its draws make them: gold and diamonds (from min to the exclusive max; an empty range
/// draws nothing), pieces in order, and a number of match items from <see cref="ItemsMin"/> to <see cref="ItemsMax"/>.
/// </summary>
public sealed record BoxContents(int Grade, int GoldMin, int GoldMaxExclusive, int DiaMin, int DiaMaxExclusive, PieceDraw[] Pieces, int ItemsMin, int ItemsMax)
{
    public (int Min, int Max) Gold => (GoldMin, Math.Max(GoldMin, GoldMaxExclusive - 1));

    public (int Min, int Max) Dia => (DiaMin, Math.Max(DiaMin, DiaMaxExclusive - 1));

    public (int Min, int Max) Items => (ItemsMin, ItemsMax);

    /// <summary>The least and the most pieces the box gives to knights of one start grade (none: 0 and 0).</summary>
    public (int Min, int Max) PiecesOfGrade(int grade) =>
        Pieces.Where(p => p.Grade == grade).Aggregate((Min: 0, Max: 0), (sum, p) => (sum.Min + p.Total.Min, sum.Max + p.Total.Max));
}

/// <summary>The shop's three boxes, by grade 1 to 3: what the reward manager draws and what the server checks a box against.</summary>
public static class BoxTable
{
    public static IReadOnlyList<BoxContents> Boxes { get; } = Array.AsReadOnly(new[]
    {
        new BoxContents(1, 100, 150, 0, 0, [new(20, 30, 2, 0), new(5, 10, 1, 1)], 1, 3),
        new BoxContents(2, 200, 300, 2, 5, [new(40, 60, 2, 0), new(10, 20, 2, 1), new(0, 3, 1, 2, ChanceFrom: 61)], 2, 5),
        new BoxContents(3, 500, 600, 10, 20, [new(100, 150, 3, 0), new(10, 20, 2, 1), new(2, 5, 1, 2), new(0, 2, 1, 3, ChanceFrom: 51, ChanceTo: 59)], 6, 8),
    });

    /// <summary>The box of grade 1 (low) to 3 (high).</summary>
    public static BoxContents OfGrade(int grade) => Boxes[grade - 1];
}
