/*
 * Sells boxes for keys or diamonds and gold packs for diamonds, each through a popup that is built
 * ahead and refilled for the chosen entry. BuildBoxPopup and BuildGoldPopup must run before the
 * show methods, which write into the fields they set. The chosen entry travels from showing to
 * buying in a field: _currentItemIndex for boxes, _goldPackIndex for gold. The buy methods close
 * the popup, compare the balance with the ShopTable price, and then either show a message or hand
 * both payment and grant to RewardManager.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Tables;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>The shop's box popup (contents, key and diamond prices) and the gold pack confirmation.</summary>
public sealed partial class UI_Shop
{
    /// <summary>
    /// What a box of grade <paramref name="index"/> (0 to 2) holds, read from the draws that grant it: gold, diamonds,
    /// pieces of grade 0 to 3 knights, items. The upper bounds are the largest amounts a draw can give (gold 100 to
    /// 149, not 150; three grade-0 knights of 33 to 50 pieces each, 99 to 150 in all), so the popup promises no more.
    /// </summary>
    private static (int Min, int Max)[] BoxContentLines(int index)
    {
        // The shop counts boxes from 0 but OfGrade counts from 1, so index 0 asks for grade 1.
        var box = BoxTable.OfGrade(index + 1);
        // One range per knight rank, lowest first. With gold, diamonds and items this makes the
        // seven entries that ContentLabels names, in the same order; a new rank would need a
        // label, a letter and a wider piece range in BuildBoxPopup too.
        var pieces = Enumerable.Range(0, Define.FixedValues.RankDefaultPower.Count).Select(box.PiecesOfGrade);
        return [box.Gold, box.Dia, .. pieces, box.Items];
    }

    private static readonly string[] ContentLabels =
        [nameof(TextName.Gold), nameof(TextName.Dia), nameof(TextName.CharPiece), nameof(TextName.CharPiece), nameof(TextName.CharPiece), nameof(TextName.CharPiece), nameof(TextName.Item)];

    private RectTransform _boxPopup = null!, _goldPopup = null!;
    private Text _boxTitle = null!, _boxKeyPrice = null!, _boxDiaPriceText = null!, _goldAmount = null!, _goldPrice = null!;
    private Image _boxImage = null!, _boxKey = null!;
    private Text[] _boxInfoTexts = null!;
    /// <summary>
    /// The pack last shown. The OK button reads it when pressed, not when the popup is built, so
    /// one button serves all packs.
    /// </summary>
    private int _goldPackIndex;

    public string BoxInfoText(int line) => _boxInfoTexts[line].Value;
    /// <summary>
    /// The text key, not the translated name; it stays empty until SetBoxInfo accepts an index, and
    /// a refused index leaves it unchanged.
    /// </summary>
    public string BoxTitleKey { get; private set; } = "";

    private void BuildBoxPopup()
    {
        var (popup, box) = LobbyKit.PopupBox(myRect, "BoxPurchasePopup", V(900, 1280), nameof(TextName.PurchasePopup), () => Lobby.ClosePopupUI());
        _boxPopup = popup;
        _boxImage = Picture(UiKit.Rect(box, "Box", Top, V(0, -290), V(300, 300)), LobbyPictures.Chest(0));
        _boxTitle = Label(UiKit.Rect(box, "Name", Top, V(0, -470), V(800, 80)), "", 56f, Palette.Gold, outline: 5f);
        // Sized from the labels, so the rows built here and the rows filled by SetBoxInfo always
        // agree in number.
        _boxInfoTexts = new Text[ContentLabels.Length];
        for (var line = 0; line < _boxInfoTexts.Length; line++)
        {
            var row = UiKit.Rect(box, $"Info{line}", Top, V(0, -560 - 66 * line), V(760, 60));
            var label = Label(UiKit.Rect(row, "Label", new Vector2(0f, 0.5f), V(200, 0), V(400, 56)), "", 40f, alignment: TextAlignment.Left);
            LobbyKit.LanguageText(label, ContentLabels[line]);
            if (line is >= 2 and <= 5)
            {
                // The rank's colour and its letter: the four piece lines differ by more than their colour.
                var rank = UiKit.Rect(row, "Rank", Center, V(40, 0), V(56, 56));
                Picture(rank, LobbyPictures.Frame(line == 5)).Color = Define.FixedValues.RankColors[line - 2];
                Label(UiKit.Rect(rank, "Letter", Center, Vector2.Zero, V(56, 56)), "CBAS"[line - 2].ToString(), 38f, outline: 4f);
            }
            _boxInfoTexts[line] = Label(UiKit.Rect(row, "Value", new Vector2(1f, 0.5f), V(-140, 0), V(280, 56)), "", 42f, Palette.Gold, TextAlignment.Right);
        }
        // The button fixes only the currency; which box is bought comes from _currentItemIndex at
        // the press.
        var (keyBtn, _, _) = LobbyKit.TextButton(box, "BoxKeyBtn", Bottom, V(-200, 110), V(360, 130), "", Palette.Side[0], () => OnBoxPurchaseBtn(GoodsType.Key));
        _boxKey = Picture(UiKit.Rect(keyBtn, "Key", new Vector2(0f, 0.5f), V(70, 0), V(90, 90)), Pictures.Key(0));
        // Set once, since this image shows nothing but keys, unlike the daily popup's icon.
        _boxKey.Object.LocalEulerAngles = _keyIMGRotValue;
        _boxKeyPrice = Label(UiKit.Rect(keyBtn, "Price", Center, V(40, 0), V(220, 90)), "", 54f, outline: 5f);
        var (diaBtn, _, _) = LobbyKit.TextButton(box, "BoxDiaBtn", Bottom, V(200, 110), V(360, 130), "", Palette.GoldDark, () => OnBoxPurchaseBtn(GoodsType.Dia));
        Picture(UiKit.Rect(diaBtn, "Dia", new Vector2(0f, 0.5f), V(70, 0), V(90, 90)), LobbyPictures.Diamond);
        _boxDiaPriceText = Label(UiKit.Rect(diaBtn, "Price", Center, V(40, 0), V(220, 90)), "", 54f, outline: 5f);
    }

    private void BuildGoldPopup()
    {
        var (popup, box) = LobbyKit.PopupBox(myRect, "GoldPurchasePopup", V(820, 760), nameof(TextName.PurchasePopup), () => Lobby.ClosePopupUI());
        _goldPopup = popup;
        Picture(UiKit.Rect(box, "Coin", Top, V(0, -260), V(200, 200)), Pictures.Coin);
        _goldAmount = Label(UiKit.Rect(box, "Amount", Top, V(0, -410), V(700, 90)), "", 66f, Palette.Gold, outline: 6f);
        var price = UiKit.Rect(box, "Price", Top, V(0, -500), V(300, 80));
        Picture(UiKit.Rect(price, "Dia", new Vector2(0f, 0.5f), V(40, 0), V(70, 70)), LobbyPictures.Diamond);
        _goldPrice = Label(UiKit.Rect(price, "Text", Center, V(30, 0), V(200, 70)), "", 48f, outline: 4f);
        LobbyKit.KeyButton(box, TextName.Cancel, Bottom, V(-180, 90), V(320, 120), Palette.Steel, () => Lobby.ClosePopupUI()).Rect.Object.Name = "GoldCancelBtn";
        LobbyKit.KeyButton(box, TextName.OK, Bottom, V(180, 90), V(320, 120), Palette.Side[0], () => BuyGold(_goldPackIndex)).Rect.Object.Name = "GoldOKBtn";
    }

    // ---- boxes ---------------------------------------------------------------------------

    public void ShowBoxPurchasePopup(int index)
    {
        _currentItemIndex = index;
        // An index out of range leaves the popup closed, though _currentItemIndex already holds
        // it; BuyBoxItem checks the range again for itself.
        if (!SetBoxInfo(index)) return;
        Lobby.ShowPopupUI(_boxPopup, myRect, true);
    }

    /// <summary>The box's name, picture, prices and seven content lines; an index outside 0 to 2 shows nothing.</summary>
    public bool SetBoxInfo(int index)
    {
        if (index is < 0 or > 2)
        {
            Log.Info("Index Out");
            return false;
        }
        BoxTitleKey = BoxNames[index];
        LobbyKit.LanguageText(_boxTitle, BoxTitleKey);
        var resources = Device.Get<ResourceManager>();
        // Loaded art is used only when it covers all three grades, otherwise the drawn chest; the
        // key picture below follows the same rule.
        _boxImage.Sprite = resources?.Box is { Length: >= 3 } boxes ? boxes[index] : LobbyPictures.Chest(index);
        _boxKey.Sprite = resources?.Key is { Length: >= 3 } keys ? keys[index] : Pictures.Key(index);
        _boxKeyPrice.Value = ShopTable.KeyValues[index].ToString();
        _boxDiaPriceText.Value = ShopTable.BoxDiaPrice[index].ToString("N0");
        var contents = BoxContentLines(index);
        // Walks the text rows, so BoxContentLines must return at least that many entries or the
        // indexing throws.
        for (var line = 0; line < _boxInfoTexts.Length; line++)
        {
            var (min, max) = contents[line];
            // A fixed amount shows as one number and a range as both ends, such as "99 ~ 150" for
            // the grade-0 pieces.
            _boxInfoTexts[line].Value = min == max ? $"{min}" : $"{min} ~ {max}";
        }
        return true;
    }

    /// <summary>
    /// The cast does not check the value; the range test in BuyBoxItem does.
    /// </summary>
    public void OnBoxPurchaseBtn(GoodsType type) => BuyBoxItem(type, (BoxGrade)_currentItemIndex);

    /// <summary>Keys of the box's kind or diamonds: refused with a message when short, else paid and opened in one grant.</summary>
    public void BuyBoxItem(GoodsType type, BoxGrade grade)
    {
        var g = (int)grade;
        // Must come before the price lookup, which indexes the keys and both price tables with g.
        if (g is < 0 or > 2) return;
        var isKey = type == GoodsType.Key;
        // Each box takes its own kind of key, so keys of another grade do not count. Any type
        // other than Key is priced in diamonds.
        var (have, price) = isKey ? (Data.User_Data.Keys[g], ShopTable.KeyValues[g]) : (Data.User_Data.Dia, ShopTable.BoxDiaPrice[g]);
        // ClosePopupUI is not told which popup to close, so it runs while the box popup is open
        // and before a message can appear.
        Lobby.ClosePopupUI();
        // A balance equal to the price is enough.
        if (have < price)
        {
            if (!isKey) Log.Info("다이아 부족");
            Lobby.ShowTextPopup(isKey ? nameof(TextName.NotEnoughKeys) : nameof(TextName.NotEnoughDiamond));
            return;
        }
        var rewards = Device.Get<RewardManager>()!;
        switch (grade)
        {
            // The price goes in negated, as a change to the balance: a price of 3 is passed as -3.
            // isKey tells which balance it applies to.
            case BoxGrade.Low: rewards.GetLowSafeReward(-price, isKey); break;
            case BoxGrade.Middle: rewards.GetMiddleSafeReward(-price, isKey); break;
            default: rewards.GetHighSafeReward(-price, isKey); break;
        }
    }

    // ---- gold packs ----------------------------------------------------------------------

    public void ShowGoldPurchasePopup(int index)
    {
        // Ignores an unknown pack silently, which also keeps _goldPackIndex valid for the OK
        // button.
        if (index < 0 || index >= ShopTable.GoldPacks.Count) return;
        _goldPackIndex = index;
        _goldAmount.Value = ShopTable.GoldPacks[index].Gold.ToString("N0");
        _goldPrice.Value = ShopTable.GoldPacks[index].Dia.ToString("N0");
        Lobby.ShowPopupUI(_goldPopup, myRect, true);
    }

    /// <summary>
    /// Does not check the index itself: the popup passes one that ShowGoldPurchasePopup accepted,
    /// and any other caller must pass a valid pack or the lookup throws.
    /// </summary>
    public void BuyGold(int index)
    {
        Lobby.ClosePopupUI();
        var (gold, price) = ShopTable.GoldPacks[index];
        if (Data.User_Data.Dia < price)
        {
            Log.Info("다이아 부족");
            Lobby.ShowTextPopup(nameof(TextName.NotEnoughDiamond));
            return;
        }
        // Here the price is passed positive, unlike in the box calls; false stands where
        // BuyDailyItem passes isGold, so the cost is in diamonds.
        Device.Get<RewardManager>()!.GetSingleItem(RewardType.Gold, gold, false, price);
    }
}
