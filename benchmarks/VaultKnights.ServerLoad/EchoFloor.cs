/*
 * Measures how long a WebSocket round trip takes when the server does nothing but return the
 * bytes. RunAsync hosts the endpoint on loopback in this same process, opens two client sockets
 * for each match, then runs one Receive loop per socket beside one Play loop per match. Play
 * stamps a frame and sends it, Echo returns it on the same socket, and Receive turns the stamp
 * into a sample, so both loops feed the shared Latencies. Those figures are complete once RunAsync
 * has finished; DisposeAsync then takes the server down.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Wire;

namespace VaultKnights.ServerLoad;

/// <summary>
/// The floor under the relay: a bare ASP.NET Core WebSocket endpoint that sends every frame back, driven by
/// the same number of sockets at the same pace with frames of the room service's sizes. A frame carries its send time.
/// </summary>
public sealed class EchoFloor(int matches, TimeSpan duration) : IAsyncDisposable
{
    private readonly Latencies _latencies = new();
    private WebApplication? _app;

    public Latencies Latencies => _latencies;

    /// <summary>The size of the room frame that delivers that call, so the echo moves as many bytes.</summary>
    public static int FrameBytes(bool isCascade)
    {
        WireValue[] args = [WireValue.From(RoomValue.Of(Stopwatch.GetTimestamp().ToString())),
            WireValue.From(RoomValue.Of(new int[isCascade ? Pace.SetElemInts : Pace.SwapInts]))];
        return RoomFrame.Encode(nameof(IRoomHubClient.CallReceived), 1, 0, isCascade ? "SetElem" : "Swap", args).Length;
    }

    public async Task RunAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{ServerProcess.FreePort()}");
        _app = builder.Build();
        _app.UseWebSockets();
        _app.Map("/echo", Echo);
        await _app.StartAsync();
        var address = new Uri(_app.Urls.First().Replace("http", "ws") + "/echo");

        var sockets = new ClientWebSocket[matches][];
        // At most 32 matches connect at a time, each opening its two sockets one after the other,
        // so no more than 32 handshakes are in flight.
        using var gate = new SemaphoreSlim(32);
        await Task.WhenAll(Enumerable.Range(0, matches).Select(async m =>
        {
            await gate.WaitAsync();
            try { sockets[m] = [await OpenAsync(address), await OpenAsync(address)]; }
            finally { gate.Release(); }
        }));
        var swap = FrameBytes(false);
        var cascade = FrameBytes(true);
        _latencies.Start();
        var until = DateTime.UtcNow + Latencies.Warmup + duration;
        // Cancels 5 seconds after play is due to end, so a stuck send or receive cannot hold the
        // run open: a 60 s duration gives warm-up + 65 s.
        using var stop = new CancellationTokenSource(Latencies.Warmup + duration + TimeSpan.FromSeconds(5));
        // ToArray starts the receive loops here, before the first send; a lazy Select would start
        // them only at the final WhenAll, after the sockets are aborted.
        var receiving = sockets.SelectMany(pair => pair).Select(s => Receive(s, stop.Token)).ToArray();
        await Task.WhenAll(sockets.Select((pair, m) => Play(m, pair, swap, cascade, until, stop.Token)));
        await Task.Delay(500);
        // Abort makes each pending ReceiveAsync throw, which Receive catches; that is what
        // normally ends its endless loop.
        foreach (var socket in sockets.SelectMany(pair => pair)) socket.Abort();
        await Task.WhenAll(receiving);
    }

    private async Task Play(int match, ClientWebSocket[] pair, int swap, int cascade, DateTime until, CancellationToken stop)
    {
        try
        {
            await Pace.PlayAsync(match, until, async (side, isCascade) =>
            {
                var frame = new byte[isCascade ? cascade : swap];
                // Taken before the send, so time spent in SendAsync counts towards the round trip.
                // Sender and receiver share one process, so the timestamps compare directly.
                var sent = Stopwatch.GetTimestamp();
                BinaryPrimitives.WriteInt64LittleEndian(frame, sent);
                await pair[side].SendAsync(frame, WebSocketMessageType.Binary, true, stop);
                // Reached only when SendAsync has completed; a cancelled send is not noted.
                _latencies.NoteSent(sent);
            }, stop);
        }
        catch (OperationCanceledException) { }
    }

    private async Task Receive(ClientWebSocket socket, CancellationToken stop)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer, stop);
                if (result.MessageType == WebSocketMessageType.Close) return;
                if (result.EndOfMessage) _latencies.AddSince(BinaryPrimitives.ReadInt64LittleEndian(buffer));
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    private static async Task<ClientWebSocket> OpenAsync(Uri address)
    {
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(address, CancellationToken.None);
        return socket;
    }

    private static async Task Echo(HttpContext http)
    {
        if (!http.WebSockets.IsWebSocketRequest)
        {
            http.Response.StatusCode = 400;
            return;
        }
        using var socket = await http.WebSockets.AcceptWebSocketAsync();
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer, http.RequestAborted);
                if (result.MessageType == WebSocketMessageType.Close) return;
                // Each piece goes back with its own type and end flag, so a message longer than
                // the buffer is returned in parts without being reassembled.
                await socket.SendAsync(buffer.AsMemory(0, result.Count), result.MessageType, result.EndOfMessage, http.RequestAborted);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        // Still null if RunAsync never built the server; there is then nothing to stop.
        if (_app != null) await _app.DisposeAsync();
    }
}
