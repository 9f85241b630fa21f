using VaultKnights.Simulation;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Rooms;

/// <summary>
/// A phone whose connection stays lost past the resume window loses its socket too, so the server ends its session,
/// keeps its seat, and the player's "Back to the match" takes it back.
/// </summary>
public sealed class ServerLongDropTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync(new() { ["VaultKnights:RequestsPerMinute"] = "100000" });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void A_long_drop_through_the_server_is_rejoined_and_finishes_in_step()
    {
        using var match = new SimulatedMatch(1, services: new ServerMatchServices(_server.Address), longDrop: new LongDrop(ALoses: true, AtSecond: 15, Seconds: 25));
        var result = match.Run();
        Assert.Null(result.Desync);
        Assert.Null(result.Failure);
        Assert.True(result.LongDrop!.Rejoined, $"refused: {result.LongDrop.Refusal}");
        Assert.NotNull(result.MasterWon);
    }
}
