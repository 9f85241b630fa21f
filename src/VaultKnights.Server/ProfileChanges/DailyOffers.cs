using System.Globalization;
using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>The daily offers' slots and the server's day they belong to.</summary>
public static class DailyOffers
{
    public const int Slots = 3;

    /// <summary>A client's clock runs from the server's stamp at sign-in; a renewal sent just after midnight may still name the day before.</summary>
    private static readonly TimeSpan Grace = TimeSpan.FromMinutes(10);

    public static string Name(int slot) => $"DailyItem{slot + 1}";

    public static int[] Of(UserData user, int slot) => slot switch
    {
        0 => user.DailyItem1,
        1 => user.DailyItem2,
        _ => user.DailyItem3,
    };

    /// <summary>Whether <paramref name="date"/> (yyyy-MM-dd) is the server's day now, or the day before within the grace after midnight.</summary>
    public static bool IsServerDay(string date, DateTime now) =>
        date == Day(now) || date == Day(now - Grace);

    public static string Day(DateTime time) => time.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
