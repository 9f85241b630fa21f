/*
 * Puts two raw socket clients into one room, cuts the guest's connection in mid-match and checks
 * which account can take the kept seat with Rejoin. Both tests start from CutOffMidMatchAsync,
 * which returns only once the master has been told that the guest left, so a Rejoin cannot run
 * ahead of the server noticing the loss. They then compare the events received by the client
 * asking for the seat with those received by the master.
 */
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Wire;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Rooms;

/// <summary>A connection cut off mid-match leaves its seat kept on the server; only its own account takes it back.</summary>
public sealed class SeatRejoinTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private async Task<(string User, string Token)> PlayerAsync()
    {
        var (user, token) = await RawClient.SignInAsync(_server);
        // The name takes the first six characters of the account id, so a shorter id would throw
        // here.
        _server.SeedProfile(user, new UserData { UserName = "P" + user[..6], Rating = 1000 });
        return (user, token);
    }

    /// <summary>Two players in room "Duel" whose master moved it to the match; the guest's connection is then cut off.</summary>
    private async Task<(RawClient Master, (string User, string Token) Guest)> CutOffMidMatchAsync()
    {
        var master = await RawClient.ConnectAsync(_server, (await PlayerAsync()).Token);
        var guestAccount = await PlayerAsync();
        var guest = await RawClient.ConnectAsync(_server, guestAccount.Token, guestAccount.User);
        await master.SendAsync(nameof(IRoomHub.Create), "Duel", new WireRoomOptions(2, true, true, new Dictionary<string, WireValue>(), []));
        await master.SettleAsync();
        // The guest asks with the same empty properties and the same 2 that the room was created
        // with, so the create has to be settled before this call.
        await guest.SendAsync(nameof(IRoomHub.JoinRandom), new Dictionary<string, WireValue>(), 2);
        await guest.SettleAsync();
        await master.SendAsync(nameof(IRoomHub.LoadScene), "Main");
        await master.SettleAsync();
        await guest.DisposeAsync(); // the socket is torn down as a killed game's is
        // The server notices the dead socket in its own time, so this polls up to 500 times at 10
        // ms, about five seconds, and the assert below turns running out into a failure.
        for (var i = 0; i < 500 && !master.Received(nameof(IRoomHubClient.PlayerLeft)); i++) await Task.Delay(10);
        Assert.True(master.Received(nameof(IRoomHubClient.PlayerLeft)));
        return (master, guestAccount);
    }

    [Fact]
    public async Task The_same_account_back_on_a_new_connection_takes_its_seat_and_plays_on()
    {
        var (master, guest) = await CutOffMidMatchAsync();
        await using var back = await RawClient.ConnectAsync(_server, guest.Token, guest.User);

        await back.SendAsync(nameof(IRoomHub.Rejoin), "Duel");
        await back.SettleAsync();
        // The master hears of the return over its own connection, so settling the returning client
        // alone would not do for the count below.
        await master.SettleAsync();

        var joined = back.Events.Single(e => e.Name == nameof(IRoomHubClient.JoinedRoom));
        // The guest was actor 2 and must come back under that number, not as a newly numbered
        // player.
        Assert.Equal(2, Convert.ToInt32(joined.Args[1]));
        // actor 2 entered twice: when the guest first joined and when it came back
        Assert.Equal(2, master.Events.Count(e => e.Name == nameof(IRoomHubClient.PlayerEntered) && Convert.ToInt32(e.Args[0]) == 2));
        // A call that reaches the master shows that the returned client takes part in the room
        // again and is not merely listed in it.
        await back.SendAsync(nameof(IRoomHub.Send), (int)CallTarget.Others, 2, "TurnCheck", Array.Empty<WireValue>());
        await back.SettleAsync();
        await master.SettleAsync();
        Assert.Contains(master.Events, e => e.Name == nameof(IRoomHubClient.CallReceived) && (string)e.Args[2]! == "TurnCheck");
        await master.DisposeAsync();
    }

    [Fact]
    public async Task Another_account_is_refused_the_seat_and_seated_nowhere()
    {
        var (master, _) = await CutOffMidMatchAsync();
        var other = await PlayerAsync();
        await using var stranger = await RawClient.ConnectAsync(_server, other.Token, other.User);

        await stranger.SendAsync(nameof(IRoomHub.Rejoin), "Duel");
        await stranger.SettleAsync();
        await master.SettleAsync();

        Assert.Contains(stranger.Events, e => e.Name == nameof(IRoomHubClient.RejoinFailed) && (string)e.Args[0]! == "NoKeptSeat");
        Assert.False(stranger.Received(nameof(IRoomHubClient.JoinedRoom)));
        Assert.Single(master.Events, e => e.Name == nameof(IRoomHubClient.PlayerEntered)); // the guest's first join only
        await master.DisposeAsync();
    }
}
