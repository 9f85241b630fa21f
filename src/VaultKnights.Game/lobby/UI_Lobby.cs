/*
 * Builds the lobby's home panel and keeps it in step with the player's data. Build creates the
 * widgets and fills the fields; Start relies on them, hands the reddots to the lobby manager,
 * restores the saved item and decides whether rating and chips count up from their previous
 * totals. Later, RefreshInfo and ResetPanel redraw keys, items and the knight's rating from
 * User_Data. The match button starts a search, whose clock coroutine lasts while its popup is
 * active and whose spinner turns until CancelBtn kills the tween. The partial class shares its
 * fields with the count-up, item and pass code.
 */
using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Online;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Profiles;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// The home panel: the player's name and rating, the knight's rating, keys, the battle pass gauge, the match item,
/// the match and menu buttons; after a match the rating and chip gains fly into their counters.
/// </summary>
public sealed partial class UI_Lobby : LobbyPanel
{
    /// <summary>
    /// The key holds the same number as _currentItem; Start checks it against the items owned
    /// before using it.
    /// </summary>
    public const string SelectItemPreference = "SelectItem";

    private Text _nameText = null!, _ratingText = null!, _knightRatingText = null!, _passText = null!, _searchText = null!;
    /// <summary>
    /// Indexed like User_Data.Keys, so label k shows the count at Keys[k].
    /// </summary>
    private readonly Text[] _keyValueText = new Text[UserData.KeyKinds];
    private Image _passFill = null!, _itemSlot = null!;
    /// <summary>
    /// _ratingIcon and _chipIcon are where the count-up particles land; TargetIn reads their rect
    /// centres, so moving either one moves the end of the flight.
    /// </summary>
    private RectTransform _ratingIcon = null!, _chipIcon = null!, _menuPopup = null!, _searchPopup = null!, _spinner = null!;
    private RectTransform _ratingReddot = null!, _battleReddot = null!, _safePassBtn = null!;
    /// <summary>
    /// These two popups and the recent matches stay null until first opened, then are kept and
    /// reused.
    /// </summary>
    private RectTransform? _noticePopup, _mailPopup;
    private RecentMatchesPopup? _recentMatches;
    private Tween? _loadingTw;
    private Coroutine? _searchClockCo;

    /// <summary>
    /// Both managers must be registered before the panel is used, as nothing here handles their
    /// absence; the managers reached with "?." are optional and their calls are skipped.
    /// </summary>
    private LobbyUIManager Lobby => Device.Get<LobbyUIManager>()!;
    private DataManager Data => Device.Get<DataManager>()!;

    /// <summary>
    /// Reads the label rather than the user data, so during a count-up it gives the value reached
    /// so far.
    /// </summary>
    public string RatingText => _ratingText.Value;
    public string PassText => _passText.Value;
    public float PassFill => _passFill.FillAmount;
    public string KnightRatingText => _knightRatingText.Value;
    public string KeyText(int kind) => _keyValueText[kind].Value;
    public RectTransform SearchPopup => _searchPopup;
    public RectTransform MenuPopup => _menuPopup;

    /// <summary>
    /// Puts the component on its own object and builds the parts; values from the user data are
    /// filled in later by Start. The item, menu and search popups are made here because Start and
    /// the button handlers use their fields without a null check.
    /// </summary>
    public static UI_Lobby Build(RectTransform strip)
    {
        var rect = Full(strip, "UI_Lobby");
        var home = rect.Object.AddComponent<UI_Lobby>();
        home.myRect = rect;
        home.BuildPlayerBlock(rect);
        home.BuildCenter(rect);
        home.BuildBottom(rect);
        home.BuildItemPopup(rect);
        home.BuildRVPopup(rect);
        home.BuildMenuPopup(rect);
        home.BuildSearchPopup(rect);
        home.BuildParticles(rect);
        return home;
    }

