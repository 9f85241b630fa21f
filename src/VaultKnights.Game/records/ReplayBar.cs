using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Publisher;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Records;

/// <summary>
/// What a replay shows over its match: a plate at the top left, over the opponent's rope (the turn timer and the
/// players' plates stay in sight), with "Replay" and the speed (or "Paused"), the settled actions so far of those
/// recorded, and the keys; a card in the middle when the replay departs from its record or is over.
/// </summary>
public sealed class ReplayBar : Component
{
    public const int SortOrder = 150;
    private const float PlateWidth = 700f, PlateHeight = 140f;

    private Text _state = null!, _progress = null!, _keys = null!, _cardTitle = null!, _cardText = null!;
    private RectTransform _card = null!;
    private Image _cardPanel = null!;

    public static ReplayBar Build(Device device)
    {
        var canvas = Canvas.Create(device, nameof(ReplayBar), SortOrder);
        // Made before the match scene opens, and kept over it.
        canvas.Object.KeepAcrossScenes = true;
        var root = canvas.Object.GetComponent<RectTransform>()!;
        var bar = canvas.Object.AddComponent<ReplayBar>();
        var plate = Rect(root, "Plate", V(0, 1), V(PlateWidth / 2 + 10, -PlateHeight / 2 - 10), V(PlateWidth, PlateHeight));
        Panel(plate, Palette.Panel, 28f, Palette.PanelOutline, 4f);
        bar._state = Label(Rect(plate, "State", V(0, 1), V(230, -46), V(400, 64)), "", 46f, Palette.Gold, TextAlignment.Left);
        bar._progress = Label(Rect(plate, "Progress", V(1, 1), V(-130, -46), V(220, 64)), "", 40f, Palette.Text, TextAlignment.Right);
        bar._keys = Label(Rect(plate, "Keys", V(0.5f, 0), V(0, 34), V(PlateWidth - 30, 44)), "", 26f, Palette.SteelLight, outline: 0f);
        bar._card = Rect(root, "Card", Center, V(0, 0), V(940, 420));
        bar._cardPanel = Panel(bar._card, Palette.PanelLight, 40f, Palette.PanelOutline, 6f);
        bar._cardTitle = Label(Rect(bar._card, "Title", Top, V(0, -80), V(860, 90)), "", 58f, Palette.TextDark, outline: 0f);
        bar._cardText = Label(Rect(bar._card, "Text", Center, V(0, -40), V(860, 240)), "", 38f, Palette.Ink, outline: 0f);
        bar._cardText.Wrap = true;
        bar._card.Object.SetActive(false);
        return bar;
    }

    /// <summary>Shows the replay's state: its speed or pause, the settled actions so far and the recorded ones.</summary>
    public void Show(int speed, bool paused, int settled, int recorded)
    {
        _state.Value = paused ? Say(TextName.ReplayPaused) : $"{Say(TextName.ReplayTitle)}  {speed}x";
        _progress.Value = $"{settled} / {recorded}";
        _keys.Value = Say(TextName.ReplayKeys);
    }

    /// <summary>The card: where the replay departed, or that it is over and followed its record.</summary>
    public void ShowEnd(ReplayDeparture? departure, bool over)
    {
        _card.Object.SetActive(departure != null || over);
        _cardPanel.Color = departure != null ? Palette.SideLight[1] : Palette.PanelLight;
        _cardTitle.Value = departure != null ? Say(TextName.ReplayDeparts) : Say(TextName.ReplayOver);
        _cardText.Value = departure?.ToString() ?? Say(TextName.ReplayFollows);
    }

    public string StateText => _state.Value;

    private string Say(TextName key) => KitTexts.Get(Device, key);
}
