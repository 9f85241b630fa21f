/*
 * Signs players in to the embedded backend anonymously or with a provider credential, links a
 * provider to the current account, and restores the session from a token in the device's
 * preferences. Account and token work goes to the account store and the provider accounts, while
 * the signed-in user is cached here and read from the store on first use. Provider work runs in
 * two stages: a background task checks the credential and returns a closure, which then runs on
 * the device's frame queue to change the session. Closing the client makes later requests cancel.
 */
using VaultKnights.Backend;
using VaultKnights.Engine;
using VaultKnights.Game.Platform;

namespace VaultKnights.Services;

/// <summary>
/// Accounts on the embedded backend. The session is a secret token kept in the device's preferences;
/// the account id alone never signs anyone in. Completions reach the game on the device's frame queue.
/// </summary>
public sealed class LocalAuthClient : IAuthService
{
    public const string TokenPreference = "AuthSession";

    private readonly Device _device;
    private readonly AccountStore _accounts;
    private readonly ProviderAccounts? _providers;
    private AuthUser? _currentUser;
    /// <summary>
    /// True once the cached user is settled, even when it is null, so the getter looks a stored
    /// token up at most once.
    /// </summary>
    private bool _resumed;

    public LocalAuthClient(Device device, AccountStore accounts, ProviderAccounts? providers = null)
    {
        _device = device;
        _accounts = accounts;
        _providers = providers;
    }

    public IReadOnlyList<string> SessionPreferenceKeys { get; } = [TokenPreference];

    /// <summary>Requests made after the client was closed complete as cancelled.</summary>
    public bool IsClosed { get; private set; }

    public AuthUser? CurrentUser
    {
        get
        {
            if (!_resumed) ResumeSession();
            return _currentUser;
        }
    }

    public CloudRequest<AuthUser> SignInAnonymously()
    {
        var request = new CloudRequest<AuthUser>();
        if (IsClosed)
        {
            // Even an outcome known at once is posted, so the caller holds the request before it
            // completes.
            _device.Post(() => request.Cancel("The sign-in service was closed."));
            return request;
        }
        try
        {
            var (account, token) = _accounts.CreateAnonymous();
            _device.Preferences.SetString(TokenPreference, token);
            _device.Preferences.Save();
            _currentUser = new AuthUser(account.Id, account.DisplayName);
            _resumed = true;
            // The callback runs later, so it captures this sign-in's user rather than the field,
            // which a sign-out may have cleared by then.
            var user = _currentUser;
            _device.Post(() => request.Succeed(user));
        }
        catch (Exception e) when (e is TreeStoreException or Microsoft.Data.Sqlite.SqliteException or IOException or ObjectDisposedException)
        {
            _device.Post(() => request.Fail(e.Message));
        }
        return request;
    }

    /// <summary>
    /// The token is written only inside the returned closure, so preferences and the cached user
    /// are touched on the frame queue and not on the worker.
    /// </summary>
    public CloudRequest<AuthUser> SignInWithCredential(ProviderCredential credential) =>
        RunProviderRequest(credential, async providers =>
        {
            var (account, token, _) = await providers.SignInAsync(credential.Provider, credential.IdToken, credential.Nonce).ConfigureAwait(false);
            return () =>
            {
                _device.Preferences.SetString(TokenPreference, token);
                _device.Preferences.Save();
                _currentUser = new AuthUser(account.Id, account.DisplayName, account.IsAnonymous);
                _resumed = true;
                return _currentUser;
            };
        });

    public CloudRequest<AuthUser> LinkWithCredential(ProviderCredential credential)
    {
        // Token and user are read before the background work starts, which keeps preferences and
        // the lazy resume off the worker thread.
        var token = _device.Preferences.GetString(TokenPreference, "");
        var user = CurrentUser;
        return RunProviderRequest(credential, async providers =>
        {
            // Exceptions thrown in this work become a failed request carrying their message,
            // because RunProviderRequest catches this type.
            if (user == null || token.Length == 0) throw new InvalidOperationException("No account is signed in to link to.");
            var outcome = await providers.LinkAsync(token, credential.Provider, credential.IdToken, credential.Nonce).ConfigureAwait(false);
            return outcome switch
            {
                LinkOutcome.Linked => () => _currentUser = user with { IsAnonymous = false },
                LinkOutcome.IdentityInUse => throw new InvalidOperationException(AuthErrors.CredentialAlreadyInUse),
                _ => throw new InvalidOperationException("The session is no longer valid."),
            };
        });
    }

    /// <summary>
    /// Checks the credential off the main thread (the provider's keys may have to be fetched), then finishes on the
    /// device's frame queue, where the session may change.
    /// </summary>
    private CloudRequest<AuthUser> RunProviderRequest(ProviderCredential credential, Func<ProviderAccounts, Task<Func<AuthUser>>> work)
    {
        var request = new CloudRequest<AuthUser>();
        if (IsClosed || _providers == null || !_providers.Accepts(credential.Provider))
        {
            var why = IsClosed ? "The sign-in service was closed." : $"Sign-in with {credential.Provider} is not set up.";
            // IsClosed is read again when the callback runs, so a close in between turns the
            // failure into a cancellation.
            _device.Post(() => { if (IsClosed) request.Cancel(why); else request.Fail(why); });
            return request;
        }
        var providers = _providers;
        Task.Run(async () =>
        {
            try
            {
                var finish = await work(providers).ConfigureAwait(false);
                _device.Post(() =>
                {
                    // Checked before finish runs: a result arriving after the close neither stores
                    // a token nor changes the user.
                    if (IsClosed) request.Cancel("The sign-in service was closed.");
                    else request.Succeed(finish());
                });
            }
            catch (Exception e) when (e is IdTokenRejectedException or InvalidOperationException or TreeStoreException
                                          or Microsoft.Data.Sqlite.SqliteException or IOException or ObjectDisposedException)
            {
                var message = e is IdTokenRejectedException ? "The sign-in was refused: " + e.Message : e.Message;
                _device.Post(() => request.Fail(message));
            }
        });
        return request;
    }

    public void SignOut()
    {
        var token = _device.Preferences.GetString(TokenPreference, "");
        // Revoking needs an open client, but the local token and user are dropped either way.
        if (token.Length > 0 && !IsClosed) _accounts.Revoke(token);
        _device.Preferences.DeleteKey(TokenPreference);
        _device.Preferences.Save();
        _currentUser = null;
        _resumed = true;
    }

    /// <summary>
    /// Work already running is not stopped; its success is turned into a cancellation when it
    /// reaches the frame queue, while a failure is still reported as one.
    /// </summary>
    public void Close() => IsClosed = true;

    private void ResumeSession()
    {
        // Set before the early returns, so a missing or unknown token also counts as settled and
        // is not looked up again.
        _resumed = true;
        var token = _device.Preferences.GetString(TokenPreference, "");
        if (token.Length == 0 || IsClosed) return;
        var account = _accounts.FindByToken(token);
        if (account == null)
        {
            _device.Log.Warning("The stored sign-in is not known to the cloud store; signed out");
            return;
        }
        _currentUser = new AuthUser(account.Id, account.DisplayName, account.IsAnonymous);
    }
}
