using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;

namespace VaultKnights.Game.Lobby;

/// <summary>One of the lobby's five full-screen panels; every hook is empty unless a panel overrides it.</summary>
public class LobbyPanel : Component
{
    /// <summary>The panel's rectangle in the strip.</summary>
    public RectTransform myRect = null!;

    public virtual void FirstSetPanel() { }

    /// <summary>The panel is about to be shown by a bar press or a swipe.</summary>
    public virtual void ResetPanel() { }

    /// <summary>Profile values changed.</summary>
    public virtual void RefreshInfo() { }

    /// <summary>Shows a given section of the panel.</summary>
    public virtual void PointShowPanel(int pointPanelType) { }

    /// <summary>Switches the panel's vertical list scrolling on or off.</summary>
    public virtual void OnOffScroll(bool isOn) { }

    public RectTransform Rect() => myRect;
}
