using System.Net.Http.Json;
using System.Text.Json;
using VaultKnights.Engine;
using VaultKnights.Game.Platform;

namespace VaultKnights.Services.Remote;

/// <summary>
/// Accounts on the game server. The session (server, account id and its secret token) is kept in the device's
/// session store (a file of its own in the data folder, readable by the player alone) and only ever sent back to
/// the server that issued it. Completions reach the game on the device's frame queue. Provider sign-in is not
/// offered by the server yet: those requests fail with a reason. A session the server refuses as ended is forgotten.
/// </summary>
public sealed class RemoteAuth : IAuthService
{
    /// <summary>The server session's file in the data folder, apart from the embedded services' session.</summary>
    public const string SessionFileName = "server-session.json";

    private readonly Device _device;
    private readonly RemoteServer _server;
    private readonly ISessionStore _store;
    private AuthUser? _currentUser;

    public RemoteAuth(Device device, RemoteServer server, ISessionStore store)
    {
        _device = device;
        _server = server;
        _store = store;
        _server.SessionEnded += Forget;
        Resume();
    }

    /// <summary>None: the session is not a preference, so a reset of the settings cannot touch it.</summary>
    public IReadOnlyList<string> SessionPreferenceKeys { get; } = [];

    public AuthUser? CurrentUser => _currentUser;

    public CloudRequest<AuthUser> SignInAnonymously()
    {
        var request = new CloudRequest<AuthUser>();
        _ = _server.Activity.Track(async () =>
        {
            try
            {
                using var response = await _server.SendAsync(() => new HttpRequestMessage(HttpMethod.Post, "auth/guest"));
                if (!response.IsSuccessStatusCode)
                {
                    var status = response.StatusCode;
                    _device.Post(() => request.Fail($"The server refused the sign-in ({(int)status} {status})."));
                    return;
                }
                var answer = await response.Content.ReadFromJsonAsync<Session>(Json);
                if (answer is not { UserId.Length: > 0, Token.Length: > 0 }) throw new JsonException("The sign-in answer lacks the account or its token.");
                _device.Post(() =>
                {
                    Keep(answer with { Server = _server.Key });
                    request.Succeed(_currentUser!);
                });
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
            {
                var message = RemoteFailure.Describe(e);
                _device.Post(() => request.Fail(message));
            }
        });
        return request;
    }

    public CloudRequest<AuthUser> SignInWithCredential(ProviderCredential credential) => NotOffered(credential);

    public CloudRequest<AuthUser> LinkWithCredential(ProviderCredential credential) => NotOffered(credential);

    private CloudRequest<AuthUser> NotOffered(ProviderCredential credential)
    {
        var request = new CloudRequest<AuthUser>();
        _device.Post(() => request.Fail($"The game server does not offer sign-in with {credential.Provider} yet."));
        return request;
    }

    public void SignOut()
    {
        if (_server.Token is { } token)
        {
            var revoke = new HttpRequestMessage(HttpMethod.Post, "auth/signout");
            revoke.Headers.Authorization = new("Bearer", token);
            _ = _server.Activity.Track(async () =>
            {
                try { (await _server.Http.SendAsync(revoke)).Dispose(); }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { } // the token is forgotten here all the same
            });
        }
        Forget();
    }

    public CloudRequest DeleteAccount()
    {
        var request = new CloudRequest();
        if (_server.Token is not { } token)
        {
            _device.Post(() => request.Fail("No account is signed in."));
            return request;
        }
        _ = _server.Activity.Track(async () =>
        {
            try
            {
                using var response = await _server.SendAsync(() =>
                {
                    var delete = new HttpRequestMessage(HttpMethod.Delete, "auth/account");
                    delete.Headers.Authorization = new("Bearer", token);
                    return delete;
                });
                var status = response.StatusCode;
                var deleted = response.IsSuccessStatusCode;
                _device.Post(() =>
                {
                    if (!deleted)
                    {
                        request.Fail($"The server did not delete the account ({(int)status} {status}).");
                        return;
                    }
                    if (_server.Token == token) Forget();
                    _device.Log.Info("The account was deleted on the server; this device is signed out");
                    request.Succeed();
                });
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                var message = RemoteFailure.Describe(e);
                _device.Post(() => request.Fail(message));
            }
        });
        return request;
    }

    private void Forget()
    {
        _store.Delete(_device.Log);
        _server.Token = null;
        _currentUser = null;
    }

    private void Resume()
    {
        var kept = _store.Load(_device.Log);
        if (kept == null) return;
        Session? session = null;
        try { session = JsonSerializer.Deserialize<Session>(kept, Json); }
        catch (JsonException) { }
        if (session is not { UserId.Length: > 0, Token.Length: > 0 } || session.Server != _server.Key)
        {
            _device.Log.Warning("The stored server sign-in is for another server or unreadable; signed out");
            return;
        }
        _server.Token = session.Token;
        _currentUser = new AuthUser(session.UserId, session.DisplayName ?? "");
    }

    private void Keep(Session session)
    {
        if (!_store.Save(JsonSerializer.Serialize(session, Json), _device.Log)) _device.Log.Warning("This sign-in lasts only until the game is closed");
        _server.Token = session.Token;
        _currentUser = new AuthUser(session.UserId, session.DisplayName ?? "");
    }

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private sealed record Session(string UserId, string? DisplayName, string Token, string? Server = null);
}