    private void BuildPlayerBlock(RectTransform rect)
    {
        var block = UiKit.Rect(rect, "PlayerBlock", Top, V(-170, -270), V(700, 170));
        Panel(block, Palette.Panel, 40f, Palette.SteelDark, 5f);
        _nameText = Label(UiKit.Rect(block, "Name", new Vector2(0f, 0.5f), V(430, 36), V(480, 70)), "", 52f, alignment: TextAlignment.Left);
        _ratingIcon = UiKit.Rect(block, "RatingIcon", new Vector2(0f, 0.5f), V(90, 0), V(130, 130));
        Picture(_ratingIcon, Pictures.Trophy);
        _ratingText = Label(UiKit.Rect(block, "Rating", new Vector2(0f, 0.5f), V(430, -36), V(480, 70)), "0", 56f, Palette.Gold, TextAlignment.Left);
        _ratingReddot = LobbyKit.Reddot(block, V(-16, -16));
        var keys = UiKit.Rect(rect, "KeyCounter", Top, V(360, -270), V(300, 170));
        keys.Object.Layer = InputManager.NormalLayer;
        Panel(keys, Palette.Panel, 40f, Palette.SteelDark, 5f).RaycastTarget = true;
        Button(keys, () => Device.Get<LobbyPanelController>()?.PanelMove(0, 1));
        for (var k = 0; k < UserData.KeyKinds; k++)
        {
            // Icon and number share one x per key kind, 90 apart: -90 for key 0, 0 for key 1, 90
            // for key 2.
            Picture(UiKit.Rect(keys, "Key" + k, Center, V(-90 + 90 * k, 28), V(80, 80)), Pictures.Key(k));
            _keyValueText[k] = Label(UiKit.Rect(keys, "KeyText" + k, Center, V(-90 + 90 * k, -44), V(90, 56)), "0", 40f, outline: 4f);
        }
    }

    private void BuildCenter(RectTransform rect)
    {
        // Over the knight model: a tap goes to the knights, unless the finger was turning the model.
        var view = UiKit.Rect(rect, "KnightViewBtn", Center, V(0, 80), V(600, 760));
        // Fully transparent, so the panel serves only to catch taps while the knight stays visible
        // behind it.
        Panel(view, Color.White with { A = 0f }).RaycastTarget = true;
        Button(view, () =>
        {
            if (Device.Get<LobbyPanelController>() is { IsCharRot: false } panels) panels.PanelMove(1, 0);
        }).Tint = false;
        var badge = UiKit.Rect(rect, "KnightRating", Center, V(0, -330), V(300, 90));
        Panel(badge, Palette.HpBack with { A = 0.85f }, 45f, Palette.Gold, 4f);
        Picture(UiKit.Rect(badge, "Icon", new Vector2(0f, 0.5f), V(45, 0), V(80, 80)), Pictures.Trophy);
        _knightRatingText = Label(UiKit.Rect(badge, "Text", Center, V(30, 0), V(200, 80)), "0", 50f, Palette.Gold);
        // The three pass buttons: battle pass at the left, rating pass at the right, safe-level pass in the header.
        var battle = UiKit.Rect(rect, "BattlePassBtn", new Vector2(0f, 0.5f), V(150, 260), V(220, 300));
        Panel(battle, Palette.Panel, 40f, Palette.Gold, 5f);
        Picture(UiKit.Rect(battle, "Chip", Center, V(0, 60), V(140, 140)), Pictures.Chip);
        // The whole button is the chips' target, so they fly to its centre and not to the chip
        // picture.
        _chipIcon = battle;
        _passFill = LobbyKit.Gauge(battle, "PassGauge", Center, V(0, -60), V(190, 44), Palette.GaugeReady);
        _passText = Label(UiKit.Rect(battle, "PassText", Center, V(0, -115), V(210, 50)), "0/30", 38f, outline: 4f);
        _battleReddot = LobbyKit.Reddot(battle, V(-10, -10));
        PassButton(battle, PassType.BattlePass);
        var rating = UiKit.Rect(rect, "RatingPassBtn", new Vector2(1f, 0.5f), V(-150, 260), V(220, 220));
        Panel(rating, Palette.Panel, 40f, Palette.Gold, 5f);
        Picture(UiKit.Rect(rating, "Icon", Center, V(0, 10), V(160, 160)), Pictures.Trophy);
        PassButton(rating, PassType.RatingPass);
        _safePassBtn = UiKit.Rect(rect, "SafePassBtn", Center, Vector2.Zero, V(120, 44));
        Panel(_safePassBtn, Palette.Side[0], 30f, Color.White, 4f);
        Label(UiKit.Rect(_safePassBtn, "Text", Center, Vector2.Zero, V(110, 40)), "PASS", 30f, outline: 4f);
        PassButton(_safePassBtn, PassType.SafeLevelPass);
    }

