using VaultKnights.Game.Board;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Scenes;

/// <summary>
/// The kinds of the board scene's components. A match and the board sandbox use the standard ones; the scripted
/// tutorial puts its twins in their places.
/// </summary>
public sealed record BoardKinds
{
    public Func<Safe>? Safe { get; init; }

    /// <summary>The rope timers beside a match's board.</summary>
    public bool Ropes { get; init; } = true;
    public Func<GameManager> Manager { get; init; } = () => new GameManager();
    public Func<GameHandler> Handler { get; init; } = () => new GameHandler { IsPlayerTurn = true, IsAI = true };
    public Func<TouchManager> Touch { get; init; } = () => new TouchManager();
    public Func<BulletManager> Bullets { get; init; } = () => new BulletManager();
    public Func<ElementsController> Board { get; init; } = () => new ElementsController();
}
