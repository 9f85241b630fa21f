using VaultKnights.Testing.Display;

namespace VaultKnights.Game.Tests.Presentation;

/// <summary>Every test class of this project that renders joins this collection and shares its one window.</summary>
[CollectionDefinition(Name)]
public sealed class GameWindowCollection : ICollectionFixture<GameWindowFixture>
{
    public const string Name = "Game window";
}
