/*
 * Accepts a write that gains gold and loses diamonds only when both amounts equal one entry of the
 * shop's pack table, then takes the two off the ledger.
 */
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>A gold pack of the shop: its gold for its diamonds.</summary>
public sealed class GoldPackAction : IProfileAction
{
    public string Rule => "gold-pack";

    public bool Claims(ProfileChange change) => change.Change(nameof(UserData.Gold)) > 0 && change.Change(nameof(UserData.Dia)) < 0;

    public string? Check(ProfileChange change, Ledger ledger)
    {
        // Both amounts must fit the same entry, so two packs in one write are refused unless their
        // sums equal another entry.
        foreach (var (gold, dia) in ShopTable.GoldPacks)
            if (change.Change(nameof(UserData.Gold)) == gold && change.Change(nameof(UserData.Dia)) == -dia)
                return ledger.Take(new Expected().Add(nameof(UserData.Gold), gold).Add(nameof(UserData.Dia), -dia));
        return $"{change.Change(nameof(UserData.Gold))} gold for {-change.Change(nameof(UserData.Dia))} diamonds is no pack of the shop";
    }
}
