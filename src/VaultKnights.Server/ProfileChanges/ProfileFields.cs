using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// A profile's countable values by their tree path ("Gold", "Keys/0", "Knights/3/K_Piece"), so two profiles can be
/// compared field by field. Text fields and the sign-in time are left to their own rules.
/// </summary>
public static class ProfileFields
{
    public static Dictionary<string, long> Of(UserData user)
    {
        var fields = new Dictionary<string, long>(StringComparer.Ordinal)
        {
            [nameof(UserData.Dia)] = user.Dia,
            [nameof(UserData.Gold)] = user.Gold,
            [nameof(UserData.Rating)] = user.Rating,
            [nameof(UserData.SafeExp)] = user.SafeExp,
            [nameof(UserData.PassChip)] = user.PassChip,
            [nameof(UserData.LastDay)] = user.LastDay,
            [nameof(UserData.RefreshCount)] = user.RefreshCount,
            [nameof(UserData.TutorialNum)] = user.TutorialNum,
        };
        Add(fields, nameof(UserData.Keys), user.Keys);
        Add(fields, nameof(UserData.Items), user.Items);
        Add(fields, nameof(UserData.WildPieces), user.WildPieces);
        Add(fields, nameof(UserData.BattlePass), user.BattlePass);
        Add(fields, nameof(UserData.SafeLevelPass), user.SafeLevelPass);
        Add(fields, nameof(UserData.RatingPass), user.RatingPass);
        Add(fields, nameof(UserData.DailyItem1), user.DailyItem1);
        Add(fields, nameof(UserData.DailyItem2), user.DailyItem2);
        Add(fields, nameof(UserData.DailyItem3), user.DailyItem3);
        for (var k = 0; k < user.Knights.Length; k++)
        {
            var knight = user.Knights[k] ?? new KnightData();
            fields[Knight(k, nameof(KnightData.K_Level))] = knight.K_Level;
            fields[Knight(k, nameof(KnightData.K_Piece))] = knight.K_Piece;
            fields[Knight(k, nameof(KnightData.K_Rating))] = knight.K_Rating;
        }
        return fields;
    }

    public static string Knight(int knight, string field) => $"{nameof(UserData.Knights)}/{knight}/{field}";

    public static string At(string array, int index) => $"{array}/{index}";

    /// <summary>What changed from <paramref name="before"/> to <paramref name="after"/>: each field's difference, a field missing on one side counted as 0.</summary>
    public static Dictionary<string, long> Changes(UserData before, UserData after)
    {
        var b = Of(before);
        var a = Of(after);
        var changes = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var key in a.Keys.Union(b.Keys))
        {
            var d = a.GetValueOrDefault(key) - b.GetValueOrDefault(key);
            if (d != 0) changes[key] = d;
        }
        return changes;
    }

    private static void Add(Dictionary<string, long> fields, string name, int[]? values)
    {
        if (values == null) return;
        for (var i = 0; i < values.Length; i++) fields[At(name, i)] = values[i];
    }
}
