using VaultKnights.Simulation;
using VaultKnights.Testing;
using VaultKnights.Testing.TwoPhone;

namespace VaultKnights.Server.Tests.Rooms;

/// <summary>The game's two-phone scenarios through the real server: each match signs in, saves and meets there.</summary>
public sealed class ServerTwoPhoneTests : TwoPhoneScenarios, IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync()
    {
        // nothing a phone of these scenarios did may have been refused by the server
        Assert.DoesNotContain(_server.Log.Lines, l => l.Text.Contains("refused"));
        await _server.DisposeAsync();
    }

    protected override MatchServices NewServices() => new ServerMatchServices(_server.Address);
}
