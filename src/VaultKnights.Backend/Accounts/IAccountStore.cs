
namespace VaultKnights.Backend.Accounts;

/// <summary>
/// Accounts and their sign-in tokens. A token is a random secret handed to the client once; a store keeps only its
/// SHA-256 digest, so the stored data alone does not let anyone sign in as a player. Provider identities (a provider
/// and its subject) each belong to one account. A session ends when it is signed out, or when it goes unused for the
/// store's <see cref="SessionExpiry"/>; each use moves its end on.
/// </summary>
public interface IAccountStore
{
    /// <summary>Creates an anonymous account and a token for it.</summary>
    (Account Account, string Token) CreateAnonymous();

    /// <summary>The account a token belongs to, or null for an unknown, revoked or expired token.</summary>
    Account? FindByToken(string? token);

    /// <summary>What a token is (live, unknown, expired); a live one's session is renewed by the check.</summary>
    TokenCheck Check(string? token);

    /// <summary>
    /// What the session of a token's digest is now (as <see cref="Check"/>, without the token itself): lets a
    /// server watch its open connections, which keep only the digest, for sessions ended elsewhere.
    /// </summary>
    TokenCheck CheckDigest(string digest);

    /// <summary>
    /// Signs in with a provider identity: its account, or a new one made for it when the identity is new. Returns
    /// the account, a fresh token and whether the account was made now.
    /// </summary>
    (Account Account, string Token, bool Created) SignInWithIdentity(string provider, string subject, string displayName);

    /// <summary>
    /// Ties a provider identity to the account of <paramref name="token"/>. An identity that already belongs to
    /// another account is refused and nothing changes: a link never moves an identity or switches accounts.
    /// </summary>
    LinkOutcome LinkIdentity(string token, string provider, string subject);

    /// <summary>Makes a token unusable (sign-out). The account and its profile stay.</summary>
    void Revoke(string token);

    /// <summary>Ends every session of the account (sign-out of every device); returns how many there were.</summary>
    int RevokeAll(string accountId);

    /// <summary>
    /// Removes the account in one transaction: its profile (the tree under "UserData/&lt;id&gt;"), match records,
    /// provider identities, sessions and the account itself. False, with nothing touched, when there is no such account.
    /// </summary>
    bool DeleteAccount(string accountId);
}
