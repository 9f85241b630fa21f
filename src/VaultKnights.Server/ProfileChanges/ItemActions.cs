using System.Text.Json.Nodes;
using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>A match item used in a match: one of one kind, nothing else.</summary>
public sealed class ItemUseAction : IProfileAction
{
    public string Rule => "match-item";

    public bool Claims(ProfileChange change) =>
        Enumerable.Range(0, UserData.ItemKinds).Any(i => change.Change(ProfileFields.At(nameof(UserData.Items), i)) < 0);

    public string? Check(ProfileChange change, Ledger ledger)
    {
        var used = Enumerable.Range(0, UserData.ItemKinds).Where(i => change.Change(ProfileFields.At(nameof(UserData.Items), i)) != 0).ToArray();
        return used.Length > 1 ? "several kinds of items change at once" : ledger.Take(ProfileFields.At(nameof(UserData.Items), used[0]), -1);
    }
}

/// <summary>
/// The reward of a watched video: two of one match item, which the game offers only for a kind the player has none
/// of, up to a number of videos a day that the server counts. The game sets no daily limit; the bound is one its own
/// pace never reaches (after the first four kinds, each video waits for its two items to be used, one a match).
/// </summary>
public sealed class AdItemAction(int perDay) : IProfileAction
{
    public const string Note = "Ads";
    public const int Reward = 2;

    public string Rule => "ad-reward";

    public bool Claims(ProfileChange change) =>
        Enumerable.Range(0, UserData.ItemKinds).Any(i => change.Change(ProfileFields.At(nameof(UserData.Items), i)) == Reward);

    public string? Check(ProfileChange change, Ledger ledger)
    {
        var given = Enumerable.Range(0, UserData.ItemKinds).Where(i => change.Change(ProfileFields.At(nameof(UserData.Items), i)) != 0).ToArray();
        if (given.Length > 1) return "several kinds of items change at once";
        if (change.Before.Items[given[0]] != 0) return $"a video gives items of a kind the player has none of, and it holds {change.Before.Items[given[0]]}";
        var today = DailyOffers.Day(change.Now);
        var notes = change.Notes.GetValueOrDefault(Note) as JsonObject;
        var count = notes?["Day"]?.GetValue<string>() == today ? notes["Count"]?.GetValue<int>() ?? 0 : 0;
        if (count >= perDay) return $"{perDay} video rewards were given today already";
        change.NewNotes[Note] = new JsonObject { ["Day"] = today, ["Count"] = count + 1 };
        return ledger.Take(ProfileFields.At(nameof(UserData.Items), given[0]), Reward);
    }
}
