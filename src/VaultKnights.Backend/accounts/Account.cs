namespace VaultKnights.Backend;

/// <summary>A player account: its id (the profile's key in the tree) and the name shown for it.</summary>
public sealed record Account(string Id, string DisplayName);
