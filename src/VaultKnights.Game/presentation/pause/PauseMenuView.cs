/*
 * Builds the pause menu's canvas once and from then on only switches its layers and rewrites its
 * texts. Build lays out a menu layer and, over it, a question layer, both hidden and with empty
 * labels. PauseMenu then attaches the click handlers, and calls Relabel before Show when it opens,
 * so no blank label appears. It decides what is open or asked; nothing here keeps that state.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Presentation.Pause;

/// <summary>
/// The pause menu's picture: a shade over the screen that catches every touch, a card with the title, the settings,
/// Resume and "Leave match" (or "Quit game"), and the leave question on top with what leaving costs.
/// </summary>
public sealed class PauseMenuView : Component
{
    /// <summary>
    /// Above the win shower's canvas (50) and below the ad notice (900).
    /// </summary>
    public const int SortOrder = 200;
    private const float CardWidth = 900f;

    /// <summary>
    /// Filled in by Build alone; a view added with a bare AddComponent would hold nulls here.
    /// </summary>
    private RectTransform _menu = null!;
    private RectTransform _question = null!;
    private Text _title = null!, _resumeLabel = null!, _leaveOrQuitLabel = null!;
    private Text _askTitle = null!, _cost = null!, _confirmLabel = null!, _keepLabel = null!;

    public SettingsPanel Settings { get; private set; } = null!;
    public Button Resume { get; private set; } = null!;
    public Button LeaveOrQuit { get; private set; } = null!;
    public Button ConfirmLeave { get; private set; } = null!;
    public Button KeepPlaying { get; private set; } = null!;

    /// <summary>The cost shown in the leave question.</summary>
    public string CostText => _cost.Value;

    public string TitleText => _title.Value;

    internal static PauseMenuView Build(Device device)
    {
        var canvas = Canvas.Create(device, "PauseMenu", SortOrder);
        var root = canvas.Object.GetComponent<RectTransform>()!;
        var view = canvas.Object.AddComponent<PauseMenuView>();

        view._menu = Full(root, "Menu");
        Panel(view._menu, Palette.Dim).RaycastTarget = true;
        var card = Rect(view._menu, "Card", Center, V(0, 0), V(CardWidth, 1280));
        Panel(card, Palette.BoardPlate, 44f, Palette.PanelOutline, 6f);
        view._title = Label(Rect(card, "Title", Top, V(0, -110), V(CardWidth - 80, 120)), "", 84f, Palette.Gold);
        // Four rows of 140 make a box 560 high; its centre at -220 - 280 = -500 puts its top edge
        // at -220, under the title. A fifth row in SettingsPanel would need both factors changed,
        // and room above Resume.
        var rows = Rect(card, "Settings", Top, V(0, -220 - 2 * SettingsPanel.RowHeight), V(CardWidth - 80, 4 * SettingsPanel.RowHeight));
        view.Settings = SettingsPanel.Build(rows, CardWidth - 80);
        (view.Resume, view._resumeLabel) = WideButton(card, "ResumeButton", -330, Palette.Side[0]);
        (view.LeaveOrQuit, view._leaveOrQuitLabel) = WideButton(card, "LeaveButton", -500, Palette.Side[1]);

        view._question = Full(root, "Question");
        // This second shade covers the menu's own buttons, so only the two answers can be pressed
        // while the question is up.
        Panel(view._question, Palette.Dim).RaycastTarget = true;
        var ask = Rect(view._question, "Card", Center, V(0, 0), V(860, 720));
        Panel(ask, Palette.PanelLight, 44f, Palette.PanelOutline, 6f);
        view._askTitle = Label(Rect(ask, "Title", Top, V(0, -110), V(780, 110)), "", 70f, Palette.TextDark, outline: 0f);
        view._cost = Label(Rect(ask, "Cost", Center, V(0, 40), V(760, 240)), "", 50f, Palette.Ink, outline: 0f);
        view._cost.Wrap = true;
        (view.ConfirmLeave, view._confirmLabel) = HalfButton(ask, "ConfirmLeaveButton", -195, Palette.Side[1]);
        (view.KeepPlaying, view._keepLabel) = HalfButton(ask, "KeepPlayingButton", 195, Palette.Side[0]);

        view.Show(open: false, asking: false);
        return view;
    }

    /// <summary>
    /// Only the two layers are switched, not the canvas object: PauseMenu sits on that object and
    /// listens for Escape there while the menu is closed.
    /// </summary>
    internal void Show(bool open, bool asking)
    {
        _menu.Object.SetActive(open);
        _question.Object.SetActive(open && asking);
    }

    internal void ShowCost(string cost) => _cost.Value = cost;

    /// <summary>
    /// Every text in the current language; the title says whether a match stands still or goes on behind the menu,
    /// and the last button leaves a match or quits elsewhere.
    /// </summary>
    internal void Relabel(bool inMatch, bool standsStill)
    {
        // Outside a match standsStill is not looked at: the tutorial stands still, yet its title
        // is the settings one.
        _title.Value = Say(!inMatch ? TextName.Setting : standsStill ? TextName.Pause : TextName.MatchGoesOn);
        _resumeLabel.Value = Say(TextName.Resume);
        _leaveOrQuitLabel.Value = Say(inMatch ? TextName.LeaveMatch : TextName.QuitGame);
        _askTitle.Value = Say(TextName.LeaveAsk);
        _confirmLabel.Value = Say(TextName.Leave);
        _keepLabel.Value = Say(TextName.KeepPlaying);
        // Refresh does not raise Changed, so relabelling in answer to Changed cannot loop.
        Settings.Refresh();
    }

    private string Say(TextName key) => SettingsPanel.Say(Device, key);

    private static (Button, Text) WideButton(RectTransform card, string name, float y, Color colour)
    {
        var rect = Rect(card, name, Center, V(0, y), V(700, 130));
        Panel(rect, colour, 40f, Palette.PanelOutline, 5f);
        return (UiKit.Button(rect, () => { }), Label(Full(rect, "Label"), "", 56f));
    }

    /// <summary>
    /// With x at -195 and 195 and a width of 360, the pair leaves a 30 gap in the middle.
    /// </summary>
    private static (Button, Text) HalfButton(RectTransform card, string name, float x, Color colour)
    {
        var rect = Rect(card, name, Bottom, V(x, 120), V(360, 130));
        Panel(rect, colour, 40f, Palette.PanelOutline, 5f);
        return (UiKit.Button(rect, () => { }), Label(Full(rect, "Label"), "", 50f));
    }
}
