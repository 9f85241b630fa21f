/*
 * Waits for the match result and then plays the ending once. Build creates the widgets hidden, and
 * Update polls the state until IsWin has a value. A win goes through ShowWin, DropSafe and
 * Rewards, while a loss goes from ShowLose straight to Rewards. Each stage is started by the
 * completion of the one before, so breaking a link leaves the exit button hidden. The icon numbers
 * from ShownRewards index the list that Build fills, and they split into goods below 3 and keys
 * from 3 up.
 */
using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>
/// Draws the ending: the result banner (with light rays and the opponent's safe dropping and bursting on a win), then
/// the rating, gold, chip and key rewards fly in one by one, and the exit button appears once they have landed.
/// </summary>
[FollowsChanges(DrawsOnly = true)]
internal sealed class EndingView : Component
{
    /// <summary>The heights of the two rows of reward icons.</summary>
    private static readonly float[] RowHeights = [-120f, -440f];

    private InGameUI_Ending _state = null!;
    private RectTransform _endingPanel = null!, _endingSafe = null!, _exitBtn = null!;
    /// <summary>
    /// In _resultPanel index 0 is the win banner and 1 the lose banner; _lighting holds the two ray
    /// pictures.
    /// </summary>
    private readonly RectTransform[] _resultPanel = new RectTransform[2], _lighting = new RectTransform[2];
    /// <summary>
    /// Indexed by reward number: 0 rating, 1 gold, 2 chips, 3 to 5 the keys.
    /// </summary>
    private readonly List<(RectTransform Icon, Text Text)> _icons = new();
    /// <summary>
    /// Set when the result is first seen and not cleared again, so the ending can't restart while
    /// IsWin keeps its value.
    /// </summary>
    private bool _opened;

    public static EndingView Build(RectTransform parent, InGameUI_Ending state)
    {
        // The view sits on the holder and only the inner root is switched off, so Update can still
        // notice the result.
        var (holder, root) = Holder(parent, "EndingPanel");
        var view = holder.Object.AddComponent<EndingView>();
        view._state = state;
        view._endingPanel = root;
        for (var i = 0; i < 2; i++)
        {
            var rays = Rect(root, "Lighting" + i, Center, V(0, 430), V(1300, 1300));
            Picture(rays, Pictures.Rays);
            rays.Object.LocalEulerAngles = new Vector3(0, 0, 15 * i);
            rays.Object.SetActive(false);
            view._lighting[i] = rays;
        }
        view._endingSafe = Rect(root, "EndingSafe", Center, V(0, 400), V(420, 420));
        Picture(view._endingSafe, Pictures.Safe);
        view._endingSafe.Object.SetActive(false);
        view._resultPanel[0] = Banner(root, "WinPanel", "WIN", Palette.Gold, Palette.GoldDark);
        view._resultPanel[1] = Banner(root, "LosePanel", "LOSE", Palette.Steel, Palette.SteelDark);
        // These three arrays run in parallel, and their order becomes the icon number. Rewards and
        // CentreRows test against 3 to tell keys from goods, so a new entry in the middle would
        // shift that border.
        var sprites = new[] { Pictures.Trophy, Pictures.Coin, Pictures.Chip, Pictures.Key(0), Pictures.Key(1), Pictures.Key(2) };
        var names = new[] { "RatingIcon", "GoldIcon", "PassChipIcon", "KeyIcon0", "KeyIcon1", "KeyIcon2" };
        var captions = new[] { TextName.Trophies, TextName.Gold, TextName.PassChips, TextName.NormalKey, TextName.RareKey, TextName.SpecialKey };
        for (var i = 0; i < sprites.Length; i++)
        {
            // A starting grid only: i = 4 gives x 0 in the second row. CentreRows moves the icons
            // that will really land.
            var icon = Rect(root, names[i], Center, V(-320 + 320 * (i % 3), RowHeights[i < 3 ? 0 : 1]), V(170, 170));
            Panel(icon, Palette.Panel, 40f, Palette.Gold, 5f);
            Picture(Rect(icon, "Picture", Center, V(0, 10), V(130, 130)), sprites[i]);
            var text = Label(Rect(icon, "Text", Center, V(0, -120), V(300, 70)), "", 54f, Palette.Gold, outline: 6f);
            // What the number counts, under it.
            var caption = Label(Rect(text.Object.GetComponent<RectTransform>()!, captions[i].ToString(), Center, V(0, -50), V(300, 44)),
                InfoView.Language(captions[i]), 34f, Palette.SteelLight, outline: 3f);
            caption.Object.AddComponent<MyText>();
            icon.Object.SetActive(false);
            view._icons.Add((icon, text));
        }
        view._exitBtn = Rect(root, "ExitBtn", Center, V(0, -750), V(440, 140));
        Panel(view._exitBtn, Palette.Side[0], 70f, Color.White, 7f);
        var exit = Label(Rect(view._exitBtn, nameof(TextName.Exit), Center, Vector2.Zero, V(400, 100)), InfoView.Language(TextName.Exit), 60f, outline: 6f);
        exit.Object.AddComponent<MyText>();
        Button(view._exitBtn, state.Exit);
        view._exitBtn.Object.SetActive(false);
        root.Object.SetActive(false);
        return view;
    }

