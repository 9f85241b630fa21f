using VaultKnights.Simulation;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Rooms;

/// <summary>What a match through the server does when the server itself goes away.</summary>
public sealed class RemoteMatchTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private static string Log(SimulatedPhone phone) => $"{phone.Device.Name}:\n" + string.Join("\n", phone.Device.Log.Texts.TakeLast(40));

    // a restart on the same store ends the match the same way: the rooms lived only in the old process
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task With_the_server_stopped_mid_match_both_phones_see_the_notice_and_play_on_against_the_computer(bool restarted)
    {
        using var match = new SimulatedMatch(4, services: new ServerMatchServices(_server.Address));
        match.SignIn();
        match.Matchmake();
        var (master, guest) = match.A.Handler!.IsMatchMaster ? (match.A, match.B) : (match.B, match.A);
        Assert.True(match.Clock.RunUntil(() => guest.Handler!.IsPlayerTurn, 120));
        if (restarted) await _server.RestartAsync();
        else await _server.StopAsync();

        // each is told "ServerShutdown"; on a busy machine the socket's close can overtake that last word
        foreach (var phone in new[] { master, guest })
            Assert.True(match.Clock.RunUntil(() => phone.Device.Log.Texts.Any(t => t.StartsWith("Disconnected from the room service: ", StringComparison.Ordinal)), 2), Log(phone));
        Assert.True(_server.Log.Contains("Server stopping: 2 room connections told"));
        // the turn change never comes: each phone's watch shows the notice, then the computer takes the other side
        Assert.True(match.Clock.RunUntil(() => master.Handler!.IsAI && guest.Handler!.IsAI, 60), Log(master) + "\n" + Log(guest));
        foreach (var phone in new[] { master, guest })
            Assert.True(match.Clock.RunUntil(() => phone.IsMatchOver, 900), Log(phone));
    }
}
