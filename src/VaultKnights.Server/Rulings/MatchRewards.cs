using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Records;
using VaultKnights.Server.ProfileChanges;

namespace VaultKnights.Server.Rulings;

/// <summary>
/// What the end of a match pays, as the reward manager draws it for the match's win value: a won match gold,
/// chips and three kinds of keys, a lost one a little gold and chips and two keys. A record's paid rewards are
/// taken only when each lies within its draw.
/// </summary>
public static class MatchRewards
{
    /// <summary>The draw bounds (inclusive) of each field for a won or lost match worth <paramref name="win"/>.</summary>
    public static Expected Bounds(bool won, int win) => won
        ? new Expected()
            .Add(nameof(UserData.Gold), 10, Math.Max(10, win - 1))
            .Add(nameof(UserData.PassChip), win / 3, Math.Max(win / 3, win / 2 - 1))
            .Add(ProfileFields.At(nameof(UserData.Keys), 0), 4, 6)
            .Add(ProfileFields.At(nameof(UserData.Keys), 1), 1, 2)
            .Add(ProfileFields.At(nameof(UserData.Keys), 2), 0, 1)
        : new Expected()
            .Add(nameof(UserData.Gold), 5, Math.Max(5, win / 2 - 1))
            .Add(nameof(UserData.PassChip), win / 4, Math.Max(win / 4, win / 3 - 1))
            .Add(ProfileFields.At(nameof(UserData.Keys), 0), 2)
            .Add(ProfileFields.At(nameof(UserData.Keys), 1), 0)
            .Add(ProfileFields.At(nameof(UserData.Keys), 2), 0);

    /// <summary>The rewards the record's end says were paid, by field; null with the reason when one lies outside its draw.</summary>
    public static IReadOnlyDictionary<string, long>? Paid(MatchRecordEnd end, bool won, int win, out string? wrong)
    {
        var paid = new Dictionary<string, long>(StringComparer.Ordinal)
        {
            [nameof(UserData.Gold)] = end.Gold,
            [nameof(UserData.PassChip)] = end.PassChip,
        };
        for (var kind = 0; kind < 3; kind++) paid[ProfileFields.At(nameof(UserData.Keys), kind)] = 0;
        foreach (var key in end.Keys)
        {
            var field = key is [var kind and >= 0 and < 3, _] ? ProfileFields.At(nameof(UserData.Keys), kind) : null;
            if (field == null)
            {
                wrong = $"keys of an unknown kind ({string.Join(", ", key)})";
                return null;
            }
            paid[field] += key[1];
        }
        var ledger = new Ledger(paid.Where(p => p.Value != 0));
        wrong = ledger.Take(Bounds(won, win)) ?? ledger.Leftover(won ? "a won match" : "a lost match");
        return wrong == null ? paid : null;
    }
}
