using System.Diagnostics;
using System.Net.Http.Json;
using System.Net.WebSockets;
using VaultKnights.Protocol.Wire;

namespace VaultKnights.ServerLoad;

/// <summary>
/// A room of 8 where 7 members never read: one member relays messages of about 29 KB at the server's call limit
/// for the given time, and the server process's memory is sampled every second, through the silent members'
/// drop and for a while after the flood stops. Loopback only; bounded in time and messages.
/// </summary>
public static class FloodRun
{
    private const int Silent = 7;
    private static readonly TimeSpan After = TimeSpan.FromSeconds(10);

    public static async Task RunAsync(TimeSpan duration, string? serverBuild)
    {
        await using var server = await ServerProcess.StartAsync(serverBuild);
        var entered = 0;
        var left = 0;
        var refused = 0;
        await using var reader = await LoadClient.ConnectAsync(server.Address, (name, _) =>
        {
            if (name == nameof(IRoomHubClient.PlayerEntered)) Interlocked.Increment(ref entered);
            if (name == nameof(IRoomHubClient.PlayerLeft)) Interlocked.Increment(ref left);
            if (name == nameof(IRoomHubClient.Refused)) Interlocked.Increment(ref refused);
        });
        var arena = new Dictionary<string, WireValue> { ["arena"] = WireValue.From(1) };
        var joined = reader.Expect(nameof(IRoomHubClient.JoinedRoom));
        await reader.SendAsync(nameof(IRoomHub.Create), "flood", new WireRoomOptions(8, true, true, arena, ["arena"]));
        await joined;
        var silent = new List<ClientWebSocket>();
        for (var i = 0; i < Silent; i++) silent.Add(await SilentMemberAsync(server.Address, arena));
        for (var i = 0; i < 300 && Volatile.Read(ref entered) < Silent; i++) await Task.Delay(10);

        var payload = Enumerable.Repeat(WireValue.From(Enumerable.Repeat(123456, 512).ToArray()), 8).ToArray();
        var bytes = RoomFrame.Encode(nameof(IRoomHub.Send), 1, 7, "Flood", payload).Length;
        var start = server.Memory.WorkingSet;
        Console.WriteLine($"{Volatile.Read(ref entered)} silent members seated; messages of {bytes / 1024.0:F1} KB for {duration.TotalSeconds:F0} s; server at {MB(start)} MB");
        Console.WriteLine("   s   server MB   members left   relayed/refused");
        var clock = Stopwatch.StartNew();
        var sent = 0;
        var peak = start;
        var nextSample = TimeSpan.FromSeconds(1);
        while (clock.Elapsed < duration + After)
        {
            if (clock.Elapsed < duration)
            {
                await reader.SendAsync(nameof(IRoomHub.Send), 1, 7, "Flood", payload);
                sent++;
                await Task.Delay(4); // about the server's default call limit of 200 a second
            }
            else await Task.Delay(50);
            if (clock.Elapsed < nextSample) continue;
            var memory = server.Memory.WorkingSet;
            peak = Math.Max(peak, memory);
            Console.WriteLine($"{clock.Elapsed.TotalSeconds,4:F0}   {MB(memory),9}   {Volatile.Read(ref left),12}   {sent - Volatile.Read(ref refused)}/{Volatile.Read(ref refused)}");
            nextSample += TimeSpan.FromSeconds(1);
        }
        Console.WriteLine($"server memory: {MB(start)} MB at the start, {MB(peak)} MB at most, {MB(server.Memory.WorkingSet)} MB at the end; {Volatile.Read(ref left)} of {Silent} silent members dropped");
        foreach (var socket in silent) socket.Dispose();
    }

    private static async Task<ClientWebSocket> SilentMemberAsync(Uri address, Dictionary<string, WireValue> arena)
    {
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
        var response = await http.PostAsync("auth/guest", null);
        response.EnsureSuccessStatusCode();
        var guest = (await response.Content.ReadFromJsonAsync<Guest>())!;
        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Authorization", $"Bearer {guest.Token}");
        await socket.ConnectAsync(RoomWire.SocketAddress(address), CancellationToken.None);
        await socket.SendAsync(RoomFrame.Encode(nameof(IRoomHub.JoinRandom), arena, 8), WebSocketMessageType.Text, true, CancellationToken.None);
        return socket; // never read from again
    }

    private static long MB(long bytes) => bytes / (1024 * 1024);

    private sealed record Guest(string UserId, string Token);
}
