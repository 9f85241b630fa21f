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
    private AuthUser? _currentUser;
    private bool _resumed;

    public LocalAuthClient(Device device, AccountStore accounts)
    {
        _device = device;
        _accounts = accounts;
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
            var user = _currentUser;
            _device.Post(() => request.Succeed(user));
        }
        catch (Exception e) when (e is TreeStoreException or Microsoft.Data.Sqlite.SqliteException or IOException or ObjectDisposedException)
        {
            _device.Post(() => request.Fail(e.Message));
        }
        return request;
    }

    public void SignOut()
    {
        var token = _device.Preferences.GetString(TokenPreference, "");
        if (token.Length > 0 && !IsClosed) _accounts.Revoke(token);
        _device.Preferences.DeleteKey(TokenPreference);
        _device.Preferences.Save();
        _currentUser = null;
        _resumed = true;
    }

    public void Close() => IsClosed = true;

    private void ResumeSession()
    {
        _resumed = true;
        var token = _device.Preferences.GetString(TokenPreference, "");
        if (token.Length == 0 || IsClosed) return;
        var account = _accounts.FindByToken(token);
        if (account == null)
        {
            _device.Log.Warning("The stored sign-in is not known to the cloud store; signed out");
            return;
        }
        _currentUser = new AuthUser(account.Id, account.DisplayName);
    }
}
