/*
 * Lets the player pick the one item taken into a match, and offers a rewarded video for an item
 * that has run out. The two Build methods create the popups once; ItemRefresh then redraws every
 * item from User_Data.Items and OnSelectItem applies a choice. A choice is shown in the popup and
 * the home slot, sent to the network manager and saved in the preferences. Widgets and
 * _currentItem count from 0, where 0 means no item, while User_Data.Items has no such entry, so
 * item n is found at index n - 1.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Online;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Publisher;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>The match item: the item popup, the choice kept in "SelectItem", and two of an item for a rewarded video.</summary>
public sealed partial class UI_Lobby
{
    /// <summary>
    /// 0 for no item, otherwise 1 to UserData.ItemKinds; it also indexes the widget arrays below.
    /// </summary>
    private int _currentItem;
    /// <summary>
    /// Zero-based, unlike _currentItem: the ad button of item 3 stores 2, the index that GetRVItem
    /// passes on as the reward.
    /// </summary>
    private int _rvItemIndex;
    private RectTransform _itemPopup = null!, _rvPopup = null!;
    /// <summary>
    /// One place more than there are item kinds, since slot 0 is the "no item" button.
    /// </summary>
    private readonly RectTransform[] _itemBtns = new RectTransform[UserData.ItemKinds + 1];
    private readonly RectTransform[] _itemOverlays = new RectTransform[UserData.ItemKinds + 1];
    private readonly RectTransform[] _itemMarks = new RectTransform[UserData.ItemKinds + 1];
    private readonly RectTransform[] _itemAdBtns = new RectTransform[UserData.ItemKinds + 1];
    private readonly Text[] _itemCounts = new Text[UserData.ItemKinds + 1];
    private Image _bigIcon = null!;
    private Text _itemDescription = null!, _itemCount = null!;

    public int CurrentItem => _currentItem;
    public RectTransform ItemPopup => _itemPopup;
    public RectTransform RVPopup => _rvPopup;
    public string ItemCountText(int item) => _itemCounts[item].Value;
    public bool IsAdOffered(int item) => _itemAdBtns[item].Object.ActiveInHierarchy;

    private void BuildItemPopup(RectTransform rect)
    {
        (_itemPopup, var box) = LobbyKit.PopupBox(rect, "ItemPopup", V(960, 1100), nameof(TextName.Item), () => Lobby.ClosePopupUI());
        var big = UiKit.Rect(box, "BigIcon", Center, V(-260, 240), V(220, 220));
        Panel(big, Palette.HpBack, 40f, Palette.SideLight[0], 5f);
        _bigIcon = Picture(UiKit.Rect(big, "Icon", Center, Vector2.Zero, V(180, 180)), Pictures.Item(0));
        _itemCount = Label(UiKit.Rect(big, "Count", new Vector2(1f, 0f), V(-30, 30), V(100, 60)), "0", 46f, Palette.Gold);
        _itemDescription = Label(UiKit.Rect(box, "Description", Center, V(130, 240), V(520, 240)), "", 40f, outline: 0f);
        _itemDescription.Wrap = true;
        for (var i = 0; i <= UserData.ItemKinds; i++)
        {
            // The click handlers run long after the loop, and a for variable is shared by its
            // closures; without this copy each handler would see the final value of i.
            var n = i;
            // Buttons stand 170 apart: item 0 at -340, item 1 at -170, item 2 at 0.
            var at = V(-340 + 170 * i, -120);
            var button = UiKit.Rect(box, "ItemBtn" + i, Center, at, V(150, 150));
            button.Object.Layer = InputManager.NormalLayer;
            Panel(button, Palette.HpBack, 30f, Palette.SteelDark, 5f).RaycastTarget = true;
            Picture(UiKit.Rect(button, "Icon", Center, Vector2.Zero, V(120, 120)), Pictures.Item(i));
            // Choosing "no item" also closes the popup; choosing a real item leaves it open so its
            // description can be read.
            Button(button, () => { if (n == 0) { OnSelectItem(0); Lobby.ClosePopupUI(); } else OnSelectItem(n); });
            _itemCounts[i] = Label(UiKit.Rect(button, "Count", new Vector2(1f, 0f), V(-24, 20), V(80, 50)), i == 0 ? "" : "0", 40f, Palette.Gold);
            // Parent of both the mark and the ad button, so neither can be seen while the overlay
            // is inactive.
            var overlay = Full(button, "Overlay");
            Panel(overlay, Color.Clear);
            _itemMarks[i] = UiKit.Rect(overlay, "Mark", Center, Vector2.Zero, V(150, 150));
            Panel(_itemMarks[i], Color.Clear, 30f, Palette.GaugeReady, 10f);
            _itemAdBtns[i] = UiKit.Rect(overlay, "AdBtn" + i, Bottom, V(0, -60), V(130, 80));
            _itemAdBtns[i].Object.Layer = InputManager.NormalLayer;
            Panel(_itemAdBtns[i], Palette.Damage, 30f, Color.White, 4f).RaycastTarget = true;
            Picture(UiKit.Rect(_itemAdBtns[i], "Video", Center, Vector2.Zero, V(70, 70)), LobbyPictures.Video);
            if (i > 0) Button(_itemAdBtns[i], () => RVPopupUI(n - 1));
            _itemAdBtns[i].Object.SetActive(false);
            _itemMarks[i].Object.SetActive(false);
            overlay.Object.SetActive(false);
            _itemOverlays[i] = overlay;
            _itemBtns[i] = button;
        }
    }

    private void BuildRVPopup(RectTransform rect)
    {
        (_rvPopup, var box) = LobbyKit.PopupBox(rect, "RVPopup", V(800, 700), nameof(TextName.Item), () => Lobby.ClosePopupUI());
        LobbyKit.LanguageText(Label(UiKit.Rect(box, "Text", Center, V(0, 60), V(720, 200)), "", 46f), nameof(TextName.ItemAd));
        LobbyKit.TextButton(box, "WatchBtn", Center, V(0, -200), V(420, 140), "▶  x2", Palette.Damage, () =>
            Device.Get<AdsManager>()?.ShowRewardedVideo(GetRVItem));
    }

    /// <summary>
    /// Redraws counts, marks and ad buttons after the user data has changed. With counts 0, 3 and 1
    /// and item 2 chosen, item 1 shows its ad button, item 2 its mark, and item 3 no overlay.
    /// </summary>
    public void ItemRefresh()
    {
        var items = Data.User_Data.Items;
        for (var i = 1; i <= UserData.ItemKinds; i++)
        {
            var none = items[i - 1] <= 0;
            _itemOverlays[i].Object.SetActive(none || i == _currentItem);
            _itemAdBtns[i].Object.SetActive(none);
            _itemMarks[i].Object.SetActive(!none && i == _currentItem);
            _itemCounts[i].Value = Math.Max(0, items[i - 1]).ToString();
        }
        // Brings the big icon, description and home slot up to date too, as the loop touches only
        // the buttons.
        OnSelectItem(_currentItem);
    }

    /// <summary>
    /// Applies a choice; a number out of range or an item with none left returns before anything
    /// changes, so the earlier choice stands.
    /// </summary>
    public void OnSelectItem(int selectNum)
    {
        var items = Data.User_Data.Items;
        if (selectNum is < 0 or > UserData.ItemKinds) return;
        if (selectNum > 0 && items[selectNum - 1] < 1) return;
        // The old choice is cleared before the new one is drawn, so picking the same item again
        // ends with its mark on.
        _itemMarks[_currentItem].Object.SetActive(false);
        // An item with none left keeps its overlay, because its ad button lives inside it.
        if (_currentItem > 0 && items[_currentItem - 1] > 0) _itemOverlays[_currentItem].Object.SetActive(false);
        var sprites = Device.Get<ResourceManager>()?.Item;
        // Loaded sprites come first, with the index held to the last one: with 4 sprites, item 6
        // would get sprites[3]. If none are loaded, the built-in picture is used.
        Sprite ItemSprite(int i) => sprites is { Length: > 0 } ? sprites[Math.Min(i, sprites.Length - 1)] : Pictures.Item(i);
        if (selectNum > 0)
        {
            _itemOverlays[selectNum].Object.SetActive(true);
            _itemMarks[selectNum].Object.SetActive(true);
            LobbyKit.LanguageText(_itemDescription, "Item" + selectNum);
            _bigIcon.Sprite = ItemSprite(selectNum);
            _itemSlot.Sprite = ItemSprite(selectNum);
            _itemCount.Value = items[selectNum - 1].ToString();
        }
        else
        {
            // No item: no description, and a change of language must not bring the last item's back.
            Device.Get<TextManager>()?.ForgetText(_itemDescription);
            _itemDescription.Value = "";
            _itemCount.Value = "0";
            _itemSlot.Sprite = Device.Get<ResourceManager>()?.PlusIcon ?? LobbyPictures.Plus;
            _bigIcon.Sprite = ItemSprite(0);
        }
        _currentItem = selectNum;
        Device.Get<NetworkManager>()?.SelectItem(selectNum);
        Device.Preferences.SetInt(SelectItemPreference, selectNum);
        Device.Preferences.Save();
    }

    /// <summary>
    /// Takes the zero-based index and must store it before the video runs, because GetRVItem
    /// receives no argument.
    /// </summary>
    public void RVPopupUI(int index)
    {
        _rvItemIndex = index;
        Lobby.ShowPopupUI(_rvPopup, myRect, true);
    }

    /// <summary>The video was watched: two of the item, then a look at the connection.</summary>
    public void GetRVItem()
    {
        Lobby.ClosePopupUI();
        Device.Get<RewardManager>()?.GetSingleItem(RewardType.Items, _rvItemIndex, 2, true, 0);
        if (Device.Get<NetworkManager>() is { } network && !network.IsServiceConnected()) Lobby.ShowReconnectPopup();
    }
}