    private void BuildBottom(RectTransform rect)
    {
        var slot = UiKit.Rect(rect, "ItemSlot", Bottom, V(-340, 400), V(200, 200));
        slot.Object.Layer = InputManager.NormalLayer;
        Panel(slot, Palette.Panel, 40f, Palette.SideLight[0], 6f).RaycastTarget = true;
        _itemSlot = Picture(UiKit.Rect(slot, "Icon", Center, Vector2.Zero, V(150, 150)), LobbyPictures.Plus);
        // _itemPopup is read when the slot is tapped, not now; BuildItemPopup runs after this
        // method, so the field is still null here.
        Button(slot, () => Lobby.ShowPopupUI(_itemPopup, myRect, true));
        var match = LobbyKit.KeyButton(rect, TextName.Battle, Bottom, V(60, 400), V(520, 200), Palette.Damage, OnMatch, 84f);
        match.Rect.Object.Name = "MatchBtn";
        match.Rect.Object.Layer = InputManager.MainLayer;
        var menu = LobbyKit.IconButton(rect, "MenuBtn", new Vector2(1f, 0f), V(-100, 400), V(150, 150), LobbyPictures.Menu,
            () => Lobby.ShowPopupUI(_menuPopup, myRect, true));
        // The backing is added after the button's own content, so it is moved to first sibling to
        // lie behind the icon.
        Panel(UiKit.Rect(menu.Rect, "Back", Center, Vector2.Zero, V(150, 150)), Palette.Panel, 40f, Palette.SteelDark, 5f).Object.SetAsFirstSibling();
    }

    private void BuildMenuPopup(RectTransform rect)
    {
        (_menuPopup, var box) = LobbyKit.PopupBox(rect, "MenuPopup", V(760, 1060), nameof(TextName.Setting), () => Lobby.ClosePopupUI());
        LobbyKit.KeyButton(box, TextName.Notice, Center, V(0, 280), V(560, 130), Palette.Side[0], ShowNoticePopup);
        LobbyKit.KeyButton(box, TextName.MailBox, Center, V(0, 120), V(560, 130), Palette.Side[0], ShowMailPopup);
        // The computer match: a battle against the robot knight's face.
        var (ai, _, aiLabel) = LobbyKit.KeyButton(box, TextName.PracticeMatch, Center, V(0, -40), V(560, 130), Palette.GoldDark, () =>
        {
            // The menu is closed first, so it does not stay open over the match that follows.
            Lobby.ClosePopupUI();
            Device.Get<NetworkManager>()?.AIMatchBtn();
        }, 46f);
        // The label keeps to the right of the robot's face.
        var aiLabelRect = aiLabel.Object.GetComponent<RectTransform>()!;
        aiLabelRect.AnchoredPosition = V(55, 0);
        aiLabelRect.SizeDelta = V(410, 110);
        ai.Object.Name = "AIMatchBtn";
        Picture(UiKit.Rect(ai, "Robot", new Vector2(0f, 0.5f), V(70, 0), V(110, 110)), Pictures.Face(6));
        LobbyKit.KeyButton(box, TextName.Setting, Center, V(0, -200), V(560, 130), Palette.SteelDark, () =>
        {
            Lobby.ClosePopupUI();
            Device.Get<LobbyPanelController>()?.PanelMove(4, 0);
        }).Rect.Object.Name = "SettingBtn";
        LobbyKit.KeyButton(box, TextName.RecentMatches, Center, V(0, -360), V(560, 130), Palette.Side[0], () =>
        {
            _recentMatches ??= RecentMatchesPopup.Build(myRect);
            _recentMatches.Show();
        }).Rect.Object.Name = "RecentMatchesBtn";
    }

