using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.UI;

/// <summary>The element a touch landed on: its object, the component that caught it, and the object's layer.</summary>
public readonly record struct UiHit(SceneObject Object, Component Target)
{
    public string Layer => Object.Layer;
}
