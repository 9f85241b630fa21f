using System.Text.Json.Nodes;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Server.Rulings;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// A match's result as the game writes it. The server decides each online match from its records and writes the
/// ratings and rewards itself (<see cref="ResultSettlement"/>), so the game's own write of the same values changes
/// nothing and needs no rule. A write that still changes them claims what the server did not record: refused; and
/// one that comes while the match is undecided (the stake open) waits for the decision. A match against the computer
/// has no other device to report it: its result is held to the stake, once, within what the stake's formula and the
/// reward draws can give.
/// </summary>
public sealed class MatchResultAction : IProfileAction
{
    /// <summary>Why a result is refused while its match is undecided: the gate waits for the decision and judges again.</summary>
    public const string Undecided = "the match's result is not decided yet: no record of it has reached the server";

    public string Rule => "match-result";

    /// <summary>Every match result gives chips; a rating rising after a stake is one too.</summary>
    public bool Claims(ProfileChange change) =>
        change.Change(nameof(UserData.PassChip)) > 0
        || (HasMatch(change) && change.Changes.Any(c => c.Value > 0 && (c.Key == nameof(UserData.Rating) || c.Key.EndsWith("/" + nameof(KnightData.K_Rating), StringComparison.Ordinal))));

    private static bool HasMatch(ProfileChange change) =>
        change.Notes.GetValueOrDefault(MatchStake.Note) != null || change.Notes.GetValueOrDefault(ResultSettlement.Note) != null;

    public string? Check(ProfileChange change, Ledger ledger)
    {
        if (MatchStake.From(change.Notes.GetValueOrDefault(MatchStake.Note)) is { } stake)
            return stake.Computer ? AgainstTheComputer(change, stake, ledger) : Undecided;
        if (change.Notes.GetValueOrDefault(ResultSettlement.Note) is not { } result) return "no match's stake is open for a result";
        var field = ledger.Fields.Order(StringComparer.Ordinal).First();
        return $"the server recorded match {result["Match"]} as {(result["Won"]?.GetValue<bool>() == true ? "won" : "lost")} ({result["How"]}) and wrote what it pays; "
               + $"this write changes \"{field}\" by {ledger.Of(field)} more";
    }

    /// <summary>
    /// A win puts back the ratings before the stake plus a win the formula gives for the loss taken; a loss leaves them.
    /// Gold, chips and keys lie within the reward draws for that win.
    /// </summary>
    private static string? AgainstTheComputer(ProfileChange change, MatchStake stake, Ledger ledger)
    {
        var wins = stake.Wins();
        var rating = change.After.Rating;
        var won = wins.Where(w => stake.Rating + w == rating).ToArray();
        if (won.Length == 0 && change.Change(nameof(UserData.Rating)) != 0)
            return $"the rating becomes {rating}, which neither a win ({string.Join(", ", wins.Select(w => stake.Rating + w))}) nor a loss ({change.Before.Rating}) of the open stake gives";
        var knight = ProfileFields.Knight(stake.Knight, nameof(KnightData.K_Rating));
        string? wrong = "the open stake fits no match";
        foreach (var win in won.Length > 0 ? won : wins)
        {
            var trial = ledger.Copy();
            wrong = (won.Length > 0 ? trial.Take(nameof(UserData.Rating), rating - change.Before.Rating) ?? trial.Take(knight, stake.KnightRating + win - change.Before.Knights[stake.Knight].K_Rating) : null)
                    ?? trial.Take(MatchRewards.Bounds(won.Length > 0, win));
            if (wrong != null) continue;
            ledger.Adopt(trial);
            change.NewNotes[MatchStake.Note] = null; // one result per stake
            change.NewNotes[ResultSettlement.Note] = new JsonObject { ["Match"] = "against the computer", ["Won"] = won.Length > 0, ["How"] = "held to the stake" };
            return null;
        }
        return wrong;
    }
}
