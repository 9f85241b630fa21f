/*
 * Puts together a popup with a title and one fixed no-mail text; Build makes it under the given
 * parent, hands the close action to the popup box and returns the root to the caller.
 */
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>The mailbox popup: empty, as no mail is sent to players yet.</summary>
public sealed class MailBox : Component
{
    public static RectTransform Build(RectTransform home, Action close)
    {
        var (popup, box) = LobbyKit.PopupBox(home, "MailBoxPopup", V(900, 900), nameof(TextName.MailBox), close);
        popup.Object.AddComponent<MailBox>();
        LobbyKit.LanguageText(Label(Rect(box, "Text", Center, V(0, -40), V(820, 110)), "", 56f), nameof(TextName.NoMail));
        return popup;
    }

    /// <summary>
    /// Writes a log line and nothing else: no mail is read here, so the text set in Build stays.
    /// </summary>
    protected override void Start() => Log.Info("MailBox Popup, Load Mail Data from DB");
}
