/*
 * Runs the reward screen as a small state machine driven by one full-screen button.
 * ShowGetItemPopup reads the current bundle through CheckItem, opens the popup and starts either
 * with the box or with the first entry. Each tap then calls NextItem, which shows the entry at the
 * cursor _itemCheckCnt, moves on to the summary, hurries it, or closes the screen. The summary
 * draws on the slots and counters filled while the entries were shown, so it has to come after
 * them. CloseAll clears the view but leaves the entries and counters alone.
 */
using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Tables;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// The lobby's reward screen: a box first when a box was opened, then the entries one per tap, then the summary
/// grid; one entry alone shows at once and closes on the next tap. A tap anywhere is the next button.
/// </summary>
public sealed partial class UI_Reward : Component, IRewardView
{
    /// <summary>
    /// Room in the summary grid, by group. The seven piece slots are laid out as a row of four and
    /// a row of three, so a change here also touches BuildTotalPanel and LayOutSummary.
    /// </summary>
    public const int GoodsSlots = 2, PieceSlots = 7, ItemSlots = 4;
    /// <summary>
    /// Seconds each summary icon stays enlarged before the next one appears; five icons take about
    /// half a second.
    /// </summary>
    public const float TotalDelay = 0.1f;

    private RectTransform _content = null!, _home = null!, _boxPanel = null!, _singlePanel = null!, _piecesPanel = null!;
    private RectTransform _remainPanel = null!, _totalPanel = null!, _itemEffect = null!, _newTag = null!, _gaugeTextFrame = null!;
    private Image _rays = null!, _boxImage = null!, _icon = null!, _frame = null!, _face = null!, _gauge = null!;
    private Text _countText = null!, _pieceCountText = null!, _gaugeText = null!, _remainText = null!;
    private Button _nextBtn = null!;
    private RewardSlot[] _goodsIcons = null!, _pieceIcons = null!, _itemIcons = null!;

    private readonly List<int[]> _itemList = new();
    /// <summary>
    /// _itemCheckCnt is the number of entries already shown, and so the index of the next one. The
    /// last three count the summary slots in use.
    /// </summary>
    private int _itemCnt, _itemCheckCnt, _goodsCount, _piecesCount, _itemsCount;
    /// <summary>
    /// False only while the summary icons are popping in. It starts true, so a tap is not taken for
    /// a request to hurry.
    /// </summary>
    private bool _isTotalActionEnd = true;
    /// <summary>
    /// The wait for each summary icon; a tap during the summary sets it to zero.
    /// </summary>
    private float _totalActionDelay;
    private Coroutine? _totalCo, _countCo;
    /// <summary>
    /// Kept so that a repeated show can kill the running animation before starting it again.
    /// </summary>
    private Tween? _raysTw, _boxTw, _iconTw, _frameTw, _gaugeTw, _textTw;

    private DataManager Data => Device.Get<DataManager>()!;
    private LobbyUIManager? Lobby => Device.Get<LobbyUIManager>();

    /// <summary>
    /// Looks at the parents too, while the panel flags below report only their own switch.
    /// </summary>
    public bool IsShown => _content.Object.ActiveInHierarchy;
    public bool IsBoxShown => _boxPanel.Object.ActiveSelf;
    public bool IsSingleShown => _singlePanel.Object.ActiveSelf;
    public bool IsPiecesShown => _piecesPanel.Object.ActiveSelf;
    public bool IsTotalShown => _totalPanel.Object.ActiveSelf;
    public bool IsTotalActionEnd => _isTotalActionEnd;
    /// <summary>
    /// The tag is set by piece entries and not cleared on closing, so it tells something only while
    /// the pieces panel is shown.
    /// </summary>
    public bool IsNewShown => _newTag.Object.ActiveSelf;
    public string CountText => _countText.Value;
    public string PieceCountText => _pieceCountText.Value;
    public string GaugeText => _gaugeText.Value;
    public string RemainText => _remainText.Value;
    public int EntryCount => _itemCnt;

