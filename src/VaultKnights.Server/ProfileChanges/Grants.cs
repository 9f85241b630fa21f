using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// What the reward manager's grants add to a profile, as expected field changes: one kind of goods, a box's
/// draws, and the level a knight starts at when its first pieces arrive.
/// </summary>
public static class Grants
{
    /// <summary>One kind of goods (gold, diamonds, keys, pieces, wild pieces, items) of one index.</summary>
    public static Expected Single(Expected expected, RewardType type, int index, int value)
    {
        _ = type switch
        {
            RewardType.Gold => expected.Add(nameof(UserData.Gold), value),
            RewardType.Dia => expected.Add(nameof(UserData.Dia), value),
            RewardType.PassChip => expected.Add(nameof(UserData.PassChip), value),
            RewardType.Keys => expected.Add(ProfileFields.At(nameof(UserData.Keys), index), value),
            RewardType.Pieces => expected.Add(ProfileFields.Knight(index, nameof(KnightData.K_Piece)), value),
            RewardType.WildPieces => expected.Add(ProfileFields.At(nameof(UserData.WildPieces), index), value),
            RewardType.Items => expected.Add(ProfileFields.At(nameof(UserData.Items), index), value),
            _ => expected,
        };
        return expected;
    }

    /// <summary>A knight whose first pieces this write brings is obtained at its start level.</summary>
    public static void Obtained(ProfileChange change, Expected expected)
    {
        for (var k = 0; k < change.Before.Knights.Length && k < Progression.KnightStartRank.Count; k++)
            if (change.Before.Knights[k].K_Level == 0 && change.Change(ProfileFields.Knight(k, nameof(KnightData.K_Piece))) > 0)
                expected.Add(ProfileFields.Knight(k, nameof(KnightData.K_Level)), Progression.StartLevel(k));
    }

    /// <summary>
    /// Takes a box's draws off the ledger: gold and diamonds within their ranges (on top of the price in
    /// <paramref name="price"/>), each piece draw to at most its number of distinct knights of its grade with a
    /// share within its range, and a number of items within the box's range. Null when the change is such a box.
    /// </summary>
    public static string? Box(ProfileChange change, Ledger ledger, BoxContents box, Expected price)
    {
        var expected = new Expected()
            .Add(nameof(UserData.Gold), box.GoldMin, Math.Max(box.GoldMin, box.GoldMaxExclusive - 1))
            .Add(nameof(UserData.Dia), box.DiaMin, Math.Max(box.DiaMin, box.DiaMaxExclusive - 1));
        foreach (var (field, (min, max)) in price.Ranges) expected.Add(field, min, max);
        if (ledger.Take(expected) is { } wrong) return wrong;
        if (TakePieces(ledger, box) is { } pieces) return pieces;
        long items = 0;
        for (var i = 0; i < UserData.ItemKinds; i++)
        {
            var field = ProfileFields.At(nameof(UserData.Items), i);
            var got = ledger.Of(field);
            if (got < 0) return $"\"{field}\" falls by {-got} in a box";
            items += got;
            ledger.Take(field, got);
        }
        if (items < box.ItemsMin || items > box.ItemsMax) return $"the box gives {items} items, outside {box.ItemsMin} to {box.ItemsMax}";
        var levels = new Expected();
        Obtained(change, levels);
        return ledger.Take(levels);
    }

    private static string? TakePieces(Ledger ledger, BoxContents box)
    {
        var grades = Progression.KnightStartRank;
        for (var grade = 0; grade <= grades.Max(); grade++)
        {
            var draws = box.Pieces.Where(p => p.Grade == grade).ToArray();
            var got = Enumerable.Range(0, grades.Count).Where(k => grades[k] == grade)
                .Select(k => (Knight: k, Field: ProfileFields.Knight(k, nameof(KnightData.K_Piece))))
                .Where(p => ledger.Of(p.Field) != 0).ToArray();
            var room = draws.Sum(d => d.Knights);
            if (got.Length > room) return $"pieces of {got.Length} grade-{grade} knights, where the box gives at most {room}";
            if (got.Length == 0) continue;
            var low = draws.Min(d => Math.Max(1, d.Share.Low));
            var high = draws.Max(d => Math.Max(d.Share.Low, d.Share.HighExclusive - 1));
            foreach (var (_, field) in got)
                if (ledger.Take(field, low, high) is { } wrong) return wrong;
        }
        return null;
    }
}
