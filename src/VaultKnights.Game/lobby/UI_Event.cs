/*
 * Builds the lobby's events panel entirely in code: a title, a board with a gift picture and a
 * line of text, with no state or input handling of its own. Build is the only entry point and
 * returns the finished component.
 */
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>The events panel: a board with no events on it, since none are run in this game yet.</summary>
public sealed class UI_Event : LobbyPanel
{
    public static UI_Event Build(RectTransform strip)
    {
        var rect = Full(strip, "UI_Event");
        var panel = rect.Object.AddComponent<UI_Event>();
        panel.myRect = rect;
        Panel(rect, Palette.Background);
        // The label is created empty because LanguageText supplies its words from the key, so a
        // new title needs a new key rather than a literal here.
        LobbyKit.LanguageText(Label(UiKit.Rect(rect, "Title", Top, V(0, -290), V(900, 120)), "", 84f, Palette.Gold), nameof(TextName.Event));
        var board = UiKit.Rect(rect, "Board", Center, V(0, 40), V(900, 900));
        Panel(board, Palette.Panel, 56f, Palette.SteelDark, 6f);
        Picture(UiKit.Rect(board, "Gift", Center, V(0, 120), V(300, 300)), LobbyPictures.BarIcon(3));
        LobbyKit.LanguageText(Label(UiKit.Rect(board, "Text", Center, V(0, -160), V(820, 110)), "", 56f), nameof(TextName.NoNotice));
        return panel;
    }
}
