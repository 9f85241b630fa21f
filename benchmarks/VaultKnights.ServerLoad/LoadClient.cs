using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Json;
using System.Net.WebSockets;
using VaultKnights.Protocol.Wire;

namespace VaultKnights.ServerLoad;

/// <summary>
/// One guest's room connection as the game's client makes it: signed in by token, frames sent one after another,
/// every event decoded into its method's types before it is handed on.
/// </summary>
public sealed class LoadClient : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly Action<string, object?[]> _onEvent;
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _awaited = new();
    private Task _receiving = Task.CompletedTask;
    private long _closedAt;

    private LoadClient(Action<string, object?[]> onEvent, Uri node, string token)
    {
        _onEvent = onEvent;
        Node = node;
        Token = token;
    }

    /// <summary>The server node this connection is on.</summary>
    public Uri Node { get; }

    public string Token { get; }

    /// <summary>When the socket stopped receiving (closed or broken), as a <see cref="Stopwatch"/> timestamp; 0 while open.</summary>
    public long ClosedAt => Interlocked.Read(ref _closedAt);

    /// <summary>The arguments of the last "Moved" event: the node to go to, the room, the ticket and the search.</summary>
    public object?[]? Moved { get; private set; }

    public static async Task<LoadClient> ConnectAsync(Uri server, Action<string, object?[]> onEvent)
    {
        using var http = new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(30) };
        var response = await http.PostAsync("auth/guest", null);
        response.EnsureSuccessStatusCode();
        var guest = (await response.Content.ReadFromJsonAsync<Guest>())!;
        return await ConnectAsync(server, onEvent, guest.Token);
    }

    /// <summary>A room connection of an account already signed in (on any node of the same server).</summary>
    public static async Task<LoadClient> ConnectAsync(Uri server, Action<string, object?[]> onEvent, string token)
    {
        var client = new LoadClient(onEvent, server, token);
        client._socket.Options.SetRequestHeader("Authorization", $"Bearer {token}");
        client._socket.Options.KeepAliveInterval = RoomWire.KeepAliveInterval;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await client._socket.ConnectAsync(RoomWire.SocketAddress(server), timeout.Token);
        client._receiving = client.ReceiveAsync();
        return client;
    }

    public Task SendAsync(string method, params object?[] args) => RoomFrame.Rent(method, args).SendAsync(_socket, CancellationToken.None);

    /// <summary>Completes when the server next sends that event; a load test that waits forever is no test.</summary>
    public Task Expect(string name) =>
        _awaited.GetOrAdd(name, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task.WaitAsync(TimeSpan.FromSeconds(30));

    private async Task ReceiveAsync()
    {
        using var reader = new FrameReader(64 * 1024);
        try
        {
            while (await reader.ReadAsync(_socket) is { } type && type != WebSocketMessageType.Close)
            {
                if (RoomFrame.TryDecode(reader.Frame, RoomMethods.Events, out var method, out var args) is { } error)
                {
                    Console.Error.WriteLine($"undecodable event: {error}");
                    continue;
                }
                if (method!.Name == nameof(IRoomHubClient.Moved)) Moved = args;
                if (_awaited.TryRemove(method.Name, out var waiting)) waiting.TrySetResult();
                _onEvent(method.Name, args);
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException) { }
        finally { Interlocked.Exchange(ref _closedAt, Stopwatch.GetTimestamp()); }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            // Sends the close frame without reading the reply, because the receive loop is already
            // reading; the wait below lets that loop see the server's close, for up to five
            // seconds.
            await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token);
            await _receiving.WaitAsync(TimeSpan.FromSeconds(5));
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or TimeoutException) { }
        _socket.Dispose();
    }

    private sealed record Guest(string UserId, string Token);
}
