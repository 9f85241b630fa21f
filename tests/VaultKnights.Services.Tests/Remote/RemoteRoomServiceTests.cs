/*
 * Drives one phone client against a server that xUnit starts before each test and disposes after
 * it, so no room or account carries over. A test asks for something through phone.Rooms or
 * phone.Auth, then runs frames with RunUntil or Device.Step until the answer has come over the
 * network. The assertions mostly read phone.Events, which lists what the room client reported in
 * order of arrival.
 */
using VaultKnights.Engine.Timing;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Services.Rooms;
using VaultKnights.Testing;

namespace VaultKnights.Services.Tests.Remote;

/// <summary>The room client's own contract over the network: when it connects, how a session ends, what a dead server does.</summary>
public sealed class RemoteRoomServiceTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void A_connection_asked_for_during_sign_in_opens_once_the_device_is_signed_in()
    {
        using var phone = new RemotePhone(_server.Address);
        phone.Rooms.Connect();
        // This frame gives an early connection the chance to show; without it the empty event list
        // would prove nothing.
        phone.Device.Step(VirtualClock.FrameSeconds);
        Assert.Empty(phone.Events);
        Assert.False(phone.Rooms.IsConnected);

        phone.Auth.SignInAnonymously();
        Assert.True(phone.RunUntil(() => phone.Rooms.IsConnectedAndReady));
        Assert.Equal(["connected"], phone.Events);
    }

    [Fact]
    public void A_disconnect_the_device_asks_for_is_reported_once_with_its_own_reason_and_a_new_connection_works()
    {
        using var phone = new RemotePhone(_server.Address);
        var signIn = phone.Auth.SignInAnonymously();
        phone.Rooms.Connect();
        Assert.True(phone.RunUntil(() => phone.Rooms.IsConnected && signIn.IsComplete));
        phone.Rooms.CreateRoom("Mine", new RoomOptions<RoomValue>());
        Assert.True(phone.RunUntil(() => phone.Rooms.InRoom));

        phone.Rooms.Disconnect();
        Assert.True(phone.RunUntil(() => !phone.Rooms.IsConnected));
        // One more frame would bring out a second report of the same disconnect, which the exact
        // list below would catch.
        phone.Device.Step(VirtualClock.FrameSeconds);
        Assert.Equal(["connected", "joined", "disconnected " + RoomClient.ClientDisconnectReason], phone.Events);
        Assert.Null(phone.Rooms.CurrentRoom);

        phone.Rooms.Connect();
        Assert.True(phone.RunUntil(() => phone.Rooms.IsConnected));
        Assert.Equal("connected", phone.Events[^1]);
    }

    [Fact]
    public void A_server_that_cannot_be_reached_ends_the_attempt_as_a_disconnect_within_the_time_out()
    {
        using var phone = new RemotePhone(new Uri("http://127.0.0.1:1/"), TimeSpan.FromSeconds(2));
        // The first test shows that Connect waits for a sign-in; with a token already set, the
        // attempt goes out at once and can fail.
        phone.Server.Token = "a token of an earlier run";
        phone.Rooms.Connect();

        Assert.True(phone.RunUntil(() => phone.Events.Count > 0, 10));
        // Assert.Single also fails on a second event, so the failed attempt must be reported
        // exactly once.
        Assert.StartsWith("disconnected ConnectFailed", Assert.Single(phone.Events));
        var calls = new List<string>();
        phone.Rooms.JoinRandomFailed += calls.Add;
        phone.Rooms.JoinRandomRoom(new Dictionary<string, RoomValue>(), 2);
        phone.Device.Step(VirtualClock.FrameSeconds);
        Assert.Equal(["NotConnected"], calls);
    }
}
