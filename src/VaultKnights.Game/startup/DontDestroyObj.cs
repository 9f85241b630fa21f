using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Startup;

/// <summary>Keeps its object alive across scene changes.</summary>
public sealed class DontDestroyObj : Component
{
    protected override void Awake() => Object.KeepAcrossScenes = true;
}
