using System.Collections.Concurrent;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using VaultKnights.Services.Remote.Wire;

namespace VaultKnights.Server.Tests;

/// <summary>
/// A client that speaks the hub's wire directly, as a hostile one would: it signs in as a guest, connects, sends
/// what it likes and records every event the server sends it, in order.
/// </summary>
public sealed class RawClient : IAsyncDisposable
{
    private readonly ConcurrentQueue<(string Name, object?[] Args)> _events = new();
    private long _pings;

    private RawClient(HubConnection hub, string userId, string token)
    {
        Hub = hub;
        UserId = userId;
        Token = token;
    }

    public HubConnection Hub { get; }
    public string UserId { get; }
    public string Token { get; }

    public IReadOnlyList<(string Name, object?[] Args)> Events => _events.ToArray();

    public static async Task<(string UserId, string Token)> SignInAsync(TestServer server)
    {
        using var http = server.Client();
        var response = await http.PostAsync("auth/guest", null);
        response.EnsureSuccessStatusCode();
        var answer = await response.Content.ReadFromJsonAsync<Answer>();
        return (answer!.UserId, answer.Token);
    }

    public static async Task<RawClient> ConnectAsync(TestServer server, string? token = null, string? userId = null, int wireVersion = RoomWire.Version)
    {
        if (token == null) (userId, token) = await SignInAsync(server);
        var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(server.Address, $"rooms?{RoomWire.VersionQuery}={wireVersion}"), HttpTransportType.WebSockets, o =>
            {
                o.SkipNegotiation = true;
                o.AccessTokenProvider = () => Task.FromResult<string?>(token);
            })
            .AddJsonProtocol(o => RoomWire.Configure(o.PayloadSerializerOptions))
            .Build();
        var client = new RawClient(hub, userId ?? "", token);
        foreach (var method in typeof(IRoomHubClient).GetMethods())
        {
            var types = method.GetParameters().Select(p => p.ParameterType).ToArray();
            hub.On(method.Name, types, args =>
            {
                client._events.Enqueue((method.Name, args));
                return Task.CompletedTask;
            });
        }
        await hub.StartAsync();
        await client.SettleAsync();
        return client;
    }

    public Task SendAsync(string method, params object?[] args) => Hub.SendCoreAsync(method, args);

    /// <summary>Waits until the server has answered everything sent before, with all it sent back.</summary>
    public async Task SettleAsync()
    {
        var token = Interlocked.Increment(ref _pings);
        await Hub.SendCoreAsync(nameof(IRoomHub.Ping), [token]);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!_events.Any(e => e.Name == nameof(IRoomHubClient.Pong) && (long)e.Args[0]! == token))
        {
            if (DateTime.UtcNow > deadline || Hub.State == HubConnectionState.Disconnected) throw new TimeoutException("No answer from the server.");
            await Task.Delay(5);
        }
    }

    public bool Received(string name) => _events.Any(e => e.Name == name);

    public async ValueTask DisposeAsync() => await Hub.DisposeAsync();

    private sealed record Answer(string UserId, string Token);
}
