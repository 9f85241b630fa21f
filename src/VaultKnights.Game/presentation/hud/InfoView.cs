/*
 * Redraws the panel by polling: Update does nothing until FollowShown reports the panel as shown,
 * then refreshes the bars, the numbers, the bubble, the countdown and the notices. Values that
 * start an animation are compared with the last drawn ones kept in private fields, so a tween
 * starts on a change and not in each frame. Appeared fills the opponent's plate, and
 * ShowPlateOwner redraws its second line when the computer takes over. Parts that follow the world
 * get their place through HudPlacement. In the paired arrays, index 0 is the player and 1 the
 * opponent.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>
/// Draws the information panel: the opponent's plate, both safes' bars and numbers, the running damage bubble over the
/// acting knight, rising hit and heal numbers, the skill face, the notices, the skill countdown and the item banner.
/// It reads <see cref="InGameUI_Info"/> every frame and animates what changed.
/// </summary>
[FollowsChanges(DrawsOnly = true)]
internal sealed class InfoView : PanelView
{
    /// <summary>Above a knight's position for the bubble and the countdown.</summary>
    public static readonly Vector3 KnightPosOffSet = new(0f, 0.5f, 0f);

    // The item banner waits below the screen, rises to the middle and leaves through the top.
    private static readonly Vector2 ItemBannerRest = new(0, -1600);

    private InGameUI_Info _info = null!;
    private Canvas _canvas = null!;
    private RectTransform _root = null!;
    private Text _otherName = null!, _otherRating = null!;
    private RectTransform _trophy = null!;
    private Image _otherFace = null!;
    private readonly HpBar[] _bars = new HpBar[2];
    private readonly RisingNumber[] _hits = new RisingNumber[2], _heals = new RisingNumber[2];
    private RectTransform _damageBG = null!;
    private Image _damagePanel = null!;
    private Text _damageText = null!;
    private RectTransform _timerSet = null!;
    private Text _timerText = null!;
    private Image _timerPanel = null!;
    private RectTransform _skillFace = null!;
    private Image _skillFaceBG = null!, _skillFacePic = null!, _skillFaceNameBG = null!;
    private Text _skillFaceName = null!;
    private RectTransform _barrierNoti = null!, _turnNoti = null!, _connectNotice = null!, _leftNotice = null!, _backNotice = null!, _itemBanner = null!;
    private Image _itemPic = null!;
    private Image _plate = null!;

    /// <summary>
    /// What was last drawn, not what is wanted: the Update methods compare these with _info and act
    /// only on a difference.
    /// </summary>
    private bool _barrierShown, _turnShown, _damageShown, _leftShown, _backShown, _takenOver;
    private string _lastDamageText = "";
    /// <summary>
    /// Null means nothing was showing. The same knight or item slides in again only if _info went
    /// back to null, or to another value, in between.
    /// </summary>
    private int? _lastFace, _lastItem;

    public static InfoView Build(RectTransform parent, InGameUI_Info info, Canvas canvas)
    {
        var (holder, root) = Holder(parent, "InfoPanel");
        var view = holder.Object.AddComponent<InfoView>();
        view._info = info;
        view._canvas = canvas;
        view._root = root;
        view.BuildPlate(root);
        view._bars[1] = HpBar.Build(root, Top, V(365, -320), Palette.Side[1]);
        view._bars[0] = HpBar.Build(root, Bottom, V(365, 280), Palette.Side[0]);
        for (var s = 0; s < 2; s++)
        {
            view._hits[s] = RisingNumber.Build(root, "Hit" + s, Palette.Damage);
            view._heals[s] = RisingNumber.Build(root, "Heal" + s, Palette.HealNumber);
        }
        view.BuildBubble(root);
        view.BuildCountdown(root);
        view.BuildSkillFace(root);
        view.BuildNotices(root);
        view._root.Object.SetActive(false);
        return view;
    }

    private void BuildPlate(RectTransform root)
    {
        var plate = Rect(root, "OtherPlate", Top, V(350, -70), V(330, 124));
        _plate = Panel(plate, Palette.Panel, 30f, Palette.SideLight[1], 4f);
        var faceBack = Rect(plate, "FaceBack", Center, V(-112, 0), V(96, 96));
        Panel(faceBack, Palette.Side[1], 48f, Color.White, 3f);
        _otherFace = Picture(Rect(faceBack, "Face", Center, Vector2.Zero, V(88, 88)), Pictures.Face(0));
        _otherName = Label(Rect(plate, "OtherName", Center, V(48, 24), V(210, 50)), "", 38f, alignment: TextAlignment.Left);
        _trophy = Rect(plate, "Trophy", Center, V(-38, -26), V(44, 44));
        Picture(_trophy, Pictures.Trophy);
        _otherRating = Label(Rect(plate, "OtherRating", Center, V(70, -26), V(170, 46)), "", 36f, Palette.Gold, TextAlignment.Left);
    }

    private void BuildBubble(RectTransform root)
    {
        _damageBG = Rect(root, "DamageBG", BottomLeft, Vector2.Zero, V(210, 100));
        // With the pivot at the bottom middle, the bubble stands on the point it is given instead
        // of covering it.
        _damageBG.Pivot = new Vector2(0.5f, 0f);
        _damagePanel = Panel(_damageBG, Palette.Side[0], 50f, Color.White, 5f);
        Picture(Rect(_damageBG, "DamageIMG", Center, V(-62, 2), V(70, 70)), Pictures.Fire);
        _damageText = Label(Rect(_damageBG, "DamageText", Center, V(28, 0), V(130, 80)), "", InGameUI_Info.NormalDamageFontSize);
        _damageBG.Object.SetActive(false);
    }

    private void BuildCountdown(RectTransform root)
    {
        _timerSet = Rect(root, "SkillTimerSet", BottomLeft, Vector2.Zero, V(130, 130));
        _timerSet.Pivot = new Vector2(0.5f, 0f);
        _timerPanel = Panel(_timerSet, Palette.Panel, 65f, Palette.Side[0], 6f);
        _timerText = Label(Rect(_timerSet, "SkillTimerText", Center, Vector2.Zero, V(130, 100)), "", 76f);
        _timerSet.Object.SetActive(false);
    }

    private void BuildSkillFace(RectTransform root)
    {
        // The same x of -600 that SlideSkillFace starts from and returns to; the y set here is the
        // one it keeps.
        _skillFace = Rect(root, "SkillFaceBG", new Vector2(0f, 0.5f), V(-600, 120), V(640, 300));
        _skillFaceBG = Panel(_skillFace, Palette.Side[0], 48f, Color.White, 6f);
        var faceBack = Rect(_skillFace, "FaceBack", Center, V(-170, 10), V(250, 250));
        Panel(faceBack, Palette.Panel, 125f, Color.White, 5f);
        _skillFacePic = Picture(Rect(faceBack, "SkillFace", Center, Vector2.Zero, V(230, 230)), Pictures.Face(0));
        var nameBG = Rect(_skillFace, "SkillFaceNameBG", Center, V(130, -70), V(320, 86));
        _skillFaceNameBG = Panel(nameBG, Palette.SideShadow[0], 43f);
        // The object's name serves as the text key, and SlideSkillFace renames it for the acting
        // knight.
        _skillFaceName = Label(Rect(nameBG, "CharName0", Center, Vector2.Zero, V(300, 70)), "", 48f);
        Label(Rect(_skillFace, "SkillMark", Center, V(130, 60), V(320, 110)), "SKILL!", 84f, Palette.GaugeReady, outline: 7f);
    }

    private void BuildNotices(RectTransform root)
    {
        _barrierNoti = Notice(root, "BarrierNoti", V(0, 300), V(820, 130), Palette.Barrier, TextName.OffBarrier, Palette.TextDark);
        _turnNoti = Notice(root, "TurnNoti", V(0, 0), V(640, 120), Palette.Panel, TextName.OpponentsTurn, Palette.Text);
        _connectNotice = Notice(root, "ConnectNotice", V(0, -300), V(960, 120), Palette.Panel, TextName.ConnectNotice, Palette.Text);
        // This notice is switched on and off by its active flag, while the others stay active and
        // are hidden by their scale.
        _connectNotice.Object.SetActive(false);
        _leftNotice = Notice(root, "OpponentLeftNoti", V(0, 300), V(900, 190), Palette.Side[1], TextName.OpponentLeft, Palette.Text);
        // The only notice that wraps its text, hence its greater height of 190.
        _leftNotice.Object.GetComponentInChildren<Text>()!.Wrap = true;
        _backNotice = Notice(root, "OpponentBackNoti", V(0, 300), V(900, 130), Palette.Side[1], TextName.OpponentBack, Palette.Text);
        _itemBanner = Rect(root, "ItemActionIMG", Center, ItemBannerRest, V(420, 420));
        Panel(_itemBanner, Palette.Panel, 210f, Palette.Gold, 10f);
        _itemPic = Picture(Rect(_itemBanner, "ItemIcon", Center, Vector2.Zero, V(300, 300)), Pictures.Item(0));
    }

    /// <summary>
    /// Builds a notice with round ends, as the corner radius is half the height: 130 high gives 65.
    /// The label's object is named after its text key, and only the standard text colour gets an
    /// outline.
    /// </summary>
    private static RectTransform Notice(RectTransform root, string name, Vector2 at, Vector2 size, Color back, TextName key, Color ink)
    {
        var rect = Rect(root, name, Center, at, size);
        Panel(rect, back, size.Y / 2f, Color.White, 5f);
        var text = Label(Rect(rect, key.ToString(), Center, Vector2.Zero, size - V(40, 20)), Language(key), 46f, ink, outline: ink == Palette.Text ? 5f : 0f);
        text.Object.AddComponent<MyText>();
        // Folded to zero height, so it is invisible though active until a tween or UpdateNotices
        // restores its scale.
        rect.Object.LocalScale = new Vector3(1f, 0f, 1f);
        return rect;
    }

    /// <summary>
    /// Falls back to the key's own name when there is no current device, no TextManager or no text.
    /// During the build the current device comes from the scope HudBuilder enters.
    /// </summary>
    internal static string Language(TextName key) => Device.Current?.Get<TextManager>()?.GetText(key) ?? key.ToString();

    protected override void Update()
    {
        if (!FollowShown(_info, _root)) return;
        // Cheap to call each frame: the bar returns early while its fill is unchanged and restarts
        // the trail only on a new one.
        for (var s = 0; s < 2; s++) _bars[s].Show(s == 0 ? _info.PlayerHPText : _info.OtherHPText, s == 0 ? _info.PlayerHPFill : _info.OtherHPFill);
        UpdateNumbers();
        UpdateBubble();
        UpdateCountdown();
        UpdateNotices();
    }

    protected override void Appeared()
    {
        _otherName.Value = _info.OtherNameText;
        _otherRating.Value = _info.OtherRatingText;
        _otherFace.Sprite = Pictures.Face(_info.OtherKnightNum);
        // Set to the opposite of the real value on purpose, so that ShowPlateOwner doesn't return
        // early and the plate is drawn for this opponent.
        _takenOver = !_info.IsOtherTakenOver;
        ShowPlateOwner();
    }

    /// <summary>The plate's second line: the opponent's rating, or once the computer took over, that the player left.</summary>
    private void ShowPlateOwner()
    {
        if (_takenOver == _info.IsOtherTakenOver) return;
        _takenOver = _info.IsOtherTakenOver;
        // The trophy belongs to a rating, so it also goes when the opponent has no rating text.
        _trophy.Object.SetActive(!_takenOver && _info.OtherRatingText.Length > 0);
        // Labelled by key once taken over, so a change of language in the menu re-labels it.
        if (_takenOver && Device.Get<TextManager>() is { } texts) texts.SetChangeText(_otherRating, nameof(TextName.OpponentLeftPlate));
        else _otherRating.Value = _takenOver ? Language(TextName.OpponentLeftPlate) : _info.OtherRatingText;
        _otherRating.Color = _takenOver ? Palette.SteelLight : Palette.Gold;
        var line = _otherRating.Object.GetComponent<RectTransform>()!;
        // The sentence that replaces the rating is longer, so it gets a wider box (226 for 170)
        // and a smaller font (28 for 36), starting where the trophy was.
        line.AnchoredPosition = V(_takenOver ? 50 : 70, -26);
        line.SizeDelta = V(_takenOver ? 226 : 170, 46);
        _otherRating.FontSize = _takenOver ? 28f : 36f;
        _plate.OutlineColor = _takenOver ? Palette.SteelLight : Palette.SideLight[1];
    }

    private void UpdateNumbers()
    {
        // Without a SafeController, a safe or a main camera the position is null, and the numbers
        // are still told their text.
        var safes = Device.Get<SafeController>();
        for (var s = 0; s < 2; s++)
        {
            var safe = safes == null ? null : s == 0 ? safes.PlayerSafe : safes.OtherSafe;
            var at = safe == null ? null : HudPlacement.OverWorld(Device, _canvas, safe.Object.Position);
            _hits[s].Show(s == 0 ? _info.PlayerHitText : _info.OtherHitText, at);
            _heals[s].Show(s == 0 ? _info.PlayerHealText : _info.OtherHealText, at);
        }
    }

    private void UpdateBubble()
    {
        if (_info.IsDamageShown != _damageShown)
        {
            _damageShown = _info.IsDamageShown;
            // Stops a shrink still under way; otherwise its completion could switch off a bubble
            // that has just been shown again.
            Device.Tweens.Kill(_damageBG.Object);
            if (_damageShown)
            {
                _damageBG.Object.SetActive(true);
                _damageBG.Object.LocalScale = Vector3.Zero;
                _damageBG.Object.ScaleTo(1f, 0.2f).SetEase(Ease.Linear);
            }
            else _damageBG.Object.ScaleTo(0f, 0.2f).SetEase(Ease.Linear).OnComplete(() => _damageBG.Object.SetActive(false));
        }
        if (_info.DamageText != _lastDamageText)
        {
            _lastDamageText = _info.DamageText;
            _damageText.Value = _lastDamageText;
        }
        _damageText.FontSize = _info.DamageFontSize;
        _damagePanel.Color = _info.DamageBGColor;
        // Placed anew in each frame, since the knight and the camera can move. While it shrinks
        // away it stays where it was last put.
        if (_damageShown) PlaceOverActingKnight(_damageBG);
    }

    /// <summary>
    /// A null value means no countdown. Otherwise the text is compared with the label itself, so
    /// going from 3 to 2 sets the scale to 1.4 once and lets it settle back to 1.
    /// </summary>
    private void UpdateCountdown()
    {
        var value = _info.SkillTimerValue;
        _timerSet.Object.SetActive(value != null);
        if (value == null) return;
        var text = value.Value.ToString();
        if (_timerText.Value != text)
        {
            _timerText.Value = text;
            _timerText.Object.LocalScale = new Vector3(1.4f);
            _timerText.Object.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack);
        }
        // The ring takes the colour of the side whose turn it is, read afresh each frame.
        _timerPanel.OutlineColor = Palette.Side[PlayerTurn ? 0 : 1];
        PlaceOverActingKnight(_timerSet);
    }

    /// <summary>
    /// Puts the rect over the knight whose turn it is, and leaves it where it is when there is no
    /// knight or camera. The point is held between half the rect's size and the canvas size less
    /// the whole rect: on a canvas 1080 wide, the 210 wide bubble keeps its x between 105 and 870.
    /// </summary>
    private void PlaceOverActingKnight(RectTransform rect)
    {
        var knights = Device.Get<KnightsManager>();
        var knight = knights == null ? null : PlayerTurn ? knights.PlayerKnight : knights.OtherKnight;
        if (knight == null) return;
        if (HudPlacement.OverWorld(Device, _canvas, knight.Object.Position + KnightPosOffSet) is { } at)
            rect.AnchoredPosition = Vector2.Clamp(at, rect.SizeDelta / 2f, _canvas.Size - rect.SizeDelta);
    }

    /// <summary>
    /// Counts as the player's turn when there is no GameHandler, so colours and places fall back to
    /// the player's side.
    /// </summary>
    private bool PlayerTurn => Device.Get<GameHandler>()?.IsPlayerTurn ?? true;

    /// <summary>
    /// Notices that fold away by themselves react only to their flag turning on. When it turns off,
    /// just the remembered value changes, which arms the notice for next time.
    /// </summary>
    private void UpdateNotices()
    {
        if (_info.IsBarrierNotiShown != _barrierShown)
        {
            _barrierShown = _info.IsBarrierNotiShown;
            if (_barrierShown) PopNotice(_barrierNoti, 1.2f);
        }
        if (_info.IsTurnNotiShown != _turnShown)
        {
            _turnShown = _info.IsTurnNotiShown;
            if (_turnShown)
            {
                // The build left this notice at full width and zero height; it starts from zero on
                // all axes here because it grows evenly instead of unfolding. It is gone after 0.1
                // + 1.2 + 0.1 = 1.4 s.
                _turnNoti.Object.LocalScale = Vector3.Zero;
                Tweens.Sequence(Device)
                    .Append(_turnNoti.Object.ScaleTo(1f, 0.1f).SetEase(Ease.Linear))
                    .AppendInterval(1.2f)
                    .Append(_turnNoti.Object.ScaleTo(0f, 0.1f).SetEase(Ease.Linear))
                    .SetCosmetic();
            }
        }
        if (_info.IsOpponentLeftShown != _leftShown)
        {
            _leftShown = _info.IsOpponentLeftShown;
            // Unfolding and folding take 0.3 s each, so with 0.6 s taken off the hold, the whole
            // notice lasts OpponentLeftSeconds.
            if (_leftShown) PopNotice(_leftNotice, InGameUI_Info.OpponentLeftSeconds - 0.6f);
        }
        if (_info.IsOpponentBackShown != _backShown)
        {
            _backShown = _info.IsOpponentBackShown;
            if (_backShown) PopNotice(_backNotice, InGameUI_Info.OpponentLeftSeconds - 0.6f);
        }
        // Checked in each frame because the computer can take over in mid-match; it returns at
        // once while nothing has changed.
        ShowPlateOwner();
        _connectNotice.Object.SetActive(_info.IsConnectNoticeShown);
        // Notice built it folded flat and no tween opens it, so without this it would be active
        // but invisible.
        if (_info.IsConnectNoticeShown) _connectNotice.Object.LocalScale = Vector3.One;
        if (_info.SkillFaceKnight != _lastFace)
        {
            _lastFace = _info.SkillFaceKnight;
            if (_lastFace is { } k) SlideSkillFace(k);
        }
        if (_info.ShownItem != _lastItem)
        {
            _lastItem = _info.ShownItem;
            if (_lastItem is { } item) SlideItem(item);
        }
    }

    /// <summary>A notice unfolds from its middle line, stays <paramref name="hold"/> seconds and folds away.</summary>
    private void PopNotice(RectTransform notice, float hold) =>
        Tweens.Sequence(Device)
            .Append(notice.Object.ScaleTo(Vector3.One, 0.3f).SetEase(Ease.OutBack))
            .AppendInterval(hold)
            .Append(notice.Object.ScaleTo(new Vector3(1f, 0f, 1f), 0.3f).SetEase(Ease.InBack))
            .SetCosmetic();

    /// <summary>
    /// Takes the side's colours once at the start, so they hold even if the turn changes during the
    /// slide. It enters in 0.3 s, drifts from x 290 to 350 for 1 s and leaves in 0.2 s.
    /// </summary>
    private void SlideSkillFace(int knight)
    {
        var side = PlayerTurn ? 0 : 1;
        _skillFaceBG.Color = Palette.Side[side];
        _skillFaceNameBG.Color = Palette.SideShadow[side];
        _skillFacePic.Sprite = Pictures.Face(knight);
        // The renamed object gives the lookup key: knight 3 reads the text CharName3. A missing
        // text leaves the name empty.
        _skillFaceName.Object.Name = "CharName" + knight;
        _skillFaceName.Value = Device.Get<TextManager>()?.GetText(_skillFaceName.Object.Name) ?? "";
        // Only x is animated; y is read back so that the height chosen in BuildSkillFace stays in
        // one place.
        var y = _skillFace.AnchoredPosition.Y;
        _skillFace.AnchoredPosition = new Vector2(-600, y);
        Tweens.Sequence(Device)
            .Append(_skillFace.AnchorPosTo(new Vector2(290, y), 0.3f).SetEase(Ease.InQuart))
            .Append(_skillFace.AnchorPosTo(new Vector2(350, y), 1f).SetEase(Ease.Linear))
            .Append(_skillFace.AnchorPosTo(new Vector2(-600, y), 0.2f).SetEase(Ease.OutQuart))
            .SetCosmetic();
    }

    /// <summary>
    /// Rises from y -1600 to 0 in 0.3 s, swells to 1.1 and back in 0.4 s, waits 0.5 s and leaves
    /// upwards to 2300 in 0.3 s. The last callback returns it below the screen, ready to rise
    /// again.
    /// </summary>
    private void SlideItem(int item)
    {
        var rest = ItemBannerRest;
        _itemBanner.AnchoredPosition = rest;
        _itemPic.Sprite = Pictures.Item(item);
        Tweens.Sequence(Device)
            .Append(_itemBanner.AnchorPosTo(new Vector2(rest.X, 0), 0.3f).SetEase(Ease.OutQuart))
            .Append(_itemBanner.Object.ScaleTo(1.1f, 0.2f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo))
            .AppendInterval(0.5f)
            .Append(_itemBanner.AnchorPosTo(new Vector2(rest.X, 2300), 0.3f).SetEase(Ease.InQuart))
            .AppendCallback(() => _itemBanner.AnchoredPosition = rest)
            .SetCosmetic();
    }
}