    private static RectTransform Banner(RectTransform root, string name, string word, Color back, Color edge)
    {
        var banner = Rect(root, name, Center, V(0, 430), V(760, 260));
        Panel(banner, back, 60f, edge, 12f);
        Label(Rect(banner, "Result", Center, Vector2.Zero, V(720, 220)), word, 190f, Color.White, outline: 12f);
        // Starts at scale zero because Grow only animates up to 1 and doesn't set a start value.
        banner.Object.LocalScale = Vector3.Zero;
        banner.Object.SetActive(false);
        return banner;
    }

    /// <summary>The exit button is showing: every reward has landed.</summary>
    public bool IsExitShown => _exitBtn.Object.ActiveSelf;

    protected override void Update()
    {
        // A null IsWin means there is no result yet, which is different from false, a loss.
        if (_opened || _state.IsWin is not { } isWin) return;
        _opened = true;
        _endingPanel.Object.SetActive(true);
        if (isWin) ShowWin(); else ShowLose();
    }

    private void ShowWin()
    {
        for (var i = 0; i < 2; i++)
        {
            var rays = _lighting[i];
            var image = rays.Object.GetComponent<Image>()!;
            rays.Object.SetActive(true);
            rays.Object.LocalScale = Vector3.Zero;
            // One fade leg lasts 0.8 s and the second picture starts 0.8 s later, so one set of
            // rays dims while the other brightens.
            image.FadeTo(0.01f, 0.8f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetDelay(0.8f * i).SetCosmetic();
            rays.Object.ScaleTo(1f, _state.GrowSeconds).SetEase(Ease.OutBack);
            // Each loop covers half a turn in 3 s from the picture's own start angle: the second
            // goes from 15 to -165 degrees.
            rays.Object.LocalRotateTo(new Vector3(0, 0, -180 + 15 * i), 3f).SetEase(Ease.Linear).SetLoops(-1).SetDelay(0.1f * i).SetCosmetic();
        }
        Grow(_resultPanel[0]).OnComplete(DropSafe);
    }

    private void ShowLose() => Grow(_resultPanel[1]).OnComplete(() => StartCoroutine(Rewards(false)));

    private Tween Grow(RectTransform banner)
    {
        banner.Object.SetActive(true);
        return banner.Object.ScaleTo(1f, _state.GrowSeconds).SetEase(Ease.OutBack);
    }

    private void DropSafe()
    {
        var safe = _endingSafe.Object;
        safe.SetActive(true);
        _state.SafeDropStarts();
        // This growth runs beside the sequence below. It ends after 1 s, and the squash starts at
        // 1.7 s (1.5 fall plus 0.2 pause), so the two never drive the scale together.
        safe.LocalScale = Vector3.Zero;
        _endingSafe.AnchoredPosition = new Vector2(0, 400);
        safe.ScaleTo(1f, 1f).SetEase(Ease.InQuart);
        // Fall, pause, squash flat, then stretch thin: 1.5 + 0.2 + 0.3 + 0.1 = 2.1 s until the
        // safe vanishes and the rewards begin.
        Tweens.Sequence(Device)
            .Append(_endingSafe.AnchorPosTo(new Vector2(0, -400), 1.5f).SetEase(Ease.OutBounce))
            .AppendInterval(0.2f)
            .Append(safe.ScaleTo(new Vector3(1.2f, 0.6f, 1f), 0.3f).SetEase(Ease.OutQuart))
            .Append(safe.ScaleTo(new Vector3(0.1f, 1.5f, 1f), 0.1f).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                safe.SetActive(false);
                StartCoroutine(Rewards(true));
            });
    }

