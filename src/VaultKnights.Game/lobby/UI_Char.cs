/*
 * Runs the knight collection panel, which keeps apart the knight being looked at and the knight
 * chosen for play. Build lays out details, cards, sort button and popups; SetModels hands over the
 * figures; Start hides them, selects the current knight and applies the first sort. Taps,
 * refreshes and sorts go through OnSelectChar, which updates figures, current knight, power-up
 * button and texts. SetCharBtnInfo and RefreshCharBtns copy the profile onto the cards, so they
 * must run again after it changes.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// The knight collection: eight cards, the shown knight's details beside its figure, the current knight for
/// matches, three sorts, and the power-up of the current knight for its pieces and gold.
/// </summary>
public sealed partial class UI_Char : LobbyPanel
{
    /// <summary>
    /// The values are the order in which the sort button cycles, and each plus 1 is the number in
    /// its label key. Owned knights are compared by level, not rank: RankDown puts the lowest level
    /// first, RankUp the highest.
    /// </summary>
    public enum SortType { RankDown = 0, RankUp = 1, Rating = 2 }

    private const int Columns = 4;

    /// <summary>
    /// Indexed by knight, as are the model arrays below. Sorting moves the cards on screen and
    /// leaves this order alone.
    /// </summary>
    private readonly KnightCard[] _charBtns = new KnightCard[UserData.KnightCount];
    private readonly Dictionary<int, Tween> _upArrowDic = new();
    private readonly Dictionary<int, Tween> _shineDic = new();
    private readonly SceneObject?[] _lobbyModels = new SceneObject?[UserData.KnightCount];
    private readonly SceneObject?[] _detailModels = new SceneObject?[UserData.KnightCount];
    /// <summary>
    /// _selectNum is the owned knight last selected and made current, -1 before the first;
    /// _infoCharSelectNum is the knight whose details show, which may be a locked one.
    /// </summary>
    private int _selectNum = -1, _infoCharSelectNum;
    /// <summary>
    /// The sort the next tap applies, one ahead of what the list shows. AppliedSort steps back by
    /// adding 2 modulo 3, which avoids a negative value: 0 gives 2, 1 gives 0.
    /// </summary>
    private SortType _sortType = SortType.RankDown;
    private RectTransform _list = null!, _powerUpBtn = null!, _costGroup = null!, _maxLabel = null!;
    private Button _powerUpButton = null!;
    private Image _powerUpImage = null!;
    private Text _nameText = null!, _rankText = null!, _costText = null!, _powerText = null!, _skillText = null!, _goldText = null!, _sortLabel = null!;
    private Image _skillIcon = null!;
    /// <summary>
    /// Knight index by list slot: _order[0] is the knight on the first card.
    /// </summary>
    private int[] _order = Enumerable.Range(0, UserData.KnightCount).ToArray();

    private DataManager Data => Device.Get<DataManager>()!;
    private LobbyUIManager Lobby => Device.Get<LobbyUIManager>()!;

    public int InfoKnight => _infoCharSelectNum;
    public IReadOnlyList<int> Order => _order;
    public SortType NextSort => _sortType;
    public bool IsPowerUpShown => _powerUpBtn.Object.ActiveSelf;
    public bool IsPowerUpInteractable => _powerUpButton.Interactable;
    public bool IsMaxLabelShown => _maxLabel.Object.ActiveSelf;
    public bool HasReadyArrow(int knight) => _charBtns[knight].UpArrow.Object.ActiveSelf;
    public bool HasShine(int knight) => _shineDic.ContainsKey(knight) && _charBtns[knight].Shine.Object.ActiveSelf;
    public string NameText => _nameText.Value;
    public string PowerText => _powerText.Value;

    public static UI_Char Build(RectTransform strip)
    {
        var rect = Full(strip, "UI_Char");
        var panel = rect.Object.AddComponent<UI_Char>();
        panel.myRect = rect;
        // Clear at the top left, where the shown knight's figure stands; the rest is the panel's ground.
        Panel(UiKit.Rect(rect, "ListBG", Bottom, V(0, 500), V(1080, 1000)), Palette.Background);
        panel.BuildDetails(rect);
        panel._list = UiKit.Rect(rect, "CharList", Bottom, V(0, 560), V(Columns * (KnightCard.Width + 20), 2 * (KnightCard.Height + 20)));
        for (var k = 0; k < UserData.KnightCount; k++)
        {
            // A copy for each pass: the lambda would otherwise share the loop variable, which has
            // reached KnightCount by the time a card is tapped, and OnSelectChar would ignore that
            // index.
            var n = k;
            panel._charBtns[k] = KnightCard.Build(panel._list, k, () => panel.OnSelectChar(n));
        }
        var sort = LobbyKit.TextButton(rect, "SortBtn", Bottom, V(340, 960), V(380, 90), "", Palette.SteelDark, panel.CharBtnSort, 38f);
        panel._sortLabel = sort.Label;
        panel.BuildPopups(rect);
        return panel;
    }

    private void BuildDetails(RectTransform rect)
    {
        var info = UiKit.Rect(rect, "CharInfo", Top, V(250, -560), V(520, 600));
        Panel(info, Palette.Panel, 40f, Palette.SteelDark, 5f);
        _nameText = Label(UiKit.Rect(info, "Name", Top, V(0, -60), V(480, 80)), "", 60f, Palette.Gold);
        _rankText = Label(UiKit.Rect(info, "Rank", Top, V(-170, -140), V(120, 90)), "C", 76f, outline: 6f);
        LobbyKit.LanguageText(Label(UiKit.Rect(info, "RankCaption", Top, V(-170, -205), V(140, 40)), "", 30f, Palette.SteelLight, outline: 0f),
            nameof(TextName.Rank));
        _powerText = Label(UiKit.Rect(info, "Power", Top, V(70, -150), V(340, 80)), "", 50f);
        _costText = Label(UiKit.Rect(info, "Cost", Top, V(70, -220), V(340, 60)), "", 38f, Palette.SteelLight);
        _skillIcon = Picture(UiKit.Rect(info, "SkillIcon", Top, V(-170, -300), V(110, 110)), Pictures.SkillIcon(0));
        _skillText = Label(UiKit.Rect(info, "Skill", Top, V(70, -310), V(340, 140)), "", 32f, outline: 0f);
        _skillText.Wrap = true;
        // The button's own label stays empty: the cost group and the top-level label lie over each
        // other inside it, and PowerUpCheck shows one of the two.
        var (btn, button, _) = LobbyKit.TextButton(info, "PowerUpBtn", Bottom, V(0, 90), V(440, 130), "", Palette.Heal, () =>
            Lobby.ShowPopupUI(_powerUpPopup.Rect, myRect, false));
        _powerUpBtn = btn;
        _powerUpButton = button;
        _powerUpImage = btn.Object.GetComponent<Image>()!;
        _costGroup = UiKit.Rect(btn, "Cost", Center, Vector2.Zero, V(400, 110));
        LobbyKit.LanguageText(Label(UiKit.Rect(_costGroup, "Label", Center, V(0, 22), V(400, 56)), "", 40f), nameof(TextName.PowerUp));
        Picture(UiKit.Rect(_costGroup, "Coin", Center, V(-90, -30), V(50, 50)), Pictures.Coin);
        _goldText = Label(UiKit.Rect(_costGroup, "Gold", Center, V(30, -30), V(200, 50)), "", 38f, Palette.Gold);
        _maxLabel = UiKit.Rect(btn, "MaxLabel", Center, Vector2.Zero, V(400, 110));
        LobbyKit.LanguageText(Label(_maxLabel, "", 50f), nameof(TextName.MaxPower));
        _maxLabel.Object.SetActive(false);
    }

    /// <summary>The knight figures this panel shows: the lobby ones (home) and the detail ones (beside the details).</summary>
    public void SetModels(SceneObject?[] lobbyModels, SceneObject?[] detailModels)
    {
        // Copies the references, so later changes to the caller's arrays are not seen. Both
        // sources need at least KnightCount entries, or Array.Copy throws; a null entry is a
        // knight without a figure.
        Array.Copy(lobbyModels, _lobbyModels, _lobbyModels.Length);
        Array.Copy(detailModels, _detailModels, _detailModels.Length);
    }

    /// <summary>
    /// The figures should be set before this runs, since it hides them and lets OnSelectChar show
    /// the right ones. _sortType is set to RankDown just before CharBtnSort, so the panel opens in
    /// that sort with RankUp next.
    /// </summary>
    protected override void Start()
    {
        // The celebration closes only by its exit button: a tap beside it speeds it up instead.
        Lobby.SetCatcherAction(_actionPopup.Rect, _actionPopup.SkipAction);
        var current = Device.Get<KnightsManager>()?.CurrentKnight ?? 0;
        foreach (var model in _lobbyModels) model?.SetActive(false);
        foreach (var model in _detailModels) model?.SetActive(false);
        OnSelectChar(current);
        SetCharBtnInfo();
        RefreshCharBtns();
        _sortType = SortType.RankDown;
        CharBtnSort();
    }

    /// <summary>
    /// Brings the details back to the current knight after a look at a locked one; without a
    /// KnightsManager it falls back to knight 0.
    /// </summary>
    public override void ResetPanel() => OnSelectChar(Device.Get<KnightsManager>()?.CurrentKnight ?? 0);

    public override void RefreshInfo()
    {
        OnSelectChar(Device.Get<KnightsManager>()?.CurrentKnight ?? 0);
        RefreshCharBtns();
        SetCharBtnInfo();
    }

    public void SetCharBtnInfo()
    {
        var knights = Data.User_Data.Knights;
        var gauges = Device.Get<ResourceManager>()?.FillGauge;
        // Locked cards stay at the end: a knight just obtained leaves their group at once, in the sort shown.
        ApplySort(AppliedSort);
        for (var k = 0; k < _charBtns.Length; k++)
        {
            var card = _charBtns[k];
            var knight = knights[k];
            card.Locked.Object.SetActive(knight.K_Level <= 0);
            if (knight.K_Level <= 0)
            {
                card.Rating.Value = "0";
                card.Gauge.FillAmount = 0f;
                card.Pieces.Value = $"{Math.Max(knight.K_Piece, 0)}";
                SetArrow(k, false);
                SetShine(k, false);
                continue;
            }
            var need = Data.GetPieceValue(k);
            // No pieces or no cost counts as empty, which also avoids dividing by zero. With a
            // cost of 20, 15 pieces give 0.75 and 25 give 1.25: the gauge is capped at 1, while
            // readiness is judged on the uncapped value.
            var fill = knight.K_Piece <= 0 || need <= 0 ? 0f : (float)knight.K_Piece / need;
            card.Rating.Value = knight.K_Rating.ToString();
            card.Gauge.FillAmount = Math.Min(fill, 1f);
            card.Pieces.Value = string.Format(Device.Get<TextManager>()?.GetText(TextName.PiecesShort) ?? "{0}/{1}", knight.K_Piece, need);
            // A knight at the top level has no next cost to be ready for.
            var ready = fill >= 1f && knight.K_Level < Progression.MaxLevel;
            if (gauges is { Length: >= 2 }) card.Gauge.Sprite = gauges[ready ? 1 : 0];
            card.Gauge.Color = ready ? Palette.GaugeReady : Palette.SideLight[0];
            SetArrow(k, ready);
            SetShine(k, ready);
        }
    }

    /// <summary>A full gauge's glint sweeps across it every 1.6 s; the sweep of each knight is kept while it is ready.</summary>
    private void SetShine(int k, bool ready)
    {
        var shine = _charBtns[k].Shine;
        shine.Object.SetActive(ready);
        if (ready && !_shineDic.ContainsKey(k))
        {
            shine.AnchoredPosition = new Vector2(KnightCard.ShineFrom, 0);
            _shineDic[k] = Tweens.Sequence(Device)
                .Append(shine.AnchorPosTo(new Vector2(KnightCard.ShineTo, 0), 0.6f).SetEase(Ease.InOutSine))
                .AppendInterval(1f)
                .SetLoops(-1, LoopType.Restart)
                .SetCosmetic();
        }
        else if (!ready && _shineDic.Remove(k, out var sweep)) sweep.Kill();
    }

    private void SetArrow(int k, bool ready)
    {
        var arrow = _charBtns[k].UpArrow;
        arrow.Object.SetActive(ready);
        if (ready && !_upArrowDic.ContainsKey(k))
        {
            // A killed bounce can leave the arrow anywhere between -30 and -10, so the height is
            // put back before a new one starts.
            arrow.AnchoredPosition = new Vector2(arrow.AnchoredPosition.X, -30);
            _upArrowDic[k] = arrow.AnchorPosTo(new Vector2(arrow.AnchoredPosition.X, -10), 0.5f).SetEase(Ease.InQuart).SetLoops(-1, LoopType.Yoyo);
        }
        else if (!ready && _upArrowDic.Remove(k, out var bounce)) bounce.Kill();
    }

    public void RefreshCharBtns()
    {
        var resources = Device.Get<ResourceManager>();
        var knights = Data.User_Data.Knights;
        for (var k = 0; k < _charBtns.Length; k++)
            _charBtns[k].SetRank(knights[k].K_Level >= 1 ? knights[k].GetRank() : Define.FixedValues.KnightStartRank[k], resources);
    }

    /// <summary>
    /// Shows a knight's details and, if it is owned, makes it the current knight. For a locked one
    /// the power-up button is hidden, while the selection mark, the lobby figure and the saved
    /// choice stay with the last owned knight. An index out of range is ignored.
    /// </summary>
    public void OnSelectChar(int selectNum)
    {
        if (selectNum < 0 || selectNum >= _charBtns.Length) return;
        Device.Get<LobbyPanelController>()?.RsetViewCharRot();
        // Off before on: when the same knight is selected again both lines act on one figure, and
        // it has to end up visible.
        _detailModels[_infoCharSelectNum]?.SetActive(false);
        _detailModels[selectNum]?.SetActive(true);
        var owned = Data.User_Data.Knights[selectNum].K_Level >= 1;
        if (!owned) _powerUpBtn.Object.SetActive(false);
        else
        {
            if (_selectNum >= 0) _charBtns[_selectNum].Selected.Object.SetActive(false);
            _charBtns[selectNum].Selected.Object.SetActive(true);
            // Skipped when the knight is already selected, as after a plain refresh or sort, so
            // the preferences are written only on a change.
            if (selectNum != _selectNum)
            {
                if (_selectNum >= 0) _lobbyModels[_selectNum]?.SetActive(false);
                _lobbyModels[selectNum]?.SetActive(true);
                if (Device.Get<LobbyPanelController>() is { } panels) panels.ViewChar = _lobbyModels[selectNum] ?? panels.ViewChar;
                _selectNum = selectNum;
                if (Device.Get<KnightsManager>() is { } roster) roster.CurrentKnight = selectNum;
                Device.Preferences.SetInt(KnightsManager.RecentCharPreference, selectNum);
                Device.Preferences.Save();
            }
            _powerUpBtn.Object.SetActive(true);
            PowerUpCheck(selectNum);
        }
        // Changed only now, because the figure swap above needs the old value; InfoSet reads the
        // new one.
        _infoCharSelectNum = selectNum;
        InfoSet();
    }

    public void InfoSet()
    {
        var i = _infoCharSelectNum;
        var knight = Data.User_Data.Knights[i];
        var rank = knight.K_Level >= 1 ? knight.GetRank() : Define.FixedValues.KnightStartRank[i];
        LobbyKit.LanguageText(_nameText, "CharName" + i);
        // Ranks 0 to 3 read as C, B, A and S, so rank 2 gives A.
        _rankText.Value = "CBAS"[Math.Clamp(rank, 0, 3)].ToString();
        _rankText.Color = rank == 3 ? Palette.Damage : Define.FixedValues.RankColors[rank];
        var costs = Data.Game_Data.SkillCost;
        _costText.Value = string.Format(Device.Get<TextManager>()?.GetText(TextName.SkillCost) ?? "{0}", i < costs.Length ? costs[i] : GameData.FallbackSkillCost);
        _powerText.Value = string.Format(Device.Get<TextManager>()?.GetText(TextName.PowerValue) ?? "{0}", Data.GetKnightPower(i));
        LobbyKit.LanguageText(_skillText, "Skill" + i);
        var icons = Device.Get<ResourceManager>()?.SkillIcon;
        // Knights beyond the last loaded icon share it: with five icons, knight 7 gets icons[4].
        _skillIcon.Sprite = icons is { Length: > 0 } ? icons[Math.Min(i, icons.Length - 1)] : Pictures.SkillIcon(i);
    }

    /// <summary>
    /// Needs a level of at least 1, since the price is read at K_Level - 1; OnSelectChar calls it
    /// for owned knights only. The top level returns early, before a price is looked up.
    /// </summary>
    public void PowerUpCheck(int selectNum)
    {
        var knight = Data.User_Data.Knights[selectNum];
        if (knight.K_Level >= Progression.MaxLevel)
        {
            _powerUpButton.Interactable = false;
            _powerUpImage.Color = Color.White;
            _costGroup.Object.SetActive(false);
            _maxLabel.Object.SetActive(true);
            return;
        }
        _costGroup.Object.SetActive(true);
        _maxLabel.Object.SetActive(false);
        var gold = Values.UpGoldValue[knight.K_Level - 1];
        _goldText.Value = gold.ToString("N0");
        var can = Data.User_Data.Gold >= gold && knight.K_Piece >= Data.GetPieceValue(selectNum);
        _powerUpButton.Interactable = can;
        _powerUpImage.Color = can ? Palette.Heal : Palette.Scale(Palette.Heal, 0.8f);
    }

    /// <summary>Applies the next sort and advances it; owned knights first, each group stable in knight order.</summary>
    public void CharBtnSort()
    {
        ApplySort(_sortType);
        LobbyKit.LanguageText(_sortLabel, "CharSort" + ((int)_sortType + 1));
        _sortType = (SortType)(((int)_sortType + 1) % 3);
        ResetPanel();
    }

    /// <summary>The sort the list shows now: the one before <see cref="NextSort"/>.</summary>
    private SortType AppliedSort => (SortType)(((int)_sortType + 2) % 3);

    private void ApplySort(SortType sort)
    {
        var knights = Data.User_Data.Knights;
        var start = Define.FixedValues.KnightStartRank;
        var owned = Enumerable.Range(0, knights.Length).Where(k => knights[k].K_Level >= 1).ToList();
        var notOwned = Enumerable.Range(0, knights.Length).Where(k => knights[k].K_Level < 1).ToList();
        // In the rating sort a rating of 0 is replaced by minus the start rank: a knight rated 30
        // comes first, then unrated ones of start rank 1 (-1) and 2 (-2).
        IEnumerable<int> sortedOwned = sort switch
        {
            SortType.RankDown => owned.OrderBy(k => knights[k].K_Level),
            SortType.RankUp => owned.OrderByDescending(k => knights[k].K_Level),
            _ => owned.OrderByDescending(k => knights[k].K_Rating != 0 ? knights[k].K_Rating : -start[k]),
        };
        // Locked knights are compared by start rank alone. The rating case gives the same order as
        // RankDown, since descending on the negated rank is ascending on the rank.
        IEnumerable<int> sortedNot = sort switch
        {
            SortType.RankDown => notOwned.OrderBy(k => start[k]),
            SortType.RankUp => notOwned.OrderByDescending(k => start[k]),
            _ => notOwned.OrderByDescending(k => -start[k]),
        };
        _order = sortedOwned.Concat(sortedNot).ToArray();
        for (var slot = 0; slot < _order.Length; slot++)
        {
            var card = _charBtns[_order[slot]].Rect;
            // Columns are centred on x 0 and rows go down. With four columns, slot 5 is column 1,
            // row 1: x is 1 - 1.5 = -0.5 card steps, and y is one row step down plus the margin of
            // 10.
            card.AnchoredPosition = new Vector2((slot % Columns - (Columns - 1) / 2f) * (KnightCard.Width + 20), -(slot / Columns) * (KnightCard.Height + 20) - 10);
        }
    }
}
