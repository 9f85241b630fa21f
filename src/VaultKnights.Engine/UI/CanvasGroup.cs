using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.UI;

/// <summary>
/// Settings for a whole subtree of UI: <see cref="Alpha"/> multiplies the alpha of everything below
/// (nested groups multiply), <see cref="Interactable"/> false disables every button below, and
/// <see cref="BlocksRaycasts"/> false lets touches pass through the subtree. A group at alpha 0 still
/// catches touches unless it stops blocking them: invisible click catchers rely on that.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
