using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Match;

/// <summary>A damage bullet of the pool; it only flies and shows, the board has already counted its damage.</summary>
public class Bullet : Component
{
}
