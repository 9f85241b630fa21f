namespace VaultKnights.Backend.Accounts;

/// <summary>
/// Checks an identity provider's ID token before any account is touched. Throws
/// <see cref="IdTokenRejectedException"/> when the token is not one the provider issued to this game for this attempt.
/// </summary>
public interface IIdTokenVerifier
{
    /// <param name="expectedNonce">The nonce the client sent with this attempt; the token must carry exactly it.</param>
    Task<VerifiedIdentity> VerifyAsync(string idToken, string expectedNonce, CancellationToken cancellationToken = default);
}
