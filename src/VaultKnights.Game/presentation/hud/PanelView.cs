using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>
/// A view of one HUD component: its content is shown while the component's object is active (the match hides the
/// play panels until the first turn and at the end), and the view learns when it appears.
/// </summary>
internal abstract class PanelView : Component
{
    private bool _wasShown;

    /// <summary>Shows or hides <paramref name="content"/> with <paramref name="state"/>; true while shown.</summary>
    protected bool FollowShown(Component state, RectTransform content)
    {
        var shown = state.Object.ActiveInHierarchy;
        if (shown == _wasShown) return shown;
        _wasShown = shown;
        content.Object.SetActive(shown);
        if (shown) Appeared();
        return shown;
    }

    /// <summary>Called each time the content appears.</summary>
    protected virtual void Appeared() { }
}
