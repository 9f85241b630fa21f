/*
 * Plays the match opening from the state of the HUD controller. Build lays out clouds, plates,
 * versus mark and two roulettes in their starting places. Update waits until the start cover is
 * gone, then runs either Begin or Skip once, and later starts Spin when the state shows the
 * roulette. Spin runs one coroutine per side, and the one for side 1 also sends the plates away at
 * its end.
 */
using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Knights;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>
/// Draws the opening: two cloud covers part, the name plates meet around the versus mark, and each roulette
/// strip spins three times before it stops on its knight's block colour.
/// </summary>
[FollowsChanges(DrawsOnly = true)]
internal sealed class StartView : Component
{
    /// <summary>
    /// Five colours plus the first one again (0, 1, 2, 3, 4, 0). The repeat lets a strip jump from
    /// its end back to its start without a visible change of picture.
    /// </summary>
    private const int StripEntries = 6;

    private InGameUI_Controller _hud = null!;
    private InGameUI_Start _state = null!;
    private readonly RectTransform[] _clouds = new RectTransform[2];
    private RectTransform _playerNameSet = null!, _otherNameSet = null!, _vs = null!;
    private Text _playerName = null!, _otherName = null!;
    private readonly RectTransform[] _frames = new RectTransform[2], _strips = new RectTransform[2];
    /// <summary>
    /// Handed in through Build and not created here; this view changes its alpha alone.
    /// </summary>
    private Image _dim = null!;
    /// <summary>
    /// _started is set by Begin or Skip and stays set, so the opening runs once. _rouletteShown
    /// follows the state and can be set again.
    /// </summary>
    private bool _started, _rouletteShown;

    /// <summary>Builds the opening; <paramref name="dim"/> is the dark layer under the turn banner that the opening fades away.</summary>
    public static StartView Build(RectTransform parent, InGameUI_Controller hud, Image dim)
    {
        var root = Full(parent, "StartPanel");
        var view = root.Object.AddComponent<StartView>();
        view._hud = hud;
        view._state = hud.StartUI;
        view._dim = dim;
        for (var i = 0; i < 2; i++)
        {
            // Each cover reaches from the middle of the screen far past its own edge, so the two part like curtains.
            var cloud = Rect(root, "StartCloud" + i, Center, V(0, 0), V(1200, 2400));
            var cover = Rect(cloud, "Cover", Center, V(i == 0 ? -1000 : 1000, 0), V(2000, 2400));
            Panel(cover, Color.FromHex("#DDE3FF"));
            // Ten puffs 255 apart run from y -1150 to 1145 along the seam. Their x alternates
            // between 60 and -10 on the left cover, and between -60 and 10 on the right, so each
            // cover's puffs reach over the middle and hide its straight edge.
            for (var k = 0; k < 10; k++)
                Picture(Rect(cloud, "Puff" + k, Center, V((i == 0 ? 60 : -60) + (k % 2 == 0 ? 0 : (i == 0 ? -70 : 70)), -1150 + k * 255), V(440, 440)), Pictures.Cloud);
            view._clouds[i] = cloud;
        }
        // The plates start at y -1300 and 1300, and Begin brings them to -200 and 200.
        view._playerNameSet = Plate(root, "PlayerNameSet", -1300, 0, out view._playerName);
        view._otherNameSet = Plate(root, "OtherNameSet", 1300, 1, out view._otherName);
        view._vs = Rect(root, "VSText", Center, V(0, 0), V(300, 200));
        Label(view._vs, "VS", 150f, Palette.Gold, outline: 10f);
        view._vs.Object.LocalScale = Vector3.Zero;
        for (var s = 0; s < 2; s++) view.BuildRoulette(root, s);
        return view;
    }

    private static RectTransform Plate(RectTransform root, string name, float y, int side, out Text text)
    {
        var plate = Rect(root, name, Center, V(0, y), V(780, 150));
        Panel(plate, Palette.Side[side], 75f, Color.White, 7f);
        text = Label(Rect(plate, "Name", Center, Vector2.Zero, V(720, 100)), "", 60f, outline: 6f);
        return plate;
    }

    private void BuildRoulette(RectTransform root, int side)
    {
        var frame = Rect(root, side == 0 ? "PlayerElemFrame" : "OtherElemFrame", Center, V(0, side == 0 ? -470 : 470), V(250, 250));
        Panel(frame, Palette.Panel, 40f, Palette.Gold, 8f);
        var window = Rect(frame, "Window", Center, Vector2.Zero, V(220, 220));
        Panel(window, Palette.HpBack, 30f);
        // Clips the strip to the window, so that the neighbouring pictures stay hidden while it
        // slides.
        window.Object.AddComponent<Mask>();
        var strip = Rect(window, side == 0 ? "PlayerElemSet" : "OtherElemSet", Center, Vector2.Zero, V(220, 220));
        // Entry i sits at step * i, and SpinStrip moves the strip by the same step with the
        // opposite sign. The two signs must stay opposite, or the strip slides away from its
        // pictures.
        var step = side == 0 ? -InGameUI_Start.StripStep : InGameUI_Start.StripStep;
        for (var i = 0; i < StripEntries; i++)
            Picture(Rect(strip, "Elem" + i, Center, V(step * i, 0), V(190, 190)), Pictures.Elem(i % 5));
        frame.Object.LocalScale = Vector3.Zero;
        _frames[side] = frame;
        _strips[side] = strip;
    }

