using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Services.Remote.Wire;

namespace VaultKnights.ServerLoad;

/// <summary>
/// N matches through the server's room hub: two guests per match sign in, connect, meet by arena (the
/// first opens a room there, the second joins at random with that arena) and send each other the match's
/// calls at the players' pace. Each call carries its send time, so the receiver measures the relay.
/// </summary>
public sealed class RelayLoad(Uri server, int matches, TimeSpan duration)
{
    private const string ArenaKey = "arena";
    private const int Meeters = 32;
    private readonly Latencies _latencies = new();

    public Latencies Latencies => _latencies;

    /// <summary>
    /// Meets the matches by <see cref="Meeters"/> meeters side by side, each with its own arena and one match at a
    /// time: a joiner then always finds its own match's room, never the room of another match still meeting.
    /// </summary>
    public async Task<List<HubConnection[]>> ConnectAsync()
    {
        var pairs = new HubConnection[matches][];
        await Task.WhenAll(Enumerable.Range(0, Meeters).Select(async arena =>
        {
            for (var m = arena; m < matches; m += Meeters) pairs[m] = await MeetAsync(m, arena);
        }));
        return [.. pairs];
    }

    public async Task RunAsync(List<HubConnection[]> pairs)
    {
        _latencies.Start();
        var until = DateTime.UtcNow + Latencies.Warmup + duration;
        using var stop = new CancellationTokenSource(Latencies.Warmup + duration + TimeSpan.FromSeconds(5));
        await Task.WhenAll(pairs.Select((pair, m) => Play(m, pair, until, stop.Token)));
    }

    private async Task Play(int match, HubConnection[] pair, DateTime until, CancellationToken stop)
    {
        try
        {
            await Pace.PlayAsync(match, until, async (side, isCascade) =>
            {
                var sent = Stopwatch.GetTimestamp();
                WireValue[] args = isCascade
                    ? [Stamp(sent), WireValue.From(RoomValue.Of(Board(match)))]
                    : [Stamp(sent), WireValue.From(RoomValue.Of(new int[Pace.SwapInts]))];
                await pair[side].SendAsync(nameof(IRoomHub.Send), (int)1, 0, isCascade ? "SetElem" : "Swap", args, stop);
                _latencies.NoteSent(sent);
            }, stop);
        }
        catch (OperationCanceledException) { }
    }

    private static WireValue Stamp(long sent) => WireValue.From(RoomValue.Of(sent.ToString(CultureInfo.InvariantCulture)));

    private static int[] Board(int match) => Enumerable.Range(0, Pace.SetElemInts).Select(i => (i * 7 + match) % 6).ToArray();

    private async Task<HubConnection[]> MeetAsync(int match, int arenaNumber)
    {
        var arena = new Dictionary<string, WireValue> { [ArenaKey] = WireValue.From(RoomValue.Of(arenaNumber)) };
        var first = await ConnectOneAsync();
        var opened = Expect(first, nameof(IRoomHubClient.JoinedRoom));
        await first.SendAsync(nameof(IRoomHub.Create), $"Load{match}", new WireRoomOptions(2, true, true, arena, [ArenaKey]));
        await opened;
        var second = await ConnectOneAsync();
        var joined = Expect(second, nameof(IRoomHubClient.JoinedRoom));
        var entered = Expect(first, nameof(IRoomHubClient.PlayerEntered));
        await second.SendAsync(nameof(IRoomHub.JoinRandom), arena, 2);
        await Task.WhenAll(joined, entered);
        return [first, second];
    }

    private async Task<HubConnection> ConnectOneAsync()
    {
        using var http = new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(30) };
        var response = await http.PostAsync("auth/guest", null);
        response.EnsureSuccessStatusCode();
        var guest = (await response.Content.ReadFromJsonAsync<Guest>())!;
        var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(server, $"rooms?{RoomWire.VersionQuery}={RoomWire.Version}"), HttpTransportType.WebSockets, o =>
            {
                o.SkipNegotiation = true;
                o.AccessTokenProvider = () => Task.FromResult<string?>(guest.Token);
            })
            .AddJsonProtocol(o => RoomWire.Configure(o.PayloadSerializerOptions))
            .Build();
        hub.On<int, int, string, WireValue[]>(nameof(IRoomHubClient.CallReceived), (_, _, _, args) =>
        {
            _latencies.AddSince(long.Parse(args[0].S!, CultureInfo.InvariantCulture));
            return Task.CompletedTask;
        });
        hub.On<string, string>(nameof(IRoomHubClient.Refused), (op, reason) => Console.Error.WriteLine($"refused {op}: {reason}"));
        await hub.StartAsync();
        return hub;
    }

    /// <summary>Completes when the hub sends that event once; a load test that waits forever is no test.</summary>
    private static Task Expect(HubConnection hub, string name)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        IDisposable? handler = null;
        handler = hub.On(name, ArgsOf(name), _ =>
        {
            done.TrySetResult();
            handler?.Dispose();
            return Task.CompletedTask;
        });
        return done.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    private static Type[] ArgsOf(string name) =>
        typeof(IRoomHubClient).GetMethod(name)!.GetParameters().Select(p => p.ParameterType).ToArray();

    private sealed record Guest(string UserId, string Token);
}
