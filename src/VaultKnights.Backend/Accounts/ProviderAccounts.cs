namespace VaultKnights.Backend.Accounts;

/// <summary>
/// Sign-in and linking with identity providers' ID tokens: each provider ("google.com", "apple.com") has its
/// verifier; a verified identity signs into its account, makes a new one, or is tied to the signed-in account.
/// </summary>
public sealed class ProviderAccounts
{
    private readonly IAccountStore _accounts;
    private readonly Dictionary<string, IIdTokenVerifier> _verifiers = new(StringComparer.Ordinal);

    public ProviderAccounts(IAccountStore accounts) => _accounts = accounts;

    /// <summary>Accepts tokens of <paramref name="provider"/>, checked by <paramref name="verifier"/>.</summary>
    public void AddProvider(string provider, IIdTokenVerifier verifier) => _verifiers[provider] = verifier;

    public bool Accepts(string provider) => _verifiers.ContainsKey(provider);

    /// <summary>The account of the token's identity (made now when the identity is new) and a fresh session token.</summary>
    public async Task<(Account Account, string Token, bool Created)> SignInAsync(string provider, string idToken, string nonce, CancellationToken cancellationToken = default)
    {
        var identity = await Verify(provider, idToken, nonce, cancellationToken).ConfigureAwait(false);
        return _accounts.SignInWithIdentity(provider, identity.Subject, identity.DisplayName);
    }

    /// <summary>Ties the token's identity to the account of <paramref name="sessionToken"/>.</summary>
    public async Task<LinkOutcome> LinkAsync(string sessionToken, string provider, string idToken, string nonce, CancellationToken cancellationToken = default)
    {
        var identity = await Verify(provider, idToken, nonce, cancellationToken).ConfigureAwait(false);
        return _accounts.LinkIdentity(sessionToken, provider, identity.Subject);
    }

    private Task<VerifiedIdentity> Verify(string provider, string idToken, string nonce, CancellationToken cancellationToken) =>
        _verifiers.TryGetValue(provider, out var verifier)
            ? verifier.VerifyAsync(idToken, nonce, cancellationToken)
            : throw new IdTokenRejectedException($"sign-in with {provider} is not set up");
}