    protected override void Update()
    {
        // Names are copied on every update, so a name that arrives late still reaches its plate.
        _playerName.Value = _state.PlayerNameText;
        _otherName.Value = _state.OtherNameText;
        if (!_started && !_hud.IsStartCoverShown)
        {
            if (_state.IsOpeningSkipped) Skip();
            else Begin();
        }
        if (_state.IsRouletteShown && !_rouletteShown) Spin();
        if (!_state.IsRouletteShown && _rouletteShown)
        {
            // Clearing the flag lets a later showing spin again. The frames are hidden by scale
            // and stay active.
            _rouletteShown = false;
            foreach (var f in _frames) f.Object.LocalScale = Vector3.Zero;
        }
    }

    private void Begin()
    {
        _started = true;
        _clouds[0].AnchorPosTo(new Vector2(-2000, 0), 1.5f).SetEase(Ease.Linear);
        // The right cover takes 0.1 s longer than the left, so its end is the point where both are
        // out and can be put away together.
        _clouds[1].AnchorPosTo(new Vector2(2000, 0), 1.6f).SetEase(Ease.Linear).OnComplete(() =>
        {
            foreach (var c in _clouds)
            {
                c.AnchoredPosition = Vector2.Zero;
                // Deactivated in the same callback that recentres them, so the covers do not come
                // back into view.
                c.Object.SetActive(false);
            }
        });
        _playerNameSet.AnchorPosTo(new Vector2(0, -200), InGameUI_Start.PlatesSeconds).SetEase(Ease.OutQuart);
        _otherNameSet.AnchorPosTo(new Vector2(0, 200), InGameUI_Start.PlatesSeconds).SetEase(Ease.OutQuart);
        _vs.Object.ScaleTo(1f, 0.6f).SetDelay(0.6f).SetEase(Ease.OutBack);
    }

    /// <summary>A match taken up in its course: nothing of the opening shows.</summary>
    private void Skip()
    {
        _started = true;
        foreach (var c in _clouds) c.Object.SetActive(false);
        _playerNameSet.Object.SetActive(false);
        _otherNameSet.Object.SetActive(false);
        _vs.Object.SetActive(false);
        // The fade in Spin may not come on this path, so the layer is cleared directly.
        _dim.Color = _dim.Color with { A = 0f };
    }

    private void Spin()
    {
        _rouletteShown = true;
        var knights = Device.Get<KnightsManager>();
        // Without a manager or a knight the strip stops on entry 0.
        StartCoroutine(SpinStrip(0, knights?.PlayerKnight?.MyElem ?? 0));
        StartCoroutine(SpinStrip(1, knights?.OtherKnight?.MyElem ?? 0));
        // The 3 s delay matches that of the shrinking frames in SpinStrip, so layer and frames go
        // together.
        _dim.FadeTo(0f, 0.8f).SetDelay(3f).SetEase(Ease.InQuint);
    }

    // Slides over all five colours (three in a match), then the knight's colour; the frames shrink away 3 s after they grew.
    private IEnumerator SpinStrip(int side, int elem)
    {
        var strip = _strips[side];
        var frame = _frames[side].Object;
        var step = side == 0 ? InGameUI_Start.StripStep : -InGameUI_Start.StripStep;
        frame.ScaleTo(1f, 0.3f);
        // Scheduled up front beside the growth, so the shrink counts from the start of the spin
        // and not from the strip's stop.
        frame.ScaleTo(0f, 0.5f).SetDelay(3f).SetEase(Ease.InBack);
        for (var i = 0; i < _state.Slides; i++)
        {
            // Five steps on, the strip shows the repeated first colour, so going back to 0 is not
            // seen. The yield then waits for the slide to end before the next round.
            strip.AnchoredPosition = Vector2.Zero;
            yield return strip.AnchorPosTo(new Vector2(step * 5, 0), _state.SlideSeconds).SetEase(Ease.Linear);
        }
        // Brings the knight's entry to the middle: with elem 2 on side 0 the strip stands at 2 *
        // StripStep and entry 2 at -2 * StripStep, which adds up to 0. The value must lie within
        // the strip's entries, or the window is empty.
        strip.AnchoredPosition = new Vector2(step * elem, 0);
        // With a pulse set, two yoyo legs take the frame there and back in 0.3 s. Without one it
        // swells to 1.1 and stays so until the shrink.
        if (_state.StopPulse is { } pulse) frame.ScaleTo(pulse, 0.15f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        else frame.ScaleTo(1.1f, 0.3f).SetEase(Ease.InSine);
        // Both coroutines get here, so the check on one side keeps the plates from being sent off
        // twice.
        if (side == 1) PartPlates();
    }

    private void PartPlates()
    {
        // The plates leave sideways in opposite directions and keep their heights of -200 and 200.
        _playerNameSet.AnchorPosTo(new Vector2(3000, -200), 1f);
        _otherNameSet.AnchorPosTo(new Vector2(-3000, 200), 1f);
        _vs.Object.ScaleTo(0f, 0.3f).OnComplete(() => _vs.Object.SetActive(false));
    }
}