    /// <summary>
    /// A reward whose text is null does not land: it gets no place in a row, no flight and no wait.
    /// </summary>
    private IEnumerator Rewards(bool isWin)
    {
        // Copied to a list because it is read twice, once for the layout and once for the flights,
        // and both must see the same rewards.
        var shown = _state.ShownRewards(isWin).ToList();
        CentreRows(shown.Where(r => r.Text != null).Select(r => r.Icon).ToList());
        foreach (var (icon, text) in shown)
        {
            var isKey = icon >= 3;
            // With SoundsBeforeKey a key sounds here even if its text is null; FlyIn plays its own
            // sound for those that land.
            if (isKey && _state.SoundsBeforeKey) Device.Get<AudioManager>()?.OnEndingItem();
            if (text == null) continue;
            _icons[icon].Text.Value = text;
            FlyIn(_icons[icon], isKey ? 0.6f : 0.8f, isKey ? _state.KeyScale : 1f);
            // Shorter than the 0.6 s hop, so the next icon takes off while the last is still in
            // the air.
            yield return Wait.Seconds(0.2f);
        }
        // The loop has already waited 0.2 s after the last icon, so that much is taken off: an
        // ExitDelay of 1 waits 0.8 s more, and 0.2 or less adds nothing.
        if (_state.ExitDelay > 0.2f) yield return Wait.Seconds(_state.ExitDelay - 0.2f);
        _exitBtn.Object.SetActive(true);
        _exitBtn.Object.LocalScale = Vector3.Zero;
        _exitBtn.Object.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// Each row of icons that will land (the goods, then the keys) sits centred, 320 apart; the rows stack from the
    /// top, so keys alone (the tutorial's) take the first row, clear of the exit button.
    /// </summary>
    private void CentreRows(List<int> icons)
    {
        // Groups come in the order their first icon appears in the list, so the goods take the top
        // row only when they are listed before the keys. There are at most two groups, matching
        // the two RowHeights.
        var rows = icons.GroupBy(i => i < 3).ToList();
        for (var r = 0; r < rows.Count; r++)
        {
            var inRow = rows[r].ToList();
            // Offsets are counted from the row's middle: three icons give -320, 0 and 320, two
            // give -160 and 160, and one gives 0.
            for (var n = 0; n < inRow.Count; n++)
                _icons[inRow[n]].Icon.AnchoredPosition = new Vector2(320 * (n - (inRow.Count - 1) / 2f), RowHeights[r]);
        }
    }

    // From the centre to its place in one hop of height 500, growing as it goes; then its number pops up.
    private void FlyIn((RectTransform Icon, Text Text) entry, float grow, float scale)
    {
        Device.Get<AudioManager>()?.OnEndingItem();
        var (icon, text) = entry;
        // CentreRows must have run by now: this position is the landing place, and it has to be
        // read before the next line overwrites it.
        var home = icon.AnchoredPosition;
        icon.AnchoredPosition = Vector2.Zero;
        icon.Object.SetActive(true);
        icon.Object.LocalScale = Vector3.Zero;
        // The caption is a child of the number, so this hides both until the landing.
        text.Object.LocalScale = Vector3.Zero;
        icon.Object.ScaleTo(scale, grow).SetEase(Ease.OutQuart);
        // Holds the tween's progress for its getter. The hop term 4 * 500 * v * (1 - v) is 0 at
        // both ends and 500 at v = 0.5, so the icon ends exactly on its place.
        var t = 0f;
        Tweens.To(Device, () => t, v =>
            {
                t = v;
                icon.AnchoredPosition = Vector2.Lerp(Vector2.Zero, home, v) + new Vector2(0, 4f * 500f * v * (1f - v));
            }, 1f, 0.6f).SetEase(Ease.OutQuart)
            .OnComplete(() => text.Object.ScaleTo(1f, 0.3f).SetEase(Ease.OutQuart));
    }
}
