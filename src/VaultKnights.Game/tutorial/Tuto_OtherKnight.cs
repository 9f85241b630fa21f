using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Tutorial;

/// <summary>Marks the tutorial opponent's knight, the scene's second knight.</summary>
public sealed class Tuto_OtherKnight : Component
{
}
