using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Protocol.Tables;

/// <summary>The currency a shop price is paid in.</summary>
public enum GoodsType
{
    Gold = 0,
    Dia = 1,
    Key = 2,
}

/// <summary>
/// The shop's prices and the daily offers it can make: what the shop sells at and what the server checks a
/// purchase, a renewal or a stored offer against.
/// </summary>
public static class ShopTable
{
    /// <summary>The daily offer slots; slot 0's offer is free.</summary>
    public const int DailySlots = 3;

    /// <summary>Diamonds for one early renewal of the daily offers.</summary>
    public const int RefreshDiaPrice = 20;

    /// <summary>Renewals for a rewarded video per day.</summary>
    public const int RefreshCountLimit = 3;

    /// <summary>Keys of kind Low, Middle, High needed for a box of that grade.</summary>
    public static IReadOnlyList<int> KeyValues { get; } = Array.AsReadOnly(new[] { 30, 15, 3 });

    /// <summary>Diamonds for a box of grade Low, Middle, High.</summary>
    public static IReadOnlyList<int> BoxDiaPrice { get; } = Array.AsReadOnly(new[] { 250, 500, 1100 });

    /// <summary>The gold packs: gold given for diamonds paid.</summary>
    public static IReadOnlyList<(int Gold, int Dia)> GoldPacks { get; } = Array.AsReadOnly(new[] { (1000, 80), (10000, 650), (50000, 3000) });

    /// <summary>Knights whose pieces the daily offers hold: start rank 0 or 1.</summary>
    public static IReadOnlyList<int> OfferedKnights { get; } = Array.AsReadOnly(new[] { 0, 3, 4, 5, 7 });

    /// <summary>Whether a stored slot (bought, currency, price, reward type, index, value) holds an offer the shop can have made for it.</summary>
    public static bool IsOffer(int[] a, int slot)
    {
        if (a.Length < UserData.DailyItemLength || a[0] is not (0 or 1)) return false;
        var (goods, price, type, index, value) = (a[1], a[2], a[3], a[4], a[5]);
        bool Priced(int p, GoodsType g) => goods == (int)g && price == (slot == 0 ? 0 : p);
        return (RewardType)type switch
        {
            RewardType.Keys => index switch
            {
                0 => value is 5 or 10 && Priced(50 * value, GoodsType.Gold),
                1 => value is 1 or 2 && Priced(200 * value, GoodsType.Gold),
                2 => slot != 0 && value == 1 && Priced(200, GoodsType.Dia),
                _ => false,
            },
            RewardType.Items => index is >= 0 and < UserData.ItemKinds && value is >= 1 and <= 3 && Priced(100 * value, GoodsType.Gold),
            RewardType.Pieces => index == 0
                ? value is 10 or 20 && Priced(10 * value, GoodsType.Gold)
                : OfferedKnights.Contains(index) && value is 5 or 10 && Priced(100 * value, GoodsType.Gold),
            _ => false,
        };
    }
}
