/*
 * Recognises a write in which a daily slot's bought flag rises and explains it from the offer
 * stored before that write. Check picks the first flagged slot without testing for none, so it
 * runs only on a change Claims accepted.
 */
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>One of today's daily offers taken: marked bought, its price paid, its goods given, as the stored offer says.</summary>
public sealed class DailyOfferAction : IProfileAction
{
    public string Rule => "daily-offer";

    /// <summary>
    /// A write that also alters the date, the renewal count or an offer's contents is left to the
    /// renewal rule.
    /// </summary>
    public bool Claims(ProfileChange change) =>
        Enumerable.Range(0, DailyOffers.Slots).Any(s => change.Change(Flag(s)) > 0) && !DailyRenewalAction.Renews(change);

    public string? Check(ProfileChange change, Ledger ledger)
    {
        var slots = Enumerable.Range(0, DailyOffers.Slots).Where(s => change.Change(Flag(s)) > 0).ToArray();
        if (slots.Length > 1) return "two offers are taken in one write";
        var slot = slots[0];
        var offer = DailyOffers.Of(change.Before, slot);
        if (!ShopTable.IsOffer(offer, slot)) return $"slot {slot + 1} holds no offer the shop makes";
        if (!DailyOffers.IsServerDay(change.Before.LastDate, change.Now)) return $"the stored offers are of {change.Before.LastDate}, not of the server's day {DailyOffers.Day(change.Now)}";
        var expected = new Expected().Add(Flag(slot), 1);
        // Amounts on one field are summed, so 100 gold paid for 300 gold is expected as +200.
        if (offer[2] != 0) expected.Add(offer[1] == (int)GoodsType.Dia ? nameof(UserData.Dia) : nameof(UserData.Gold), -offer[2]);
        Grants.Single(expected, (RewardType)offer[3], offer[4], offer[5]);
        // Without this, the level a knight gains with its first pieces would stay unexplained on
        // the ledger.
        Grants.Obtained(change, expected);
        return ledger.Take(expected);
    }

    private static string Flag(int slot) => ProfileFields.At(DailyOffers.Name(slot), 0);
}
