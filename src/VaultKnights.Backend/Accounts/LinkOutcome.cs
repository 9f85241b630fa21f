namespace VaultKnights.Backend.Accounts;

/// <summary>How a request to tie a provider identity to the signed-in account ended.</summary>
public enum LinkOutcome
{
    Linked,

    /// <summary>The identity belongs to another account (which has its own profile); nothing changed.</summary>
    IdentityInUse,

    /// <summary>The session token is unknown or revoked.</summary>
    NotSignedIn,
}
