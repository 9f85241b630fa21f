/*
 * Builds the shop panel in a lobby strip and keeps its box key gauges in step with the player's
 * keys. Build creates the component and its scroll content before the sections, because every
 * section is parented to that content, and adds the purchase popups last. Start then fills in the
 * values and subscribes to the day change and the tutorial. After that the panel is driven from
 * outside: RefreshInfo redraws the gauges, while ResetPanel and PointShowPanel move the scroll.
 * Cards change nothing themselves; a tap only opens the matching popup.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Tables;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// The shop panel: a list of the daily offers, the box section (boxes of three grades opened with keys of their kind or diamonds)
/// and the gold section (gold packs bought with diamonds). Every purchase is paid, granted and saved by the rewards.
/// </summary>
public sealed partial class UI_Shop : LobbyPanel
{
    public enum ShopItemType { Daily = 0, Box = 1 }
    /// <summary>
    /// The numbers double as indexes into the player's keys, the key prices, the box names and the
    /// gauges, so the order here must match all of them.
    /// </summary>
    public enum BoxGrade { Low = 0, Middle = 1, High = 2 }

    private static readonly Vector3 _keyIMGRotValue = new(0f, 0f, -15f);

    private ScrollView _scroll = null!;
    private RectTransform _content = null!, _boxSection = null!, _goldSection = null!;
    /// <summary>
    /// Both arrays are indexed by box grade and exist only once BuildBoxSection has run;
    /// SetBoxPrice and KeyGaugeText rely on that.
    /// </summary>
    private Image[] _keyGauges = null!;
    private Text[] _keyGaugeTexts = null!;
    private int _currentItemIndex;

    private DataManager Data => Device.Get<DataManager>()!;
    private LobbyUIManager Lobby => Device.Get<LobbyUIManager>()!;

    public string KeyGaugeText(int grade) => _keyGaugeTexts[grade].Value;
    public ScrollView Scroll => _scroll;

    public static UI_Shop Build(RectTransform strip)
    {
        var rect = Full(strip, "UI_Shop");
        var panel = rect.Object.AddComponent<UI_Shop>();
        panel.myRect = rect;
        Panel(rect, Palette.Background);
        LobbyKit.LanguageText(Label(UiKit.Rect(rect, "Title", Top, V(0, -290), V(900, 120)), "", 84f, Palette.Gold), nameof(TextName.Shop));
        var viewport = UiKit.Rect(rect, "ShopList", Top, V(0, -360), V(1000, 1300));
        // With the pivot on the top edge, the y of -360 is where the list begins, whatever its
        // height. The content's pivot is the same, so it hangs down from the viewport's top.
        viewport.Pivot = new Vector2(0.5f, 1f);
        Panel(viewport, Color.Clear).RaycastTarget = true;
        viewport.Object.AddComponent<Mask>().ShowMaskGraphic = false;
        panel._content = UiKit.Rect(viewport, "Content", Top, Vector2.Zero, V(1000, 2230));
        panel._content.Pivot = new Vector2(0.5f, 1f);
        panel._scroll = viewport.Object.AddComponent<ScrollView>();
        panel._scroll.Content = panel._content;
        panel.BuildDailySection();
        panel.BuildBoxSection();
        panel.BuildGoldSection();
        panel.BuildDailyPopups();
        panel.BuildBoxPopup();
        panel.BuildGoldPopup();
        return panel;
    }

    /// <summary>
    /// Places a titled section whose upper edge lies the given distance below the content's top.
    /// The anchored y is that of the section's middle, hence the added half height: 670 and 760
    /// give -1050. The content is 2230 tall, so a section ending lower needs it enlarged; the gold
    /// section ends at 2220.
    /// </summary>
    private RectTransform Section(string name, float top, float height, string titleKey)
    {
        var section = UiKit.Rect(_content, name, Top, V(0, -top - height / 2f), V(980, height));
        Panel(section, Palette.Panel with { A = 0.9f }, 48f, Palette.SteelDark, 5f);
        var title = UiKit.Rect(section, "Title", Top, V(0, -65), V(600, 90));
        Panel(title, Palette.Side[0], 45f, Color.White, 5f);
        LobbyKit.LanguageText(Label(UiKit.Rect(title, "Text", Center, Vector2.Zero, V(580, 80)), "", 50f, outline: 4f), titleKey);
        return section;
    }

    private static readonly string[] BoxNames = [nameof(TextName.NormalSafe), nameof(TextName.RareSafe), nameof(TextName.SpecialSafe)];

    private void BuildBoxSection()
    {
        _boxSection = Section("BoxSection", 670f, 760f, nameof(TextName.ShopSafes));
        _keyGauges = new Image[3];
        _keyGaugeTexts = new Text[3];
        for (var g = 0; g < 3; g++)
        {
            // The tap handler needs its own copy: all handlers would share the loop variable,
            // which is 3 once the loop ends.
            var grade = g;
            var card = UiKit.Rect(_boxSection, $"BoxBtn{g}", Top, V(-320 + 320 * g, -400), V(300, 560));
            card.Object.Layer = InputManager.NormalLayer;
            Panel(card, Palette.Lighten(Palette.Panel with { A = 1f }, 0.08f), 40f, g == 2 ? Palette.Gold : Palette.SideLight[0], 5f);
            Button(card, () => ShowBoxPurchasePopup(grade));
            Picture(UiKit.Rect(card, "Box", Top, V(0, -150), V(250, 250)), LobbyPictures.Chest(g));
            LobbyKit.LanguageText(Label(UiKit.Rect(card, "Name", Top, V(0, -310), V(290, 70)), "", 44f, outline: 4f), BoxNames[g]);
            Picture(UiKit.Rect(card, "Key", Bottom, V(-100, 80), V(80, 80)), Pictures.Key(g)).Object.LocalEulerAngles = _keyIMGRotValue;
            _keyGauges[g] = LobbyKit.Gauge(card, "KeyGauge", Bottom, V(30, 80), V(190, 50), Palette.SideLight[0]);
            _keyGaugeTexts[g] = Label(UiKit.Rect(card, "KeyGaugeText", Bottom, V(30, 80), V(190, 46)), "0/0", 34f, outline: 3f);
        }
    }

    private void BuildGoldSection()
    {
        _goldSection = Section("GoldSection", 1460f, 760f, nameof(TextName.Gold));
        for (var i = 0; i < ShopTable.GoldPacks.Count; i++)
        {
            // Copied for the tap handler for the same reason as the box grade.
            var pack = i;
            // Cards are 300 wide at a step of 320, centred on -320, 0 and 320. A fourth pack would
            // land at 640, outside the 980 wide section.
            var card = UiKit.Rect(_goldSection, $"GoldBtn{i}", Top, V(-320 + 320 * i, -400), V(300, 560));
            card.Object.Layer = InputManager.NormalLayer;
            Panel(card, Palette.Lighten(Palette.Panel with { A = 1f }, 0.08f), 40f, Palette.Gold, 5f);
            Button(card, () => ShowGoldPurchasePopup(pack));
            // Pack i shows i + 1 overlapping coins, each 40 further right and 20 lower than the
            // last.
            for (var c = 0; c <= i; c++) Picture(UiKit.Rect(card, "Coin" + c, Top, V(-40 + 40 * c, -140 - 20 * c), V(170, 170)), Pictures.Coin);
            // The text key is put together at run time and counts from 1, so each added pack needs
            // its own GoldPrice entry.
            LobbyKit.LanguageText(Label(UiKit.Rect(card, "Name", Top, V(0, -300), V(290, 60)), "", 40f, outline: 4f), $"GoldPrice{i + 1}");
            Label(UiKit.Rect(card, "Amount", Top, V(0, -370), V(290, 70)), ShopTable.GoldPacks[i].Gold.ToString("N0"), 54f, Palette.Gold, outline: 5f);
            var price = UiKit.Rect(card, "Price", Bottom, V(0, 70), V(240, 80));
            Panel(price, Palette.Side[0], 40f, Color.White, 4f);
            Picture(UiKit.Rect(price, "Dia", new Vector2(0f, 0.5f), V(40, 0), V(70, 70)), LobbyPictures.Diamond);
            Label(UiKit.Rect(price, "Text", Center, V(30, 0), V(160, 70)), ShopTable.GoldPacks[i].Dia.ToString("N0"), 44f, outline: 4f);
        }
    }

    // ---- panel ---------------------------------------------------------------------------

    /// <summary>The shop alone listens for the server's day change, which renews the daily offers.</summary>
    protected override void Start()
    {
        // Removing a handler that is not attached does nothing, so this pair leaves one
        // subscription even if Start runs again.
        Data.OnChangeDay -= DailyItemCheck;
        Data.OnChangeDay += DailyItemCheck;
        // The event only reports later changes, so today's offers are checked once here.
        DailyItemCheck();
        SetBoxPrice();
        RefreshPopupSetting();
        // Until the player is past the last lobby step, a running tour can open the low box's
        // popup and then buy with keys, through the same methods the shop uses.
        if (Data.User_Data.TutorialNum <= LobbyTutorial.LastStep && LobbyTutorial.instance is { } tour)
        {
            tour.OnLobbyTuto2 += () => ShowBoxPurchasePopup((int)BoxGrade.Low);
            tour.OnLobbyTuto3 += () => OnBoxPurchaseBtn(GoodsType.Key);
        }
    }

    public override void ResetPanel() => _scroll.NormalizedPosition = 1f;

    public override void RefreshInfo() => SetBoxPrice();

    public override void OnOffScroll(bool isOn) => _scroll.Vertical = isOn;

    /// <summary>1 shows the box section, 3 the gold section.</summary>
    public override void PointShowPanel(int pointPanelType)
    {
        // Any other number leaves the scroll where it is.
        var section = pointPanelType switch { 1 => _boxSection, 3 => _goldSection, _ => null };
        if (section == null) return;
        // Undoes the sum in Section to get the upper edge back: 1050 - 380 = 670 for the boxes.
        var top = -section.AnchoredPosition.Y - section.SizeDelta.Y / 2f;
        var range = _scroll.ScrollRange;
        // Position 1 is the top of the list and 0 its end. With a range of 930, the box section
        // gives 1 - 670 / 930, about 0.28, while the gold section's 1460 exceeds the range and is
        // clamped to the end. The check on the range avoids dividing by zero when nothing can
        // scroll.
        _scroll.NormalizedPosition = range <= 0f ? 1f : 1f - Math.Clamp(top / range, 0f, 1f);
    }

    /// <summary>Each box's key gauge: the keys of its kind over the keys it needs, golden when enough.</summary>
    public void SetBoxPrice()
    {
        var gauges = Device.Get<ResourceManager>()?.FillGauge;
        for (var g = 0; g < 3; g++)
        {
            var have = Data.User_Data.Keys[g];
            // The cast keeps the fraction: 3 keys of 10 give 0.3, not 0. With 12 of 10 the bar is
            // clamped to full, but the text still reads 12/10.
            var fill = (float)have / ShopTable.KeyValues[g];
            _keyGauges[g].FillAmount = Math.Clamp(fill, 0f, 1f);
            // Sprite 1 is for a full gauge and 0 for one still filling. Without both sprites the
            // old one stays, and the colour alone shows that the box can be opened.
            if (gauges is { Length: >= 2 }) _keyGauges[g].Sprite = gauges[fill >= 1f ? 1 : 0];
            _keyGauges[g].Color = fill >= 1f ? Palette.GaugeReady : Palette.SideLight[0];
            _keyGaugeTexts[g].Value = $"{have}/{ShopTable.KeyValues[g]}";
        }
    }
}