    private void BuildSearchPopup(RectTransform rect)
    {
        (_searchPopup, var box) = LobbyKit.PopupBox(rect, "SearchPopup", V(760, 700), nameof(TextName.Battle), null);
        _spinner = UiKit.Rect(box, "Spinner", Center, V(0, 90), V(200, 200));
        Picture(_spinner, LobbyPictures.Spinner);
        _searchText = Label(UiKit.Rect(box, "SearchTime", Center, V(0, -60), V(680, 70)), "", 46f);
        LobbyKit.KeyButton(box, TextName.Cancel, Center, V(0, -220), V(400, 130), Palette.SteelDark, CancelBtn).Rect.Object.Name = "SearchCancelBtn";
    }

    /// <summary>
    /// Fills the panel from the user data. The Previous totals in DataManager mark what the player
    /// has already been shown, and the difference from the current totals decides what is animated.
    /// </summary>
    protected override void Start()
    {
        var lobby = Lobby;
        lobby.SetReddot(PassType.RatingPass, _ratingReddot);
        lobby.SetReddot(PassType.BattlePass, _battleReddot);
        // A tap outside the search popup ends the search, which closes the popup; a search never runs on unseen.
        lobby.SetCatcherAction(_searchPopup, CancelBtn);
        var user = Data.User_Data;
        // Listens to the tour only while the tutorial is unfinished; its event then opens the item
        // popup just as a tap on the slot would.
        if (user.TutorialNum <= LobbyTutorial.LastStep && LobbyTutorial.instance is { } tour)
            tour.OnLobbyTuto4 += () => lobby.ShowPopupUI(_itemPopup, myRect, true);
        // Only a gain is animated: from 100 to 112 the label starts at "100" and twelve arrivals
        // raise it by one each. A fall from 100 to 95 is shown at once, and PreviousRating is
        // moved along with it.
        if (user.Rating > Data.PreviousRating)
        {
            _ratingText.Value = Data.PreviousRating.ToString();
            AddRatingAction();
        }
        else
        {
            Data.PreviousRating = user.Rating;
            _ratingText.Value = user.Rating.ToString();
        }
        _nameText.Value = user.UserName;
        _currentItem = Device.Preferences.GetInt(SelectItemPreference, 0);
        // The range is tested before Items is indexed, so a stale or damaged preference cannot
        // reach outside the array. An item that has since run out also falls back to 0, and the
        // correction is saved.
        if (_currentItem is < 0 or > UserData.ItemKinds || (_currentItem > 0 && user.Items[_currentItem - 1] < 1))
        {
            _currentItem = 0;
            Device.Preferences.SetInt(SelectItemPreference, 0);
            Device.Preferences.Save();
        }
        var pending = Data.PreviousPassChip != user.PassChip;
        if (pending && user.PassChip > Data.PreviousPassChip)
        {
            Device.Get<AudioManager>()?.OnGetItem();
            AddPassChipAction();
        }
        else Data.PreviousPassChip = user.PassChip;
        // While chips are flying PreviousPassChip is still the old total, so the gauge starts
        // there and each arrival moves it on; otherwise the total is already the current one.
        ShowPassGauge(Data.PreviousPassChip);
        // Must follow the check of _currentItem above, because it draws the mark and overlay from
        // that field.
        ItemRefresh();
        OnSelectItem(_currentItem);
        SetKnightInfo();
        RefreshKeys();
        lobby.SetSafeLevelPopupButton(_safePassBtn);
    }

