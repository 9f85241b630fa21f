namespace VaultKnights.Backend.Accounts;

/// <summary>Who a checked ID token names: the provider's stable subject and a name to show.</summary>
public sealed record VerifiedIdentity(string Subject, string DisplayName);
