using VaultKnights.Engine.Core;
using VaultKnights.Engine.Storage;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Platform.Rooms;

namespace VaultKnights.Services.Remote;

/// <summary>
/// One device's way to the game server: its address, the HTTP client, the signed-in session's token and
/// the count of requests under way. <see cref="Attach"/> gives the device its sign-in, cloud and room clients.
/// </summary>
public sealed class RemoteServer : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <param name="handler">What carries the requests (tests give their own); by default the network.</param>
    public RemoteServer(Uri baseUri, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        if (!baseUri.IsAbsoluteUri || (baseUri.Scheme != Uri.UriSchemeHttp && baseUri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The server address must be an http:// or https:// address, not '{baseUri}'.", nameof(baseUri));
        BaseUri = baseUri;
        Timeout = timeout ?? DefaultTimeout;
        Http = new HttpClient(handler ?? new HttpClientHandler()) { BaseAddress = baseUri, Timeout = Timeout };
    }

    /// <summary>How long to wait before each new try of a request the server answered 503 (its store briefly away).</summary>
    internal IReadOnlyList<TimeSpan> RetryDelays { get; init; } = [TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2)];

    /// <summary>
    /// Sends a request made by <paramref name="make"/>; while the server answers 503 (its store cannot be reached for
    /// the moment) the request is made and sent again after each of <see cref="RetryDelays"/>, then the last answer stands.
    /// </summary>
    internal async Task<HttpResponseMessage> SendAsync(Func<HttpRequestMessage> make)
    {
        for (var attempt = 0; ; attempt++)
        {
            using var message = make();
            var response = await Http.SendAsync(message).ConfigureAwait(false);
            if (response.StatusCode != System.Net.HttpStatusCode.ServiceUnavailable || attempt >= RetryDelays.Count) return response;
            response.Dispose();
            await Task.Delay(RetryDelays[attempt]).ConfigureAwait(false);
        }
    }

    public Uri BaseUri { get; }

    /// <summary>
    /// The server node this device's room connection is on: <see cref="BaseUri"/> until a search moves it to another node
    /// of the same server; its profile requests go there too, so the node that seats the player also checks its saves.
    /// </summary>
    public Uri Node
    {
        get => Volatile.Read(ref _node) ?? BaseUri;
        internal set => Volatile.Write(ref _node, value);
    }

    private Uri? _node;

    public TimeSpan Timeout { get; }
    public HttpClient Http { get; }
    public NetworkActivity Activity { get; } = new();

    /// <summary>How long a room connection asked for before sign-in waits for it.</summary>
    public static readonly TimeSpan SignInWait = TimeSpan.FromMinutes(2);

    private TaskCompletionSource _signedIn = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private string? _token;

    /// <summary>The bearer token of the signed-in account, or null.</summary>
    public string? Token
    {
        get => _token;
        internal set
        {
            _token = value;
            if (value != null) _signedIn.TrySetResult();
            else if (_signedIn.Task.IsCompleted) _signedIn = new(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }

    /// <summary>Raised on the device's frame when the server refused the session's token as ended.</summary>
    internal event Action? SessionEnded;

    /// <summary>
    /// The server answered a request made with <paramref name="sentToken"/> with 401: that session is over. A refusal
    /// of a token already replaced (a late answer after a new sign-in) ends nothing.
    /// </summary>
    internal void EndSession(string? sentToken)
    {
        if (sentToken != null && sentToken == _token) SessionEnded?.Invoke();
    }

    /// <summary>Completes once an account is signed in (at once when one is).</summary>
    public Task WhenSignedIn() => _signedIn.Task;

    /// <summary>The address as kept beside a session, so a token is only ever sent to the server that issued it.</summary>
    public string Key => BaseUri.GetLeftPart(UriPartial.Authority);

    /// <param name="session">Where the sign-in session is kept; in memory (for this run only) when null.</param>
    public (RemoteAuth Auth, RemoteCloud Cloud, RemoteRoomService Rooms) Attach(Device device, ISessionStore? session = null)
    {
        var auth = new RemoteAuth(device, this, session ?? new MemorySessionStore());
        var cloud = new RemoteCloud(device, this);
        var rooms = new RemoteRoomService(device, this) { AutomaticallySyncScene = true };
        device.SetService<IAuthService>(auth);
        device.SetService<ICloudDatabase>(cloud);
        device.SetService<IRoomService>(rooms);
        return (auth, cloud, rooms);
    }

    public void Dispose() => Http.Dispose();
}
