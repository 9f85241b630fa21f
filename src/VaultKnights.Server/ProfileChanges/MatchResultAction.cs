using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// The end of a match the server saw the stake of: a win puts back the ratings before the stake plus what the
/// stake's formula gives for a win; a loss leaves the stake taken. Gold, chips and keys lie within what the
/// reward manager draws for that win value. Until the server keeps match records it cannot tell a win from a
/// loss, so it holds the claim to the one open stake (one result per stake) and to these bounds.
/// </summary>
public sealed class MatchResultAction : IProfileAction
{
    public string Rule => "match-result";

    /// <summary>Every match result gives chips, and nothing else does.</summary>
    public bool Claims(ProfileChange change) => change.Change(nameof(UserData.PassChip)) > 0;

    public string? Check(ProfileChange change, Ledger ledger)
    {
        if (MatchStake.From(change.Notes.GetValueOrDefault(MatchStake.Note)) is not { } stake)
            return "no match's stake is open for a result";
        var wins = stake.Wins();
        if (wins.Count == 0) return "the open stake fits no match";
        var rating = change.After.Rating;
        var won = wins.Where(w => stake.Rating + w == rating).ToArray();
        Expected expected;
        if (won.Length > 0)
        {
            var win = won[0];
            if (Knight(change, stake, win, ledger) is { } wrong) return wrong;
            expected = new Expected()
                .Add(nameof(UserData.Rating), rating - change.Before.Rating)
                .Add(nameof(UserData.Gold), 10, Math.Max(10, win - 1))
                .Add(nameof(UserData.PassChip), win / 3, Math.Max(win / 3, win / 2 - 1))
                .Add(ProfileFields.At(nameof(UserData.Keys), 0), 4, 6)
                .Add(ProfileFields.At(nameof(UserData.Keys), 1), 1, 2)
                .Add(ProfileFields.At(nameof(UserData.Keys), 2), 0, 1);
        }
        else if (change.Change(nameof(UserData.Rating)) == 0)
        {
            var (low, high) = (wins.Min(), wins.Max());
            expected = new Expected()
                .Add(nameof(UserData.Gold), 5, Math.Max(5, high / 2 - 1))
                .Add(nameof(UserData.PassChip), low / 4, Math.Max(high / 4, high / 3 - 1))
                .Add(ProfileFields.At(nameof(UserData.Keys), 0), 2);
        }
        else return $"the rating becomes {rating}, which neither a win ({string.Join(", ", wins.Select(w => stake.Rating + w))}) nor a loss ({change.Before.Rating}) of the open stake gives";
        if (ledger.Take(expected) is { } off) return off;
        change.NewNotes[MatchStake.Note] = null; // one result per stake
        return null;
    }

    /// <summary>A win gives the staked knight back its rating plus the win; a knight that was at 0 may be any owned one.</summary>
    private static string? Knight(ProfileChange change, MatchStake stake, int win, Ledger ledger)
    {
        var candidates = stake.Knight >= 0 ? [stake.Knight] : Enumerable.Range(0, change.Before.Knights.Length).ToArray();
        foreach (var k in candidates)
        {
            var field = ProfileFields.Knight(k, nameof(KnightData.K_Rating));
            var target = (stake.Knight >= 0 ? stake.KnightRating : 0) + win;
            if (change.After.Knights[k].K_Rating == target && change.Before.Knights[k].K_Level >= 1 && (stake.Knight >= 0 || change.Before.Knights[k].K_Rating == 0))
                return ledger.Take(field, target - change.Before.Knights[k].K_Rating);
        }
        return $"no staked knight's rating becomes what the win gives it";
    }
}
