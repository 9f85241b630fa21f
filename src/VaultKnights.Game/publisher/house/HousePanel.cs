/*
 * Builds one card that serves both kinds of ad and is reused for each opening. Build lays it out
 * with empty labels; HouseAdLayer then calls Relabel at each opening, followed by ShowInterstitial
 * once or ShowCount on each frame of the countdown. The card keeps no time and decides nothing
 * about the reward: a press on its button only runs the callback given to Build.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Publisher.House;

/// <summary>The card of a house ad: the game's own promotion, the rewarded count with its bar, and the close button.</summary>
public sealed class HousePanel
{
    private Text _status = null!, _closeLabel = null!, _tag = null!, _info = null!;
    private RectTransform _bar = null!;
    private Image _barFill = null!;

    public Button CloseButton { get; private set; } = null!;

    /// <summary>The line above the button: the count, or the reward earned; empty on an interstitial.</summary>
    public string Status => _status.Value;

    public string CloseLabel => _closeLabel.Value;

    /// <summary>How much of the rewarded count has run, 0 to 1.</summary>
    public float Progress => _barFill.FillAmount;

    public static HousePanel Build(RectTransform parent, Action onClose)
    {
        var panel = new HousePanel();
        var card = Rect(parent, "HouseAdCard", Center, V(0, 0), V(900, 1280));
        Panel(card, Palette.Panel, 56f, Palette.Gold, 6f).RaycastTarget = true;
        var tag = Rect(card, "AdTag", Top, V(-330, -70), V(160, 70));
        Panel(tag, Palette.Gold, 20f);
        panel._tag = Label(Rect(tag, "Text", Center, V(0, 0), V(150, 60)), "", 38f, Palette.TextDark, outline: 0f);
        BuildArt(Rect(card, "Art", Top, V(0, -380), V(480, 480)));
        Label(Rect(card, "Title", Center, V(0, -70), V(820, 120)), "VaultKnights", 96f, Palette.Gold, outline: 8f);
        panel._info = Label(Rect(card, "Info", Center, V(0, -195), V(780, 130)), "", 46f);
        panel._info.Wrap = true;
        panel._status = Label(Rect(card, "Status", Bottom, V(0, 310), V(820, 80)), "", 52f, Palette.Text);
        panel._bar = Rect(card, "Bar", Bottom, V(0, 245), V(700, 36));
        Panel(panel._bar, Palette.HpBack, 18f, Palette.PanelOutline, 3f);
        // The fill spans the whole bar and FillAmount sets the share drawn: 0.4 shows 280 of the
        // 700 units.
        panel._barFill = Panel(Full(panel._bar, "Fill"), Palette.Gold, 18f);
        panel._barFill.FillMethod = FillMethod.Horizontal;
        var close = Rect(card, "Close", Bottom, V(0, 120), V(640, 140));
        close.Object.Layer = "Button_Normal";
        Panel(close, Palette.PanelLight, 40f, Palette.PanelOutline, 4f);
        panel._closeLabel = Label(Rect(close, "Text", Center, V(0, 0), V(600, 110)), "", 50f, Palette.TextDark, outline: 0f);
        panel.CloseButton = Button(close, onClose);
        return panel;
    }

    /// <summary>Three rows of the game's blocks, the middle row a line about to break.</summary>
    private static void BuildArt(RectTransform art)
    {
        // Indices into Palette.Blocks, by row and column, so the palette needs at least five
        // entries.
        int[,] colours = { { 1, 4, 2 }, { 3, 3, 3 }, { 2, 0, 4 } };
        for (var row = 0; row < 3; row++)
            for (var column = 0; column < 3; column++)
            {
                // Row 0 is the top one: block 0,0 sits at (-160, 160). Steps of 160 with 140-wide
                // blocks leave gaps of 20.
                var cell = Rect(art, $"Block{row}{column}", Center, V((column - 1) * 160, (1 - row) * 160), V(140, 140));
                var colour = Palette.Blocks[colours[row, column]];
                Panel(cell, row == 1 ? Palette.Lighten(colour, 0.25f) : colour, 30f, Palette.PanelOutline, row == 1 ? 8f : 4f);
            }
    }

    /// <summary>The fixed labels, in the language chosen now.</summary>
    internal void Relabel(Device device)
    {
        _tag.Value = KitTexts.Get(device, TextName.HouseAd);
        _info.Value = KitTexts.Get(device, TextName.HouseAdInfo);
    }

    internal void ShowInterstitial(string close)
    {
        // The card may still hold the text and bar of an earlier rewarded ad, so both are cleared
        // away; the fill amount itself stays as it was.
        _status.Value = "";
        _bar.Object.SetActive(false);
        _closeLabel.Value = close;
    }

    /// <summary>
    /// With 2 of 5 seconds left, the caller passes a progress of 0.6; the last call passes 1.
    /// </summary>
    internal void ShowCount(string status, string close, float progress)
    {
        _status.Value = status;
        // Brings the bar back after an interstitial has hidden it.
        _bar.Object.SetActive(true);
        _barFill.FillAmount = progress;
        _closeLabel.Value = close;
    }
}
