using System.Net.Http.Json;
using VaultKnights.Backend.Store;
using VaultKnights.Game.Online;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Hosting;

/// <summary>
/// The server stopped and started again on its store file while players search, play and save: nothing
/// hangs, nothing of the old rooms survives as a ghost, and every profile write is whole or absent.
/// </summary>
public sealed class ServerRestartTests : IAsyncLifetime
{
    private TestServer _server = null!;

    // the writers below send as fast as the server answers; the per-minute limit is not what is tested here
    public async Task InitializeAsync() =>
        _server = await TestServer.StartAsync(new() { ["VaultKnights:RequestsPerMinute"] = "1000000", [TestServer.StoreOnly] = "false" });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private static RemotePhone Searching(TestServer server, List<string> failures)
    {
        var phone = new RemotePhone(server.Address, TimeSpan.FromSeconds(5));
        phone.Rooms.JoinRandomFailed += failures.Add;
        var signIn = phone.Auth.SignInAnonymously();
        phone.Rooms.Connect();
        Assert.True(phone.RunUntil(() => phone.Rooms.IsConnectedAndReady && signIn.IsComplete));
        return phone;
    }

    private static readonly Dictionary<string, RoomValue> Arena = new() { [NetworkManager.ArenaKey] = 3 };

    private static void Search(RemotePhone phone, List<string> failures)
    {
        var before = failures.Count;
        phone.Rooms.JoinRandomRoom(Arena, 2);
        Assert.True(phone.RunUntil(() => phone.Rooms.InRoom || failures.Count > before));
        if (phone.Rooms.InRoom) return;
        // nobody waits in that arena yet: open a room there and wait in it, as the match button does
        phone.Rooms.CreateRoom(NetworkManager.SearchRoomPrefix + Guid.NewGuid().ToString("N"), new RoomOptions<RoomValue> { MaxPlayers = 2, Properties = Arena, LobbyKeys = [.. Arena.Keys] });
        Assert.True(phone.RunUntil(() => phone.Rooms.InRoom));
    }

    [Fact]
    public async Task A_search_in_flight_fails_as_a_disconnect_and_searching_again_after_the_restart_meets_a_new_opponent()
    {
        List<string> failuresA = [], failuresB = [];
        using var a = Searching(_server, failuresA);
        Search(a, failuresA);
        Assert.Equal(1, a.Rooms.CurrentRoom!.PlayerCount);

        await _server.RestartAsync();
        Assert.True(a.RunUntil(() => !a.Rooms.IsConnected));
        Assert.StartsWith("disconnected ", a.Events[^1]);
        Assert.Null(a.Rooms.CurrentRoom);

        // B arrives after the restart: A's old room is gone, so B waits alone until A searches again
        using var b = Searching(_server, failuresB);
        Search(b, failuresB);
        Assert.Equal(["NoMatchFound"], failuresB);
        a.Rooms.Connect();
        Assert.True(a.RunUntil(() => a.Rooms.IsConnectedAndReady));
        Search(a, failuresA);
        Assert.True(b.RunUntil(() => b.Rooms.CurrentRoom?.PlayerCount == 2));
        Assert.Equal(b.Rooms.CurrentRoom!.Name, a.Rooms.CurrentRoom!.Name);
    }

    [Fact]
    public async Task Profile_writes_racing_the_restart_are_each_whole_or_absent_and_none_that_succeeded_is_lost()
    {
        const int writers = 4;
        var accounts = new List<(string UserId, HttpClient Http)>();
        for (var i = 0; i < writers; i++)
        {
            var (userId, token) = await RawClient.SignInAsync(_server);
            accounts.Add((userId, _server.Client(token)));
        }

        // each writer sets two fields of its profile in one update, counting up, until the server goes away
        var stop = new CancellationTokenSource();
        var confirmed = new int[writers];
        var attempted = new int[writers];
        var writing = accounts.Select((account, w) => Task.Run(async () =>
        {
            for (var n = 1; !stop.IsCancellationRequested; n++)
            {
                attempted[w] = n;
                var update = new Dictionary<string, int> { ["Gold"] = n, ["Knights/3/K_Piece"] = n };
                try
                {
                    var response = await account.Http.PatchAsJsonAsync($"tree/UserData/{account.UserId}", update);
                    if (!response.IsSuccessStatusCode) return;
                    confirmed[w] = n;
                }
                catch (HttpRequestException) { return; }
            }
        })).ToArray();

        while (confirmed.Min() < 20 && !writing.Any(t => t.IsCompleted)) await Task.Delay(5);
        Assert.True(confirmed.Min() >= 20, "a writer stopped before the restart");
        await _server.RestartAsync();
        stop.Cancel();
        await Task.WhenAll(writing);

        var store = _server.Services.GetRequiredService<JsonTreeStore>();
        for (var w = 0; w < writers; w++)
        {
            var node = $"UserData/{accounts[w].UserId}";
            var gold = store.Read(TreePath.Parse($"{node}/Gold"))!.GetValue<int>();
            var piece = store.Read(TreePath.Parse($"{node}/Knights/3/K_Piece"))!.GetValue<int>();
            Assert.Equal(gold, piece);
            Assert.InRange(gold, confirmed[w], attempted[w]);
            accounts[w].Http.Dispose();
        }
    }
}
