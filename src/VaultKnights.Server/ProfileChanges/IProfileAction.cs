namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// One thing the game does to a profile (a power-up, a box, a match's stake): whether a write looks like it, and
/// whether it is that thing done by the game's tables. An action takes what it explains off the ledger.
/// </summary>
public interface IProfileAction
{
    /// <summary>The rule a refusal names.</summary>
    string Rule { get; }

    bool Claims(ProfileChange change);

    /// <summary>Why the change is not this action as the tables make it, or null when it is (the ledger then holds the rest).</summary>
    string? Check(ProfileChange change, Ledger ledger);
}
