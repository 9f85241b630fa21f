namespace VaultKnights.Backend.Accounts;

/// <summary>An ID token that failed a check; the message names the check, never the token.</summary>
public sealed class IdTokenRejectedException(string message, Exception? inner = null) : Exception(message, inner);
