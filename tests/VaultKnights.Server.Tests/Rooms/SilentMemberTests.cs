using System.Net.WebSockets;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Wire;
using VaultKnights.Server.Rooms;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Rooms;

/// <summary>
/// Members that never read what the room sends them: a flood of large messages fills their queues to the bound in
/// bytes, and each is cut off with a log line while the one that reads plays on.
/// </summary>
public sealed class SilentMemberTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync(new()
    {
        ["VaultKnights:MaxBacklogBytes"] = "65536",
        ["VaultKnights:HubCallsPerSecond"] = "100000",
        ["VaultKnights:HubCallBurst"] = "100000",
    });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private RoomMembers Members => _server.Services.GetRequiredService<RoomMembers>();

    [Fact]
    public async Task Seven_silent_members_of_a_flooded_room_are_dropped_and_the_reading_one_goes_on()
    {
        var arena = new Dictionary<string, WireValue> { ["arena"] = WireValue.From(5) };
        await using var reader = await RawClient.ConnectAsync(_server);
        await reader.SendAsync(nameof(IRoomHub.Create), "Flooded", new WireRoomOptions(8, true, true, arena, ["arena"]));
        await reader.SettleAsync();
        var silent = new List<ClientWebSocket>();
        for (var i = 0; i < 7; i++)
        {
            var (_, token) = await RawClient.SignInAsync(_server);
            var socket = await RawClient.OpenAsync(_server, token);
            await socket.SendAsync(RoomFrame.Encode(nameof(IRoomHub.JoinRandom), arena, 8), WebSocketMessageType.Text, true, CancellationToken.None);
            silent.Add(socket); // never read from
        }
        for (var i = 0; i < 500 && Members.Registry.FindRoom("Flooded")!.Actors.Count < 8; i++) await Task.Delay(10);
        Assert.Equal(8, Members.Registry.FindRoom("Flooded")!.Actors.Count);

        // about 29 KB a message, relayed to the seven who do not read, until each is cut off (bounded either way)
        var payload = Enumerable.Repeat(WireValue.From(Enumerable.Repeat(123456, 512).ToArray()), 8).ToArray();
        for (var sent = 0; sent < 4000 && Members.Count > 1; sent++)
        {
            await reader.SendAsync(nameof(IRoomHub.Send), (int)CallTarget.Others, 7, "Flood", payload);
            if (sent % 50 == 49) await reader.SettleAsync();
        }
        for (var i = 0; i < 500 && Members.Count > 1; i++) await Task.Delay(10);

        Assert.Equal(1, Members.Count);
        Assert.Equal(7, _server.Log.Count("bytes behind"));
        Assert.Single(Members.Registry.FindRoom("Flooded")!.Actors);
        await reader.SettleAsync();
        Assert.False(reader.IsClosed);
        Assert.Equal(7, reader.Events.Count(e => e.Name == nameof(IRoomHubClient.PlayerLeft)));
        foreach (var socket in silent) socket.Dispose();
    }
}
