namespace VaultKnights.Game.Tests.Online;

/// <summary>Base of the tests that start players on a fresh cloud and room registry, freed after each test.</summary>
public abstract class MatchmakingTests : IDisposable
{
    private MatchmakingHarness? _fixture;

    /// <summary>Signs the players in and connects them; a fixture started earlier in the same test is freed.</summary>
    private protected MatchmakingHarness Start(params (string Name, int Rating)[] players)
    {
        _fixture?.Dispose();
        return _fixture = new MatchmakingHarness(players);
    }

    public void Dispose()
    {
        _fixture?.Dispose();
        GC.SuppressFinalize(this);
    }
}