    /// <summary>The entries of the bundle on screen: (kind, amount) or (kind, index, count).</summary>
    public IReadOnlyList<int[]> Entries => _itemList;

    /// <summary>Summary icons shown now, by group (0 goods, 1 pieces, 2 items).</summary>
    public int ShownSummaryIcons(int group) =>
        (group switch { 0 => _goodsIcons, 1 => _pieceIcons, _ => _itemIcons }).Count(s => s.Rect.Object.ActiveSelf);

    public static UI_Reward Build(RectTransform ui)
    {
        var (holder, content) = Holder(ui, "UI_Reward");
        var view = holder.Object.AddComponent<UI_Reward>();
        view._home = holder;
        view._content = content;
        // The whole screen is the next button.
        content.Object.Name = "RewardNextBtn";
        Panel(content, Palette.Dim with { A = 0.93f }).RaycastTarget = true;
        // NextItem stays on the button for good. CloseBoxItem joins it only while a box is shown,
        // so that one tap does both.
        view._nextBtn = Button(content, view.NextItem);
        view._nextBtn.Tint = false;

        view._rays = Picture(Rect(content, "RewardRays", Center, V(0, 300), V(1150, 1150)), Pictures.Rays);
        view._itemEffect = Rect(content, "ItemEffect", Center, V(0, 300), V(620, 620));
        Picture(view._itemEffect, LobbyPictures.Glow);

        view._boxPanel = Full(content, "RewardBox");
        view._boxImage = Picture(Rect(view._boxPanel, "BoxImage", Center, V(0, 300), V(560, 560)), LobbyPictures.Chest(0));

        view._singlePanel = Full(content, "RewardSingle");
        view._icon = Picture(Rect(view._singlePanel, "Icon", Center, V(0, 300), V(400, 400)), Pictures.Coin);
        view._countText = Label(Rect(view._singlePanel, "Count", Center, V(0, 20), V(800, 150)), "", 110f, Palette.Gold, outline: 8f);

        view.BuildPiecesPanel(content);

        view._remainPanel = Rect(content, "RewardRemain", Center, V(0, -420), V(200, 200));
        Picture(Rect(view._remainPanel, "Box", Center, V(0, 10), V(190, 190)), LobbyPictures.Chest(0));
        var badge = Rect(view._remainPanel, "Badge", new Vector2(1f, 1f), V(-10, -10), V(96, 96));
        Panel(badge, Palette.Damage, 48f, Color.White, 5f);
        view._remainText = Label(Rect(badge, "Text", Center, Vector2.Zero, V(90, 80)), "", 54f, outline: 4f);

        view.BuildTotalPanel(content);
        // The whole screen takes the tap; the line says so.
        LobbyKit.LanguageText(Label(Rect(content, "TapToContinue", Bottom, V(0, 190), V(900, 70)), "", 46f, Palette.SteelLight, outline: 4f),
            nameof(TextName.TapToContinue));
        // Has to come after the panels and slots are built, because it touches all of them.
        view.CloseAll();
        content.Object.SetActive(false);
        return view;
    }

    /// <summary>
    /// The face and the "NEW" tag are children of the frame, so they pop in with it. The gauge text
    /// has its own rectangle and can pulse without moving the bar.
    /// </summary>
    private void BuildPiecesPanel(RectTransform content)
    {
        _piecesPanel = Full(content, "RewardPieces");
        var frameRect = Rect(_piecesPanel, "Frame", Center, V(0, 330), V(420, 420));
        _frame = Picture(frameRect, LobbyPictures.Frame(false));
        _frame.PreserveAspect = false;
        _face = Picture(Rect(frameRect, "Face", Center, Vector2.Zero, V(320, 320)), Pictures.Face(0));
        _newTag = NewTag(frameRect, V(-130, 150), 1f);
        _pieceCountText = Label(Rect(_piecesPanel, "Count", Center, V(0, 40), V(600, 130)), "", 100f, Palette.Gold, outline: 8f);
        _gauge = LobbyKit.Gauge(_piecesPanel, "PieceGauge", Center, V(0, -90), V(640, 80), Palette.SideLight[0]);
        _gaugeTextFrame = Rect(_piecesPanel, "GaugeText", Center, V(0, -90), V(600, 76));
        _gaugeText = Label(_gaugeTextFrame, "0/0", 52f, outline: 5f);
    }

