using VaultKnights.Protocol.Accounts;

namespace VaultKnights.Game.Platform;

/// <summary>Player accounts. The session is remembered on the device between runs.</summary>
public interface IAuthService
{
    /// <summary>The account signed in on this device, or null.</summary>
    AuthUser? CurrentUser { get; }

    /// <summary>Creates a new anonymous account and signs it in.</summary>
    CloudRequest<AuthUser> SignInAnonymously();

    /// <summary>
    /// Signs in with a provider's credential: the account tied to that provider account, or a new one for it.
    /// The session is remembered like a guest's; nothing of the provider's is kept.
    /// </summary>
    CloudRequest<AuthUser> SignInWithCredential(ProviderCredential credential);

    /// <summary>
    /// Ties a provider's credential to the signed-in account, which keeps its id (and so its profile). Fails with
    /// <see cref="AuthErrors.CredentialAlreadyInUse"/> when that provider account belongs to another account.
    /// </summary>
    CloudRequest<AuthUser> LinkWithCredential(ProviderCredential credential);

    /// <summary>Forgets the session on this device; the account and its profile stay.</summary>
    void SignOut();

    /// <summary>
    /// Deletes the signed-in account for good (its profile, match records, identities and every session) and forgets
    /// the session here. Services that keep no accounts of their own refuse it.
    /// </summary>
    CloudRequest DeleteAccount()
    {
        var request = new CloudRequest();
        request.Fail("These services cannot delete an account.");
        return request;
    }

    /// <summary>
    /// Ends every session of the signed-in account, on every device, and forgets the one here; the account and its
    /// profile stay (a provider's sign-in brings them back). Services that keep no sessions of their own refuse it.
    /// </summary>
    CloudRequest SignOutEverywhere()
    {
        var request = new CloudRequest();
        request.Fail("These services cannot end sessions on other devices.");
        return request;
    }

    /// <summary>String preferences that hold the session; a reset of the local settings must keep them.</summary>
    IReadOnlyList<string> SessionPreferenceKeys { get; }
}