    public override void ResetPanel() => SetKnightInfo();

    /// <summary>
    /// Leaves rating and pass chips alone, so a refresh does not disturb counters that are still
    /// counting up.
    /// </summary>
    public override void RefreshInfo()
    {
        RefreshKeys();
        ItemRefresh();
    }

    private void RefreshKeys()
    {
        for (var k = 0; k < UserData.KeyKinds; k++) _keyValueText[k].Value = Data.User_Data.Keys[k].ToString();
    }

    public void SetKnightInfo()
    {
        var knight = Device.Get<KnightsManager>()?.CurrentKnight ?? 0;
        var knights = Data.User_Data.Knights;
        // Shows 0 when the current index has no entry, for example knight 5 in an array of five.
        _knightRatingText.Value = (knight >= 0 && knight < knights.Length ? knights[knight].K_Rating : 0).ToString();
    }

    /// <summary>
    /// The popup and clock start only if MatchBtn returns true; a missing network manager counts as
    /// not started.
    /// </summary>
    private void OnMatch()
    {
        var started = Device.Get<NetworkManager>()?.MatchBtn() == true;
        if (started)
        {
            // The popup has to be shown before the clock starts, since the clock ends once it
            // finds the popup inactive.
            Lobby.ShowPopupUI(_searchPopup, myRect, false);
            // Ends the clock of an earlier search, so that two never write to the same label.
            StopCoroutine(_searchClockCo);
            _searchClockCo = StartCoroutine(SearchClock());
        }
        // The old tween is killed before a new one is made, or both would turn the spinner.
        _loadingTw?.Kill();
        _spinner.Object.LocalEulerAngles = Vector3.Zero;
        // Incremental loops carry on from where the last one ended, so the spinner reaches -180
        // degrees after one second and -360 after two, without jumping back.
        _loadingTw = _spinner.Object.LocalRotateTo(new Vector3(0, 0, -180), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    public bool IsSpinning => _loadingTw is { IsPlaying: true };

    public string SearchText => _searchText.Value;

    /// <summary>The seconds searched so far, counted while the search popup is up.</summary>
    private IEnumerator SearchClock()
    {
        var start = Time.Time;
        // The text is written before the popup is tested, so the label is set on the first pass
        // and then once a frame.
        do
        {
            var texts = Device.Get<TextManager>();
            // The cast drops the fraction, so 3.9 seconds reads as 3; with no text manager the
            // bare number is shown.
            _searchText.Value = string.Format(texts?.GetText(TextName.Searching) ?? "{0}", (int)(Time.Time - start));
            yield return null;
        }
        while (_searchPopup.Object.ActiveInHierarchy);
        _searchClockCo = null;
    }

    /// <summary>
    /// Used by the cancel button and by a tap outside the popup. It stops the spinner and tells the
    /// network manager, but does not hide the popup itself; clearing _loadingTw makes IsSpinning
    /// false.
    /// </summary>
    private void CancelBtn()
    {
        _loadingTw?.Kill();
        _loadingTw = null;
        _spinner.Object.LocalEulerAngles = Vector3.Zero;
        Device.Get<NetworkManager>()?.CancelBtn();
    }

    public void ShowNoticePopup()
    {
        // Built on first use and kept, so later openings show the same popup object again.
        _noticePopup ??= Notice.Build(myRect, () => Lobby.ClosePopupUI());
        Lobby.ShowPopupUI(_noticePopup, myRect, true);
    }

    public void ShowMailPopup()
    {
        _mailPopup ??= MailBox.Build(myRect, () => Lobby.ClosePopupUI());
        Lobby.ShowPopupUI(_mailPopup, myRect, true);
    }
}