    private void BuildTotalPanel(RectTransform content)
    {
        _totalPanel = Full(content, "RewardTotal");
        _goodsIcons = Enumerable.Range(0, GoodsSlots).Select(i => RewardSlot.Build(_totalPanel, $"GoodsIcon{i}", V(-160 + 320 * i, 640), false)).ToArray();
        // The first four stand at x -375, -125, 125 and 375, the other three one row lower at
        // -250, 0 and 250. LayOutSummary splits at the same four.
        _pieceIcons = Enumerable.Range(0, PieceSlots)
            .Select(i => RewardSlot.Build(_totalPanel, $"PieceIcon{i}", i < 4 ? V(-375 + 250 * i, 330) : V(-250 + 250 * (i - 4), 30), true)).ToArray();
        _itemIcons = Enumerable.Range(0, ItemSlots).Select(i => RewardSlot.Build(_totalPanel, $"ItemIcon{i}", V(-375 + 250 * i, -280), false)).ToArray();
    }

    /// <summary>The red "NEW" tag of a knight obtained by this grant.</summary>
    internal static RectTransform NewTag(RectTransform parent, Vector2 position, float scale)
    {
        // Size, corners, font and outlines shrink together: at 0.6 the tag measures 90 by 42.
        var tag = Rect(parent, "NewTag", Center, position, V(150, 70) * scale);
        Panel(tag, Palette.Damage, 35f * scale, Color.White, 4f * scale);
        Label(Rect(tag, "Text", Center, Vector2.Zero, V(140, 60) * scale), "NEW", 44f * scale, outline: 4f * scale);
        tag.Object.LocalEulerAngles = new Vector3(0f, 0f, 15f);
        return tag;
    }

    /// <summary>Registers with the reward manager, which hands every lobby grant to this screen.</summary>
    protected override void Start() => Device.Get<RewardManager>()?.SetUI(this);

    // ---- the flow --------------------------------------------------------------------------------

