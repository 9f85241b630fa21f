using System.Diagnostics;
using System.Globalization;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Services.Remote.Wire;

namespace VaultKnights.ServerLoad;

/// <summary>
/// N matches through the server's room service: two guests per match sign in, connect, meet by arena (the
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
    public async Task<List<LoadClient[]>> ConnectAsync()
    {
        var pairs = new LoadClient[matches][];
        await Task.WhenAll(Enumerable.Range(0, Meeters).Select(async arena =>
        {
            for (var m = arena; m < matches; m += Meeters) pairs[m] = await MeetAsync(m, arena);
        }));
        return [.. pairs];
    }

    public async Task RunAsync(List<LoadClient[]> pairs)
    {
        _latencies.Start();
        var until = DateTime.UtcNow + Latencies.Warmup + duration;
        using var stop = new CancellationTokenSource(Latencies.Warmup + duration + TimeSpan.FromSeconds(5));
        await Task.WhenAll(pairs.Select((pair, m) => Play(m, pair, until, stop.Token)));
    }

    private async Task Play(int match, LoadClient[] pair, DateTime until, CancellationToken stop)
    {
        try
        {
            await Pace.PlayAsync(match, until, async (side, isCascade) =>
            {
                var sent = Stopwatch.GetTimestamp();
                WireValue[] args = isCascade
                    ? [Stamp(sent), WireValue.From(RoomValue.Of(Board(match)))]
                    : [Stamp(sent), WireValue.From(RoomValue.Of(new int[Pace.SwapInts]))];
                await pair[side].SendAsync(nameof(IRoomHub.Send), 1, 0, isCascade ? "SetElem" : "Swap", args);
                _latencies.NoteSent(sent);
            }, stop);
        }
        catch (OperationCanceledException) { }
    }

    private static WireValue Stamp(long sent) => WireValue.From(RoomValue.Of(sent.ToString(CultureInfo.InvariantCulture)));

    private static int[] Board(int match) => Enumerable.Range(0, Pace.SetElemInts).Select(i => (i * 7 + match) % 6).ToArray();

    private async Task<LoadClient[]> MeetAsync(int match, int arenaNumber)
    {
        var arena = new Dictionary<string, WireValue> { [ArenaKey] = WireValue.From(RoomValue.Of(arenaNumber)) };
        var first = await LoadClient.ConnectAsync(server, OnEvent);
        var opened = first.Expect(nameof(IRoomHubClient.JoinedRoom));
        await first.SendAsync(nameof(IRoomHub.Create), $"Load{match}", new WireRoomOptions(2, true, true, arena, [ArenaKey]));
        await opened;
        var second = await LoadClient.ConnectAsync(server, OnEvent);
        var joined = second.Expect(nameof(IRoomHubClient.JoinedRoom));
        var entered = first.Expect(nameof(IRoomHubClient.PlayerEntered));
        await second.SendAsync(nameof(IRoomHub.JoinRandom), arena, 2);
        await Task.WhenAll(joined, entered);
        return [first, second];
    }

    private void OnEvent(string name, object?[] args)
    {
        if (name == nameof(IRoomHubClient.CallReceived)) _latencies.AddSince(long.Parse(((WireValue[])args[3]!)[0].S!, CultureInfo.InvariantCulture));
        else if (name == nameof(IRoomHubClient.Refused)) Console.Error.WriteLine($"refused {args[0]}: {args[1]}");
    }
}
