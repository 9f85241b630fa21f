using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// The daily offers renewed: free once on a new server day (the count of paid renewals back to 0), or early on
/// the same day for diamonds or by one of the day's few ad renewals. Every new offer is one the shop makes.
/// </summary>
public sealed class DailyRenewalAction : IProfileAction
{
    public string Rule => "daily-renewal";

    public bool Claims(ProfileChange change) => Renews(change);

    /// <summary>The renewal's marks: a new date, a renewal count, or offers' contents that change.</summary>
    public static bool Renews(ProfileChange change) =>
        change.After.LastDate != change.Before.LastDate || change.Change(nameof(UserData.LastDay)) != 0
        || change.Change(nameof(UserData.RefreshCount)) != 0
        || Enumerable.Range(0, DailyOffers.Slots).Any(s => Enumerable.Range(1, UserData.DailyItemLength - 1)
            .Any(i => change.Change(ProfileFields.At(DailyOffers.Name(s), i)) != 0) || change.Change(ProfileFields.At(DailyOffers.Name(s), 0)) < 0);

    public string? Check(ProfileChange change, Ledger ledger)
    {
        var (before, after) = (change.Before, change.After);
        if (!DailyOffers.IsServerDay(after.LastDate, change.Now)) return $"the offers are dated {after.LastDate}, not the server's day {DailyOffers.Day(change.Now)}";
        if (after.LastDay != int.Parse(after.LastDate[^2..])) return $"the day {after.LastDay} is not that of {after.LastDate}";
        for (var s = 0; s < DailyOffers.Slots; s++)
            if (!ShopTable.IsOffer(DailyOffers.Of(after, s), s) || DailyOffers.Of(after, s)[0] != 0)
                return $"slot {s + 1} gets an offer the shop does not make";
        var expected = new Expected();
        if (after.LastDate != before.LastDate)
        {
            if (string.CompareOrdinal(after.LastDate, before.LastDate) < 0) return $"the offers go back from {before.LastDate} to {after.LastDate}";
            expected.Add(nameof(UserData.RefreshCount), -before.RefreshCount);
        }
        else if (change.Change(nameof(UserData.Dia)) != 0) expected.Add(nameof(UserData.Dia), -ShopTable.RefreshDiaPrice);
        else if (after.RefreshCount > ShopTable.RefreshCountLimit) return $"more than {ShopTable.RefreshCountLimit} ad renewals in a day";
        else expected.Add(nameof(UserData.RefreshCount), 1);
        expected.Add(nameof(UserData.LastDay), change.Change(nameof(UserData.LastDay)));
        for (var s = 0; s < DailyOffers.Slots; s++)
            for (var i = 0; i < UserData.DailyItemLength; i++)
                expected.Add(ProfileFields.At(DailyOffers.Name(s), i), change.Change(ProfileFields.At(DailyOffers.Name(s), i)));
        return ledger.Take(expected);
    }
}
