using VaultKnights.Protocol.Profiles;
using VaultKnights.Server.Rulings;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// A match's result as the game writes it. The server decides each online match from its records and writes the
/// ratings and rewards itself (<see cref="ResultSettlement"/>), so the game's own write of the same values changes
/// nothing and needs no rule. A write that still changes them claims what the server did not record: refused; and
/// one that comes while the match is undecided (the stake open) waits for the decision.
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
        if (change.Notes.GetValueOrDefault(MatchStake.Note) != null) return Undecided;
        if (change.Notes.GetValueOrDefault(ResultSettlement.Note) is not { } result) return "no match's stake is open for a result";
        var field = ledger.Fields.Order(StringComparer.Ordinal).First();
        return $"the server recorded match {result["Match"]} as {(result["Won"]?.GetValue<bool>() == true ? "won" : "lost")} ({result["How"]}) and wrote what it pays; "
               + $"this write changes \"{field}\" by {ledger.Of(field)} more";
    }
}
