using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Storage;
using VaultKnights.Game.Platform;
using VaultKnights.Protocol.Accounts;

namespace VaultKnights.Services.Remote;

/// <summary>
/// Accounts on the game server. The session (server, account id and its secret token) is kept in the device's
/// session store (a file of its own in the data folder, readable by the player alone) and only ever sent back to
/// the server that issued it. Completions reach the game on the device's frame queue. Provider sign-in hands the
/// provider's ID token to the server, which checks it. A session the server refuses as ended is forgotten.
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

    /// <summary>The server checks the provider's ID token and signs in its account, made now for a new identity.</summary>
    public CloudRequest<AuthUser> SignInWithCredential(ProviderCredential credential) =>
        SendCredential("auth/provider", credential, null, (answer, _) =>
        {
            var session = answer.Deserialize<Session>(Json);
            if (session is not { UserId.Length: > 0, Token.Length: > 0 }) throw new JsonException("The sign-in answer lacks the account or its token.");
            return () =>
            {
                Keep(session with { Server = _server.Key, Linked = true });
                return _currentUser!;
            };
        });

    /// <summary>The server ties the provider's identity to the signed-in account, which keeps its id and profile.</summary>
    public CloudRequest<AuthUser> LinkWithCredential(ProviderCredential credential)
    {
        if (_server.Token is not { } token || _currentUser is not { } user)
        {
            var request = new CloudRequest<AuthUser>();
            _device.Post(() => request.Fail("No account is signed in."));
            return request;
        }
        return SendCredential("auth/link", credential, token, (_, _) => () =>
        {
            if (_server.Token == token) Keep(new Session(user.UserId, user.DisplayName, token, _server.Key, Linked: true));
            return _currentUser ?? user with { IsAnonymous = false };
        });
    }

    /// <summary>
    /// Posts a credential; <paramref name="done"/> reads the answer (off the frame) and gives what runs on the frame.
    /// A 409 is the refusal the game answers in its own way (<see cref="AuthErrors.CredentialAlreadyInUse"/>).
    /// </summary>
    private CloudRequest<AuthUser> SendCredential(string path, ProviderCredential credential, string? bearer,
        Func<JsonElement, HttpStatusCode, Func<AuthUser>> done)
    {
        var request = new CloudRequest<AuthUser>();
        _ = _server.Activity.Track(async () =>
        {
            try
            {
                using var response = await _server.SendAsync(() =>
                {
                    var message = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(new { credential.Provider, credential.IdToken, credential.Nonce }) };
                    if (bearer != null) message.Headers.Authorization = new("Bearer", bearer);
                    return message;
                });
                var status = response.StatusCode;
                var body = await response.Content.ReadAsStringAsync();
                if (status == HttpStatusCode.Conflict)
                {
                    _device.Post(() => request.Fail(AuthErrors.CredentialAlreadyInUse));
                    return;
                }
                if (!response.IsSuccessStatusCode)
                {
                    var error = ErrorOf(body) ?? $"The server refused the sign-in ({(int)status} {status}).";
                    _device.Post(() => request.Fail(error));
                    return;
                }
                var finish = done(JsonDocument.Parse(body).RootElement.Clone(), status);
                _device.Post(() => request.Succeed(finish()));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
            {
                var message = RemoteFailure.Describe(e);
                _device.Post(() => request.Fail(message));
            }
        });
        return request;
    }

    private static string? ErrorOf(string body)
    {
        try { return JsonDocument.Parse(body).RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null; }
        catch (JsonException) { return null; }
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

    public CloudRequest DeleteAccount() =>
        EndOnServer(HttpMethod.Delete, "auth/account", "The account was deleted on the server; this device is signed out", "delete the account");

    public CloudRequest SignOutEverywhere() =>
        EndOnServer(HttpMethod.Post, "auth/signout-everywhere", "Signed out of every device", "sign out of every device");

    /// <summary>Asks the server to end the account's sessions (or the account); once it has, the session here is forgotten.</summary>
    private CloudRequest EndOnServer(HttpMethod method, string path, string doneLine, string what)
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
                    var message = new HttpRequestMessage(method, path);
                    message.Headers.Authorization = new("Bearer", token);
                    return message;
                });
                var status = response.StatusCode;
                var done = response.IsSuccessStatusCode;
                _device.Post(() =>
                {
                    if (!done)
                    {
                        request.Fail($"The server did not {what} ({(int)status} {status}).");
                        return;
                    }
                    if (_server.Token == token) Forget();
                    _device.Log.Info(doneLine);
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
        _currentUser = new AuthUser(session.UserId, session.DisplayName ?? "", !session.Linked);
    }

    private void Keep(Session session)
    {
        if (!_store.Save(JsonSerializer.Serialize(session, Json), _device.Log)) _device.Log.Warning("This sign-in lasts only until the game is closed");
        _server.Token = session.Token;
        _currentUser = new AuthUser(session.UserId, session.DisplayName ?? "", !session.Linked);
    }

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <param name="Linked">The account is tied to a provider's identity (not a guest's).</param>
    private sealed record Session(string UserId, string? DisplayName, string Token, string? Server = null, bool Linked = false);
}
