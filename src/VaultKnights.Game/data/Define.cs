using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Game.Knights;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Data;

/// <summary>
/// Fixed numbers and names of the game: built once, read everywhere, written nowhere. The numbers the server checks
/// profile writes against are kept in <see cref="Progression"/>; the names here read them.
/// </summary>
public static class Define
{
    public static class FixedValues
    {
        /// <summary>Rest position of the match camera; a shake ends by putting the camera back here.</summary>
        public static readonly Vector3 CameraPosition = new(2.5f, 3.8f, -15f);

        /// <summary>Safe hit points at safe level L, read as SafeLevelHP[L - 1] (levels 1 to 13).</summary>
        public static IReadOnlyList<int> SafeLevelHP => Progression.SafeLevelHP;

        /// <summary>Rank (0 to 3) with which each knight is first obtained, by knight index.</summary>
        public static IReadOnlyList<int> KnightStartRank => Progression.KnightStartRank;

        /// <summary>Level thresholds of ranks 1, 2 and 3.</summary>
        public static IReadOnlyList<int> KngihtRankUpValue => Progression.KngihtRankUpValue;

        /// <summary>The knight level given when a knight of that start rank is first obtained.</summary>
        public static IReadOnlyList<int> RankDefaultPower => Progression.RankDefaultPower;

        /// <summary>Colour of rank badges and names, by rank.</summary>
        public static IReadOnlyList<Color> RankColors { get; } = Array.AsReadOnly(new[]
        {
            new Color(0f, 0.7607843f, 1f),
            new Color(0.45882353f, 0.93333334f, 0.10980392f),
            new Color(0.9607843f, 0.30980393f, 1f),
            Color.White,
        });

        /// <summary>Version code of this build, compared with the cloud's game data at start-up.</summary>
        public const string LocalVersionCode = "1.0.0";

        /// <summary>Level a knight starts at when first obtained: RankDefaultPower[KnightStartRank[knight]].</summary>
        public static int StartLevel(int knight) => Progression.StartLevel(knight);
    }

    /// <summary>Keys of the stored profile and top-level nodes of the cloud tree; each value is its own name.</summary>
    public static class DataKey
    {
        public const string AdminData = nameof(AdminData);
        public const string GameData = nameof(GameData);
        public const string DefaultUserData = nameof(DefaultUserData);
        public const string UserData = nameof(UserData);
        public const string UserName = nameof(UserName);
        public const string Rating = nameof(Rating);
        public const string SafeExp = nameof(SafeExp);
        public const string Gold = nameof(Gold);
        public const string Dia = nameof(Dia);
        public const string Keys = nameof(Keys);
        public const string Time = nameof(Time);
        public const string Items = nameof(Items);
        public const string PassChip = nameof(PassChip);
        public const string WildPieces = nameof(WildPieces);
        public const string Knights = nameof(Knights);
        public const string DailyItem1 = nameof(DailyItem1);
        public const string DailyItem2 = nameof(DailyItem2);
        public const string DailyItem3 = nameof(DailyItem3);
        public const string LastDay = nameof(LastDay);
        public const string LastDate = nameof(LastDate);
        public const string RefreshCount = nameof(RefreshCount);
    }

    /// <summary>What a skill hands back to the turn cycle.</summary>
    public enum SkillType
    {
        Normal = 0,
        Swap = 1,
        Clear = 2,
        Setting = 3,
    }

    /// <summary>The match items; the profile counts item k (1 to 4) at Items[k - 1].</summary>
    public enum ItemType
    {
        None = 0,
        SelectClear = 1,
        AddSkillGauge = 2,
        MulDamage = 3,
        Shuffle = 4,
    }

    public static class Items
    {
        /// <summary>Item names in ItemType order: the values of the "M_Item" and "G_Item" room properties.</summary>
        public static IReadOnlyList<string> itmes { get; } =
            Array.AsReadOnly(new[] { "None", "SelectClear", "AddSkillGauge", "MulDamage", "Shuffle" });
    }

    public static class KnightNameText
    {
        /// <summary>Display names of the knights in index order.</summary>
        public static IReadOnlyList<string> charName { get; } = Array.AsReadOnly(KnightRoster.Entries.Select(e => e.Name).ToArray());
    }

    /// <summary>
    /// A ring of 40 points 0.2 apart on the border of the square from -1 to 1, starting at (0, 1) and
    /// running left along the top, down the left edge, along the bottom, up the right edge and back.
    /// </summary>
    public static IReadOnlyList<Vector3> AroundDir { get; } = Array.AsReadOnly(BuildRing());

    private static Vector3[] BuildRing()
    {
        // Walk in tenths so the corners land exactly: x and y move by 2 per step, turning at ±10.
        var ring = new Vector3[40];
        int x = 0, y = 10;
        (int dx, int dy)[] legs = [(-2, 0), (0, -2), (2, 0), (0, 2), (-2, 0)];
        var leg = 0;
        for (var i = 0; i < ring.Length; i++)
        {
            ring[i] = new Vector3(x / 10f, y / 10f, 0f);
            var (dx, dy) = legs[leg];
            if (Math.Abs(x + dx) > 10 || Math.Abs(y + dy) > 10) (dx, dy) = legs[++leg];
            x += dx;
            y += dy;
        }
        return ring;
    }
}
