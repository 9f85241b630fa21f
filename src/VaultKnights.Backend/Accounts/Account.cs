namespace VaultKnights.Backend.Accounts;

/// <summary>
/// A player account: its id (the profile's key in the tree), the name shown for it, and whether it is anonymous
/// (a guest: no provider identity is tied to it).
/// </summary>
public sealed record Account(string Id, string DisplayName, bool IsAnonymous = true);
