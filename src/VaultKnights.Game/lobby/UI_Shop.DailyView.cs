/*
 * Shows the stored daily offers on the shop's cards and lets the player buy or renew them.
 * BuildDailySection and BuildDailyPopups create the objects and keep them in fields, which the
 * other methods here only read or refill, so both must run first. A tap goes from OnSlot to
 * ShowPurchasePopup, which records the slot in _currentItemIndex, and the popup's OK button leads
 * to BuyDailyItem, which reads that index back. Offers are read from the profile through Offer
 * whenever something is drawn, so SetDailyItemInfo must be called again after they change.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Tables;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>The daily section's three slots and countdown, the purchase popup of an offer and the renew popup.</summary>
public sealed partial class UI_Shop
{
    private RectTransform _dailySection = null!, _dailyPopup = null!, _refreshPopup = null!;
    /// <summary>
    /// One sold-out overlay per slot; its active state mirrors DailyPurchased and is switched by
    /// SetDailyItem, RefreshDailyItem and BuyDailyItem.
    /// </summary>
    private readonly RectTransform[] _soldOut = new RectTransform[ShopTable.DailySlots];
    private readonly Image[] _slotIcons = new Image[ShopTable.DailySlots], _slotFrames = new Image[ShopTable.DailySlots], _slotCurrency = new Image[ShopTable.DailySlots];
    private readonly Text[] _slotAmounts = new Text[ShopTable.DailySlots], _slotPrices = new Text[ShopTable.DailySlots];
    private Text _timerText = null!, _refreshCountText = null!, _popupAmount = null!, _popupPrice = null!;
    private Image _popupIcon = null!, _popupCurrency = null!;

    /// <summary>
    /// Answers from the overlay and not from the profile, so it is right only once SetDailyItem has
    /// run on the loaded offers.
    /// </summary>
    public bool IsSoldOut(int slot) => _soldOut[slot].Object.ActiveSelf;
    public string SlotPrice(int slot) => _slotPrices[slot].Value;
    public string RefreshCountText => _refreshCountText.Value;

    private void BuildDailySection()
    {
        _dailySection = Section("DailySection", 0f, 640f, nameof(TextName.PurchasePopup));
        var title = _dailySection.Object.Find("Title/Text")!.GetComponent<Text>()!;
        LobbyKit.LanguageText(title, nameof(TextName.DailyReset));
        _timerText = Label(UiKit.Rect(_dailySection, "DailyTimer", Top, V(0, -145), V(400, 60)), "", 46f, Palette.Gold, outline: 4f);
        // The count is rewritten before the popup opens, because the renewals left depend on
        // RefreshCount at that moment.
        var (refresh, _) = LobbyKit.IconButton(_dailySection, "DailyRefreshBtn", new Vector2(1f, 1f), V(-80, -70), V(100, 100), LobbyPictures.Video,
            () => { RefreshPopupSetting(); Lobby.ShowPopupUI(_refreshPopup, myRect, true); });
        refresh.Object.SetAsLastSibling();
        for (var s = 0; s < ShopTable.DailySlots; s++)
        {
            // A for loop has one variable shared by its lambdas; without this copy a tap on any
            // card would pass the final value, DailySlots, which is no slot.
            var slot = s;
            // Slots 0, 1 and 2 sit at x = -320, 0 and 320; cards 300 wide leave a gap of 20.
            var card = UiKit.Rect(_dailySection, $"DailyBtn{s}", Top, V(-320 + 320 * s, -400), V(300, 400));
            card.Object.Layer = InputManager.NormalLayer;
            // Slot 0 gets its own border colour, as SetDailyItemData makes that offer free.
            Panel(card, Palette.Lighten(Palette.Panel with { A = 1f }, 0.08f), 40f, s == 0 ? Palette.Heal : Palette.SideLight[0], 5f);
            Button(card, () => OnSlot(slot));
            _slotFrames[s] = Picture(UiKit.Rect(card, "Frame", Top, V(0, -130), V(200, 200)), LobbyPictures.Frame(false));
            _slotFrames[s].PreserveAspect = false;
            _slotIcons[s] = Picture(UiKit.Rect(card, "Icon", Top, V(0, -130), V(170, 170)), Pictures.Coin);
            _slotAmounts[s] = Label(UiKit.Rect(card, "Amount", Top, V(0, -265), V(280, 60)), "", 46f, outline: 4f);
            var price = UiKit.Rect(card, "Price", Bottom, V(0, 55), V(240, 70));
            Panel(price, Palette.Side[0], 35f, Color.White, 4f);
            _slotCurrency[s] = Picture(UiKit.Rect(price, "Currency", new Vector2(0f, 0.5f), V(38, 0), V(60, 60)), Pictures.Coin);
            _slotPrices[s] = Label(UiKit.Rect(price, "Text", Center, V(26, 0), V(170, 60)), "", 40f, outline: 4f);
            // Created after the icon, amount and price so that it lies over them.
            _soldOut[s] = Full(card, "SoldOut");
            Panel(_soldOut[s], Palette.Dim with { A = 0.7f }, 40f);
            Picture(UiKit.Rect(_soldOut[s], "Tick", Center, Vector2.Zero, V(160, 160)), LobbyPictures.Tick);
            _soldOut[s].Object.SetActive(false);
        }
    }

    /// <summary>
    /// One purchase popup serves all the slots, so its icon, amount and price stay generic here and
    /// ShowPurchasePopup fills them before each showing.
    /// </summary>
    private void BuildDailyPopups()
    {
        var (popup, box) = LobbyKit.PopupBox(myRect, "DailyPurchasePopup", V(820, 760), nameof(TextName.PurchasePopup), () => Lobby.ClosePopupUI());
        _dailyPopup = popup;
        _popupIcon = Picture(UiKit.Rect(box, "Icon", Top, V(0, -260), V(200, 200)), Pictures.Coin);
        _popupAmount = Label(UiKit.Rect(box, "Amount", Top, V(0, -410), V(700, 90)), "", 60f, Palette.Gold, outline: 6f);
        var price = UiKit.Rect(box, "Price", Top, V(0, -500), V(300, 80));
        _popupCurrency = Picture(UiKit.Rect(price, "Currency", new Vector2(0f, 0.5f), V(40, 0), V(70, 70)), Pictures.Coin);
        _popupPrice = Label(UiKit.Rect(price, "Text", Center, V(30, 0), V(200, 70)), "", 48f, outline: 4f);
        LobbyKit.KeyButton(box, TextName.Cancel, Bottom, V(-180, 90), V(320, 120), Palette.Steel, () => Lobby.ClosePopupUI()).Rect.Object.Name = "DailyCancelBtn";
        // The handler takes no slot: BuyDailyItem finds it in _currentItemIndex, and reads the
        // offer again when pressed.
        LobbyKit.KeyButton(box, TextName.OK, Bottom, V(180, 90), V(320, 120), Palette.Side[0], OnPurchaseBtn).Rect.Object.Name = "DailyOKBtn";

        (_refreshPopup, var rbox) = LobbyKit.PopupBox(myRect, "RefreshPopup", V(820, 700), nameof(TextName.DailyRefresh), () => Lobby.ClosePopupUI());
        _refreshCountText = Label(UiKit.Rect(rbox, "Count", Top, V(0, -240), V(600, 80)), "", 56f, Palette.Gold, outline: 5f);
        // OnRefreshAd checks the day's limit before the video, and the count rises only when the
        // reward callback runs OnRefresh.
        var (ad, _, _) = LobbyKit.TextButton(rbox, "RefreshAdBtn", Bottom, V(-180, 110), V(320, 140), "", Palette.Damage, OnRefreshAd);
        Picture(UiKit.Rect(ad, "Video", Center, Vector2.Zero, V(110, 110)), LobbyPictures.Video);
        // Goes straight to OnRefresh, which checks the diamonds and charges them but neither reads
        // nor raises RefreshCount, so the day's limit does not apply.
        var (dia, _, _) = LobbyKit.TextButton(rbox, "RefreshDiaBtn", Bottom, V(180, 110), V(320, 140), "", Palette.GoldDark, () => OnRefresh(GoodsType.Dia));
        Picture(UiKit.Rect(dia, "Dia", new Vector2(0f, 0.5f), V(70, 0), V(90, 90)), LobbyPictures.Diamond);
        Label(UiKit.Rect(dia, "Price", Center, V(40, 0), V(180, 90)), ShopTable.RefreshDiaPrice.ToString(), 54f, outline: 5f);
    }

    /// <summary>The ad renewals left today over the day's limit.</summary>
    public void RefreshPopupSetting() =>
        _refreshCountText.Value = $"{Math.Max(ShopTable.RefreshCountLimit - Data.User_Data.RefreshCount, 0)}/{ShopTable.RefreshCountLimit}";

    private void OnSlot(int slot)
    {
        // The stored flag decides, not the overlay, so a tap on a bought card gives the message
        // instead of the popup.
        if (Offer(slot).DailyPurchased == 1) Lobby.ShowTextPopup(nameof(TextName.AlreadyPurchased));
        else ShowPurchasePopup(slot);
    }

    public void ShowPurchasePopup(int index)
    {
        // The box popup writes the same field, so it has to be set at each opening or the purchase
        // would use an index left by the other popup.
        _currentItemIndex = index;
        var offer = Offer(index);
        var (sprite, _) = OfferLook(offer);
        _popupIcon.Sprite = sprite;
        // The image is reused for every kind of offer; without the reset to zero an item shown
        // after a key would stay tilted.
        _popupIcon.Object.LocalEulerAngles = offer.ItemRewardType == (int)RewardType.Keys ? _keyIMGRotValue : Vector3.Zero;
        _popupAmount.Value = "x" + offer.Value;
        _popupCurrency.Sprite = Currency(offer.ItempGoodsType);
        // N0 groups the digits by the current culture: two lots of a knight's pieces cost 500 * 2
        // and read "1,000" in English, beside "x10".
        _popupPrice.Value = offer.Price.ToString("N0");
        Lobby.ShowPopupUI(_dailyPopup, myRect, true);
    }

    /// <summary>Each slot's picture (keys tilted, items upright, pieces a face in a frame), amount, price and currency.</summary>
    public void SetDailyItemInfo()
    {
        // Leaves the sold-out overlays alone; SetDailyItem and RefreshDailyItem set those before
        // calling this.
        for (var s = 0; s < ShopTable.DailySlots; s++)
        {
            var offer = Offer(s);
            var (sprite, isPiece) = OfferLook(offer);
            _slotIcons[s].Sprite = sprite;
            _slotIcons[s].Object.LocalEulerAngles = offer.ItemRewardType == (int)RewardType.Keys ? _keyIMGRotValue : Vector3.Zero;
            _slotFrames[s].Object.SetActive(isPiece);
            _slotAmounts[s].Value = "x" + offer.Value;
            // Slot 0 is always free: its label follows the language.
            if (offer.Price == 0) LobbyKit.LanguageText(_slotPrices[s], nameof(TextName.DailyFree));
            else _slotPrices[s].Value = offer.Price.ToString("N0");
            _slotCurrency[s].Sprite = Currency(offer.ItempGoodsType);
        }
    }

    /// <summary>
    /// Prefers the loaded art and falls back to Pictures when the manager is absent or its array is
    /// too short. Clamping keeps a stored index outside the array from throwing. Any type other
    /// than keys or items is shown as a knight's face, and only then is IsPiece true.
    /// </summary>
    private (Sprite Sprite, bool IsPiece) OfferLook(DailyItem offer)
    {
        var resources = Device.Get<ResourceManager>();
        // Item art is shifted by one: offer index 0 to 3 takes entries 1 to 4, which is why five
        // are required.
        return (RewardType)offer.ItemRewardType switch
        {
            RewardType.Keys => (resources?.Key is { Length: >= 3 } k ? k[Math.Clamp(offer.Index, 0, 2)] : Pictures.Key(offer.Index), false),
            RewardType.Items => (resources?.Item is { Length: >= 5 } i ? i[Math.Clamp(offer.Index + 1, 1, 4)] : Pictures.Item(offer.Index + 1), false),
            _ => (resources?.CharFace is { } f && f.Length >= KnightRoster.Count ? f[Math.Clamp(offer.Index, 0, KnightRoster.Count - 1)] : Pictures.Face(offer.Index), true),
        };
    }

    /// <summary>
    /// Goods 0 is gold and 1 is diamonds, both in the loaded array and in the fallback.
    /// </summary>
    private Sprite Currency(int goods) =>
        Device.Get<ResourceManager>()?.Goods is { Length: >= 2 } g ? g[Math.Clamp(goods, 0, 1)] : goods == 1 ? LobbyPictures.Diamond : Pictures.Coin;
}
