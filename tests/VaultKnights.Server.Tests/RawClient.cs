using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Net.WebSockets;
using VaultKnights.Protocol.Wire;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests;

/// <summary>
/// A client that speaks the room wire directly, as a hostile one would: it signs in as a guest, connects, sends
/// whatever frames it likes and records every event the server sends it, in order.
/// </summary>
public sealed class RawClient : IAsyncDisposable
{
    private readonly ConcurrentQueue<(string Name, object?[] Args)> _events = new();
    private readonly ClientWebSocket _socket;
    private readonly Task _receiving;
    private readonly SemaphoreSlim _sending = new(1);
    private long _pings;

    private RawClient(ClientWebSocket socket, string userId, string token)
    {
        _socket = socket;
        UserId = userId;
        Token = token;
        _receiving = ReceiveAsync();
    }

    public string UserId { get; }
    public string Token { get; }

    /// <summary>True once the server has closed or cut the connection.</summary>
    public bool IsClosed => _receiving.IsCompleted;

    public IReadOnlyList<(string Name, object?[] Args)> Events => _events.ToArray();

    public static async Task<(string UserId, string Token)> SignInAsync(TestServer server)
    {
        using var http = server.Client();
        var response = await http.PostAsync("auth/guest", null);
        response.EnsureSuccessStatusCode();
        var answer = await response.Content.ReadFromJsonAsync<Answer>();
        return (answer!.UserId, answer.Token);
    }

    /// <summary>A socket to the room service; with a null token none is sent.</summary>
    public static async Task<ClientWebSocket> OpenAsync(TestServer server, string? token, int wireVersion = RoomWire.Version)
    {
        var socket = new ClientWebSocket();
        if (token != null) socket.Options.SetRequestHeader("Authorization", $"Bearer {token}");
        await socket.ConnectAsync(RoomWire.SocketAddress(server.Address, wireVersion), CancellationToken.None);
        return socket;
    }

    public static async Task<RawClient> ConnectAsync(TestServer server, string? token = null, string? userId = null, int wireVersion = RoomWire.Version)
    {
        if (token == null) (userId, token) = await SignInAsync(server);
        var client = new RawClient(await OpenAsync(server, token, wireVersion), userId ?? "", token);
        await client.SettleAsync();
        return client;
    }

    /// <summary>Sends one call frame, the arguments as given (of whatever type and number).</summary>
    public Task SendAsync(string method, params object?[] args) => SendFrameAsync(RoomFrame.Encode(method, args));

    public async Task SendFrameAsync(byte[] frame, WebSocketMessageType type = WebSocketMessageType.Text)
    {
        await _sending.WaitAsync();
        try { await _socket.SendAsync(frame, type, true, CancellationToken.None); }
        finally { _sending.Release(); }
    }

    /// <summary>Waits until the server has answered everything sent before, with all it sent back.</summary>
    public async Task SettleAsync()
    {
        var token = Interlocked.Increment(ref _pings);
        await SendAsync(nameof(IRoomHub.Ping), token);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!_events.Any(e => e.Name == nameof(IRoomHubClient.Pong) && (long)e.Args[0]! == token))
        {
            if (DateTime.UtcNow > deadline || IsClosed) throw new TimeoutException("No answer from the server.");
            await Task.Delay(5);
        }
    }

    public bool Received(string name) => _events.Any(e => e.Name == name);

    private async Task ReceiveAsync()
    {
        using var reader = new FrameReader(1 << 20);
        try
        {
            while (await reader.ReadAsync(_socket) is { } type && type != WebSocketMessageType.Close)
            {
                var error = RoomFrame.TryDecode(reader.Frame, RoomMethods.Events, out var method, out var args);
                Assert.Null(error);
                _events.Enqueue((method!.Name, args));
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        _socket.Abort();
        await _receiving;
        _socket.Dispose();
    }

    private sealed record Answer(string UserId, string Token);
}