    public void ShowGetItemPopup()
    {
        // Does nothing without a lobby, since the lobby is what opens and closes the popup.
        var lobby = Lobby;
        if (lobby == null) return;
        CheckItem();
        // A bundle with nothing to show (only chips or a price) opens nothing, and must not close another popup.
        if (_itemCnt == 0) return;
        if (!IsShown)
        {
            lobby.SetCatcherAction(_content, null);
            lobby.ShowPopupUI(_content, _home, false);
            // If the lobby did not put this screen on top, no animation, sound or entry is
            // started.
            if (lobby.TopPopup != _content) return;
        }
        else CloseAll();
        _raysTw?.Kill();
        var angle = _rays.Object.LocalEulerAngles.Z;
        // Half a turn every 3 seconds, without end. Each loop jumps back to its start angle, so
        // the turning looks smooth only with a picture that repeats after 180 degrees.
        _raysTw = _rays.Object.LocalRotateTo(new Vector3(0f, 0f, angle - 180f), 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        // A single entry skips the box and the remaining-count badge, even when the bundle came
        // from a box.
        if (_itemCnt == 1) NextItem();
        else ShowBoxItem();
    }

    /// <summary>Builds the entries in their order: gold, diamonds, keys, pieces, wild pieces, items.</summary>
    public void CheckItem()
    {
        // Resets the cursor and the slot counters together; a leftover count would put icons of
        // the last bundle into the new summary.
        _itemCnt = _itemCheckCnt = _goodsCount = _piecesCount = _itemsCount = 0;
        _itemList.Clear();
        var item = Device.Get<RewardManager>()!.CurrentItem;
        // Amounts of zero or less make no entry. Gold 500 with two keys of index 1 gives two
        // entries, (Gold, 500) and (Keys, 1, 2).
        if (item.Gold > 0) _itemList.Add([(int)RewardType.Gold, item.Gold]);
        if (item.Dia > 0) _itemList.Add([(int)RewardType.Dia, item.Dia]);
        foreach (var key in item.Keys.Where(k => k[1] > 0)) _itemList.Add([(int)RewardType.Keys, key[0], key[1]]);
        foreach (var piece in item.Pieces) _itemList.Add([(int)RewardType.Pieces, piece[0], piece[1]]);
        foreach (var wild in item.WildPieces) _itemList.Add([(int)RewardType.WildPieces, wild[0], wild[1]]);
        foreach (var it in item.Items) _itemList.Add([(int)RewardType.Items, it[0], it[1]]);
        _itemCnt = _itemList.Count;
    }

    /// <summary>
    /// With a box level above zero it stops at the box and waits for a tap; otherwise it goes
    /// straight to the first entry.
    /// </summary>
    public void ShowBoxItem()
    {
        Device.Get<AudioManager>()?.OnGetItem();
        if (Device.Get<RewardManager>()!.CurrentItem.BoxLevel is var level and > 0)
        {
            // The same tap then runs NextItem, which puts up the first entry, and CloseBoxItem,
            // which takes the box away.
            _nextBtn.OnClick.AddListener(CloseBoxItem);
            var boxes = Device.Get<ResourceManager>()?.Box;
            // Levels count from 1 and pictures from 0: level 1 reads boxes[0], and level 3 or more
            // reads boxes[2].
            _boxImage.Sprite = boxes is { Length: >= 3 } ? boxes[Math.Clamp(level - 1, 0, 2)] : LobbyPictures.Chest(level - 1);
            _boxPanel.Object.SetActive(true);
            _boxTw?.Kill();
            _boxImage.Object.LocalScale = Vector3.Zero;
            _boxTw = _boxImage.Object.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
            return;
        }
        _remainPanel.Object.SetActive(true);
        StopTotal();
        NextItem();
    }

    public void CloseBoxItem()
    {
        // Removes itself so that later taps only advance the entries.
        _nextBtn.OnClick.RemoveListener(CloseBoxItem);
        // A tap that closed the whole screen must not bring the badge back.
        if (!_boxPanel.Object.ActiveSelf) return;
        _boxPanel.Object.SetActive(false);
        _remainPanel.Object.SetActive(true);
        StopTotal();
    }

    /// <summary>The next button: the next entry, then the summary, then closed.</summary>
    public void NextItem()
    {
        _itemEffect.Object.SetActive(false);
        // With three entries the badge reads 3, 2, 1, as it counts the one on screen too. The
        // fourth tap on entries opens the summary.
        if (_itemCheckCnt < _itemCnt)
        {
            _itemEffect.Object.SetActive(true);
            Device.Get<AudioManager>()?.OnGetItem();
            _remainText.Value = (_itemCnt - _itemCheckCnt).ToString();
            ShowEntry(_itemList[_itemCheckCnt]);
            _itemCheckCnt++;
        }
        else if (_itemCnt <= 1)
        {
            // A lone entry has no summary, so the next tap ends the screen.
            CloseScreen();
        }
        else if (!_totalPanel.Object.ActiveSelf) ShowTotalItem();
        else if (_isTotalActionEnd)
        {
            // Closing waits for the last icon. A tap before that only drops the delay, and the
            // remaining icons appear without waiting.
            CloseScreen();
        }
        else _totalActionDelay = 0f;
    }

    /// <summary>Closes the screen; the box of the lobby tour's third step hands back to its last step.</summary>
    private void CloseScreen()
    {
        // The view is cleared before the lobby closes the popup, so the next opening starts with
        // no old panel showing.
        CloseAll();
        Lobby?.ClosePopupUI();
        // Only the saved step and a live tour are checked, so any reward closed on that step
        // brings the tour back.
        if (Device.Get<DataManager>()?.User_Data?.TutorialNum == LobbyTutorial.LastStep && LobbyTutorial.instance is { } tour)
        {
            tour.Object.SetActive(true);
            tour.ShowTutorial();
        }
    }

    public void ShowTotalItem()
    {
        _totalPanel.Object.SetActive(true);
        _singlePanel.Object.SetActive(false);
        _piecesPanel.Object.SetActive(false);
        _remainPanel.Object.SetActive(false);
        // Hides the slots first, so that icons from an earlier bundle do not stay beside the new
        // ones.
        StopTotal();
        LayOutSummary();
        _totalCo = StartCoroutine(TotalAction());
    }

    /// <summary>Each row of the summary holds what this grant shows, centred: goods, pieces in rows of four, items.</summary>
    private void LayOutSummary()
    {
        Centre(_goodsIcons.Take(_goodsCount), 320f);
        // Six knights give a row of four and a row of two, each centred by itself.
        Centre(_pieceIcons.Take(Math.Min(_piecesCount, 4)), 250f);
        Centre(_pieceIcons.Skip(4).Take(Math.Max(_piecesCount - 4, 0)), 250f);
        Centre(_itemIcons.Take(_itemsCount), 250f);
    }

    private static void Centre(IEnumerable<RewardSlot> row, float spacing)
    {
        var slots = row.ToList();
        for (var n = 0; n < slots.Count; n++)
        {
            var rect = slots[n].Rect;
            // Only x moves; the row keeps the height it was built at. Three slots at a spacing of
            // 250 land on -250, 0 and 250, two on -125 and 125.
            rect.AnchoredPosition = new Vector2(spacing * (n - (slots.Count - 1) / 2f), rect.AnchoredPosition.Y);
        }
    }

    private IEnumerator TotalAction()
    {
        _isTotalActionEnd = false;
        _totalActionDelay = TotalDelay;
        var slots = _goodsIcons.Take(_goodsCount).Concat(_pieceIcons.Take(_piecesCount)).Concat(_itemIcons.Take(_itemsCount));
        foreach (var slot in slots)
        {
            slot.Rect.Object.SetActive(true);
            slot.Rect.Object.LocalScale = new Vector3(1.3f);
            // The delay is read again for each icon, which is how a tap takes effect midway. A
            // wait already begun still runs out.
            if (_totalActionDelay > 0f) yield return Util.WaitGet(_totalActionDelay);
            slot.Rect.Object.LocalScale = Vector3.One;
        }
        _isTotalActionEnd = true;
        _totalCo = null;
    }

    /// <summary>Stops a running summary and hides every summary icon.</summary>
    private void StopTotal()
    {
        // A stopped coroutine does not reach its own last lines, so its handle and end flag are
        // reset here.
        StopCoroutine(_totalCo);
        _totalCo = null;
        _isTotalActionEnd = true;
        foreach (var slot in _goodsIcons.Concat(_pieceIcons).Concat(_itemIcons)) slot.Rect.Object.SetActive(false);
    }

    /// <summary>
    /// Safe to repeat, and run on a screen already open when a new bundle arrives. It must not
    /// reset the counters, because CheckItem has filled them by then.
    /// </summary>
    public void CloseAll()
    {
        _raysTw?.Kill();
        _raysTw = null;
        _rays.Object.LocalEulerAngles = Vector3.Zero;
        // Closing at the box would otherwise leave the listener behind, and the next box would add
        // a second one.
        _nextBtn.OnClick.RemoveListener(CloseBoxItem);
        _boxPanel.Object.SetActive(false);
        _singlePanel.Object.SetActive(false);
        _piecesPanel.Object.SetActive(false);
        _totalPanel.Object.SetActive(false);
        _remainPanel.Object.SetActive(false);
        _itemEffect.Object.SetActive(false);
        StopTotal();
    }
}
