using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Wire;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Rooms;

/// <summary>A player whose network goes silent, closing nothing: both ends notice through the keep-alive, within the game's watch.</summary>
public sealed class KeepAliveTests : IAsyncLifetime
{
    /// <summary>How long the match waits for the other device before the computer takes over.</summary>
    private const double GameWatchSeconds = 10;

    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void The_keep_alive_gives_up_on_a_silent_peer_before_the_games_watch_does() =>
        Assert.True((RoomWire.KeepAliveInterval + RoomWire.KeepAliveTimeout).TotalSeconds < GameWatchSeconds);

    [Fact]
    public void A_connection_whose_network_goes_silent_is_dropped_at_both_ends()
    {
        using var proxy = new FreezingProxy(_server.Address);
        using var phone = new RemotePhone(proxy.Address, TimeSpan.FromSeconds(5));
        var signIn = phone.Auth.SignInAnonymously();
        phone.Rooms.Connect();
        Assert.True(phone.RunUntil(() => phone.Rooms.IsConnectedAndReady && signIn.IsComplete));
        phone.Rooms.CreateRoom("Room7", new RoomOptions<RoomValue> { MaxPlayers = 2 });
        Assert.True(phone.RunUntil(() => phone.Rooms.InRoom));

        proxy.Freeze();

        // bounded well past the keep-alive; the bound is a hang guard, not the figure (the figure is the sum above)
        Assert.True(phone.RunUntil(() => phone.Events.Any(e => e.StartsWith("disconnected", StringComparison.Ordinal)), seconds: 30));
        Assert.True(phone.RunUntil(() => _server.Log.Contains(" closed"), seconds: 30));
    }
}
