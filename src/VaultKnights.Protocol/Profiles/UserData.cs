using VaultKnights.Protocol.Tables;

namespace VaultKnights.Protocol.Profiles;

/// <summary>
/// The player's profile. Member names are the keys of the player's node in the cloud tree, so one
/// field is saved by the path "&lt;field&gt;" or "&lt;field&gt;/&lt;index&gt;".
/// </summary>
public sealed class UserData
{
    public const int KeyKinds = 3;
    public const int ItemKinds = 4;
    public const int DailyItemLength = 6;
    public static int BattlePassSteps => Values.BattlePassValue.Count;
    public static int RatingPassSteps => Values.RatingPassValue.Count;
    public static int SafeLevelPassSteps => Progression.SafeLevelHP.Count;
    public static int KnightCount => Progression.KnightCount;

    public int Dia { get; set; }
    public int Gold { get; set; }
    public int Rating { get; set; }
    public int SafeExp { get; set; }
    public int PassChip { get; set; }

    /// <summary>Day of the month (1 to 31) on which the daily offers were last renewed.</summary>
    public int LastDay { get; set; }

    /// <summary>
    /// Server date (yyyy-MM-dd) of the last renewal of the daily offers. The day of the month alone comes back a month
    /// later; a profile without it renews once.
    /// </summary>
    public string LastDate { get; set; } = "";

    /// <summary>Paid renewals of the daily offers used on that day.</summary>
    public int RefreshCount { get; set; }

    /// <summary>Tutorial progress: 0 until the tutorial match is won, then one more per finished guide step.</summary>
    public int TutorialNum { get; set; }

    /// <summary>Last sign-in, milliseconds since 1970-01-01 UTC, written by the server.</summary>
    public long Time { get; set; }

    public string UserName { get; set; } = "noname";

    public int[] Keys { get; set; } = new int[KeyKinds];
    public int[] Items { get; set; } = new int[ItemKinds];
    public int[] WildPieces { get; set; } = [];
    public int[] BattlePass { get; set; } = new int[BattlePassSteps];
    public int[] SafeLevelPass { get; set; } = new int[SafeLevelPassSteps];
    public int[] RatingPass { get; set; } = new int[RatingPassSteps];
    public int[] DailyItem1 { get; set; } = new int[DailyItemLength];
    public int[] DailyItem2 { get; set; } = new int[DailyItemLength];
    public int[] DailyItem3 { get; set; } = new int[DailyItemLength];
    public KnightData[] Knights { get; set; } = NewKnights(KnightCount);

    public void AddBattlePassDictionary(int index, Dictionary<string, object> saveDic) =>
        saveDic[$"{nameof(BattlePass)}/{index}"] = BattlePass[index];

    public void AddSafeLevelPassDictionary(int index, Dictionary<string, object> saveDic) =>
        saveDic[$"{nameof(SafeLevelPass)}/{index}"] = SafeLevelPass[index];

    public void AddRatingPassDictionary(int index, Dictionary<string, object> saveDic) =>
        saveDic[$"{nameof(RatingPass)}/{index}"] = RatingPass[index];

    /// <summary>
    /// Makes every array as long as the game indexes it and fills empty knight slots, noting each change. Nothing
    /// stored is dropped, except that a new profile's knight list is cut to the knights in play when
    /// <paramref name="exactKnights"/> is set. These repairs live in memory: a later save of one element by its path
    /// lands in the stored list all the same.
    /// </summary>
    public void Repair(int knightCount, bool exactKnights, List<string> problems)
    {
        UserName ??= "noname";
        Keys = Stretch(Keys, KeyKinds, nameof(Keys), problems);
        Items = Stretch(Items, ItemKinds, nameof(Items), problems);
        WildPieces = Stretch(WildPieces, 0, nameof(WildPieces), problems);
        BattlePass = Stretch(BattlePass, BattlePassSteps, nameof(BattlePass), problems);
        SafeLevelPass = Stretch(SafeLevelPass, SafeLevelPassSteps, nameof(SafeLevelPass), problems);
        RatingPass = Stretch(RatingPass, RatingPassSteps, nameof(RatingPass), problems);
        DailyItem1 = Stretch(DailyItem1, DailyItemLength, nameof(DailyItem1), problems);
        DailyItem2 = Stretch(DailyItem2, DailyItemLength, nameof(DailyItem2), problems);
        DailyItem3 = Stretch(DailyItem3, DailyItemLength, nameof(DailyItem3), problems);

        var knights = Knights ?? [];
        if (knights.Length < knightCount || (exactKnights && knights.Length != knightCount))
        {
            problems.Add($"UserData.Knights has {knights.Length} records; resized to {knightCount}");
            var old = knights.Length;
            Array.Resize(ref knights, knightCount);
            for (var i = old; i < knightCount; i++) knights[i] = new KnightData();
        }
        for (var i = 0; i < knights.Length; i++)
        {
            if (knights[i] != null) continue;
            problems.Add($"UserData.Knights/{i} was empty; it starts as not obtained");
            knights[i] = new KnightData();
        }
        Knights = knights;
    }

    /// <summary>The value of the member named <paramref name="member"/>.</summary>
    public object Member(string member) =>
        typeof(UserData).GetProperty(member)?.GetValue(this) ?? throw new ArgumentException($"UserData has no member {member}.", nameof(member));

    private static int[] Stretch(int[]? array, int length, string name, List<string> problems)
    {
        array ??= [];
        if (array.Length >= length) return array;
        problems.Add($"UserData.{name} has {array.Length} entries; stretched to {length} with zeros");
        Array.Resize(ref array, length);
        return array;
    }

    private static KnightData[] NewKnights(int count)
    {
        var knights = new KnightData[count];
        for (var i = 0; i < count; i++) knights[i] = new KnightData();
        return knights;
    }
}
