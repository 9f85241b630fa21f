using VaultKnights.Backend.Accounts;
using VaultKnights.Backend.Store;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Storage;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Accounts;

namespace VaultKnights.Services.Local;

/// <summary>
/// Accounts on the embedded backend. The session is a secret token kept in the device's session store, apart from
/// the preferences; the account id alone never signs anyone in. Completions reach the game on the device's frame queue.
/// </summary>
public sealed class LocalAuthClient : IAuthService
{
    /// <summary>The preference older builds kept the token in; it is moved into the session store when found.</summary>
    public const string TokenPreference = "AuthSession";

    private readonly Device _device;
    private readonly AccountStore _accounts;
    private readonly ISessionStore _session;
    private readonly ProviderAccounts? _providers;
    private readonly LastPlayerNote? _lastPlayer;
    private AuthUser? _currentUser;
    private bool _resumed;

    /// <param name="lastPlayer">
    /// Where the store notes the account of <paramref name="session"/>'s data folder, so a lost session file is made
    /// again for it; null for a session that is not the data folder's own (a test's phone, a simulated one).
    /// </param>
    public LocalAuthClient(Device device, AccountStore accounts, ISessionStore session, ProviderAccounts? providers = null,
        LastPlayerNote? lastPlayer = null)
    {
        _device = device;
        _accounts = accounts;
        _session = session;
        _providers = providers;
        _lastPlayer = lastPlayer;
    }

    /// <summary>None: the session is not a preference, so a reset of the settings cannot touch it.</summary>
    public IReadOnlyList<string> SessionPreferenceKeys { get; } = [];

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
            _device.Post(() => request.Cancel("The sign-in service was closed."));
            return request;
        }
        try
        {
            var (account, token) = _accounts.CreateAnonymous();
            var user = KeepSession(account, token);
            _device.Post(() => request.Succeed(user));
        }
        catch (Exception e) when (e is TreeStoreException or Microsoft.Data.Sqlite.SqliteException or IOException or ObjectDisposedException)
        {
            _device.Post(() => request.Fail(e.Message));
        }
        return request;
    }

    public CloudRequest<AuthUser> SignInWithCredential(ProviderCredential credential) =>
        RunProviderRequest(credential, async providers =>
        {
            var (account, token, _) = await providers.SignInAsync(credential.Provider, credential.IdToken, credential.Nonce).ConfigureAwait(false);
            return () => KeepSession(account, token);
        });

    public CloudRequest<AuthUser> LinkWithCredential(ProviderCredential credential)
    {
        var user = CurrentUser;
        var token = _session.Load(_device.Log) ?? "";
        return RunProviderRequest(credential, async providers =>
        {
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
        var token = _session.Load(_device.Log);
        if (!string.IsNullOrEmpty(token) && !IsClosed) _accounts.Revoke(token);
        _session.Delete(_device.Log);
        if (!IsClosed) _lastPlayer?.Forget();
        _currentUser = null;
        _resumed = true;
    }

    /// <summary>Deletes the signed-in account from the embedded store, all of it in one transaction, and signs out here.</summary>
    public CloudRequest DeleteAccount()
    {
        var request = new CloudRequest();
        if (IsClosed || CurrentUser is not { } user)
        {
            _device.Post(() => request.Fail(IsClosed ? "The sign-in service was closed." : "No account is signed in."));
            return request;
        }
        try
        {
            _accounts.DeleteAccount(user.UserId);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or ObjectDisposedException)
        {
            var message = e.Message;
            _device.Post(() => request.Fail(message));
            return request;
        }
        _session.Delete(_device.Log);
        _lastPlayer?.Forget();
        _currentUser = null;
        _device.Log.Info($"Account {user.UserId} deleted from this computer's cloud store; signed out");
        _device.Post(request.Succeed);
        return request;
    }

    /// <summary>Ends every session of the signed-in account in the embedded store, and signs out here.</summary>
    public CloudRequest SignOutEverywhere()
    {
        var request = new CloudRequest();
        if (IsClosed || CurrentUser is not { } user)
        {
            _device.Post(() => request.Fail(IsClosed ? "The sign-in service was closed." : "No account is signed in."));
            return request;
        }
        var ended = _accounts.RevokeAll(user.UserId);
        _session.Delete(_device.Log);
        // without this the next start would sign the data folder's last player in again
        _lastPlayer?.Forget();
        _currentUser = null;
        _device.Log.Info($"Signed out of every device: {ended} sessions of {user.UserId} ended");
        _device.Post(request.Succeed);
        return request;
    }

    public void Close() => IsClosed = true;

    private void ResumeSession()
    {
        _resumed = true;
        var token = _session.Load(_device.Log) ?? MoveTokenOutOfPreferences();
        if (IsClosed) return;
        var account = _accounts.FindByToken(token);
        if (account == null)
        {
            if (!string.IsNullOrEmpty(token)) _device.Log.Warning("The stored sign-in is not known to the cloud store; signed out");
            RecoverLastPlayer();
            return;
        }
        _lastPlayer?.Remember(account.Id);
        _currentUser = new AuthUser(account.Id, account.DisplayName, account.IsAnonymous);
    }

    /// <summary>
    /// No usable session, but the store notes whose data folder this is: the session is made again for that account
    /// (the store is the player's own file, so this opens nothing to anyone else), and the loading screen says so.
    /// </summary>
    private void RecoverLastPlayer()
    {
        if (_lastPlayer?.Read() is not { } id) return;
        if (_accounts.IssueToken(id) is not var (account, token))
        {
            _device.Log.Warning($"The cloud store notes {id} as this data folder's player, but holds no such account");
            return;
        }
        KeepSession(account, token);
        _device.Log.Warning($"No usable sign-in session was found; signed in again as {account.Id}, the player this data folder's cloud store notes");
        StartupNotices.Of(_device).Add(TextName.SessionRecovered);
    }

    /// <summary>Signs in as <paramref name="account"/>: its session kept in the session file and noted in the store.</summary>
    private AuthUser KeepSession(Account account, string token)
    {
        if (!_session.Save(token, _device.Log)) _device.Log.Warning("This sign-in lasts only until the game is closed");
        _lastPlayer?.Remember(account.Id);
        _currentUser = new AuthUser(account.Id, account.DisplayName, account.IsAnonymous);
        _resumed = true;
        return _currentUser;
    }

    /// <summary>Takes a token an older build kept in the preferences into the session store, once.</summary>
    private string? MoveTokenOutOfPreferences()
    {
        var prefs = _device.Preferences;
        var token = prefs.GetString(TokenPreference, "");
        if (token.Length == 0) return null;
        if (!_session.Save(token, _device.Log)) return token;
        prefs.DeleteKey(TokenPreference);
        prefs.Save();
        _device.Log.Info("Moved the sign-in session out of the preferences into its own file");
        return token;
    }
}
