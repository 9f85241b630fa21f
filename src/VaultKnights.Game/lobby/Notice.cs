using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>The notice popup: it says there is no notice, as the game posts none yet.</summary>
public sealed class Notice : Component
{
    public static RectTransform Build(RectTransform home, Action close)
    {
        var (popup, box) = LobbyKit.PopupBox(home, "NoticePopup", V(900, 900), nameof(TextName.Notice), close);
        popup.Object.AddComponent<Notice>();
        LobbyKit.LanguageText(Label(Rect(box, "Text", Center, V(0, -40), V(820, 110)), "", 56f), nameof(TextName.NoNotice));
        return popup;
    }
}
