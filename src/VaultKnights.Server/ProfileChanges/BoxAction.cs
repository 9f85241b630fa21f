using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>A box bought in the shop: its price in keys of its kind or in diamonds paid, its draws within the box's bounds.</summary>
public sealed class BoxAction : IProfileAction
{
    public string Rule => "safe-box";

    /// <summary>A box always holds match items and costs keys or diamonds.</summary>
    public bool Claims(ProfileChange change) =>
        Enumerable.Range(0, UserData.ItemKinds).Sum(i => change.Change(ProfileFields.At(nameof(UserData.Items), i))) > 0
        && (change.Change(nameof(UserData.Dia)) < 0 || Enumerable.Range(0, UserData.KeyKinds).Any(g => change.Change(ProfileFields.At(nameof(UserData.Keys), g)) < 0));

    public string? Check(ProfileChange change, Ledger ledger)
    {
        string? first = null;
        for (var g = 0; g < BoxTable.Boxes.Count; g++)
        {
            var keys = new Expected().Add(ProfileFields.At(nameof(UserData.Keys), g), -ShopTable.KeyValues[g]);
            var dia = new Expected().Add(nameof(UserData.Dia), -ShopTable.BoxDiaPrice[g]);
            foreach (var price in new[] { keys, dia })
            {
                var trial = ledger.Copy();
                var wrong = Grants.Box(change, trial, BoxTable.OfGrade(g + 1), price);
                if (wrong == null && trial.Leftover("a box") == null)
                {
                    ledger.Adopt(trial);
                    return null;
                }
                first ??= wrong ?? trial.Leftover("a box");
            }
        }
        return $"no box at its price gives this ({first})";
    }
}
