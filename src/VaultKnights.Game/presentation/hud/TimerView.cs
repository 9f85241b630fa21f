/*
 * Copies an InGameUI_Timer state into the turn count, the move marks and the hurry notice. The
 * component sits on a holder that stays active, while its content child is what gets shown and
 * hidden, so Update can go on checking the state. Number, size and colours are written afresh on
 * each shown update; the marks and the notice are compared with remembered flags, so that their
 * tweens start on a change.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>Draws the turn count beside the local player's corner, its two move marks and the hurry notice.</summary>
[FollowsChanges(DrawsOnly = true)]
internal sealed class TimerView : PanelView
{
    private InGameUI_Timer _state = null!;
    private RectTransform _root = null!, _timeNoti = null!;
    private Image _timerBG = null!;
    private Text _text = null!, _shadow = null!;
    private readonly Image[] _moveIcon = new Image[2];
    /// <summary>
    /// Starts as false to match the white marks Build makes.
    /// </summary>
    private readonly bool[] _moveUsed = new bool[2];
    private bool _notiShown;

    public static TimerView Build(RectTransform parent, InGameUI_Timer state)
    {
        var (holder, root) = Holder(parent, "TimerPanel");
        var view = holder.Object.AddComponent<TimerView>();
        view._state = state;
        view._root = root;
        var timer = Rect(root, "TimerBG", Bottom, V(425, 150), V(180, 180));
        view._timerBG = Panel(timer, Palette.Side[0], 90f, Color.White, 7f);
        // Made before the main text, so it lies behind it, shifted by 4 and -7. Both share one
        // size and value, which Update must keep equal.
        view._shadow = Label(Rect(timer, "TimerShadow", Center, V(4, -7), V(180, 130)), "", InGameUI_Timer.NormalFontSize, Palette.PanelOutline, outline: 0f);
        view._text = Label(Rect(timer, "TimerText", Center, Vector2.Zero, V(180, 130)), "", InGameUI_Timer.NormalFontSize, outline: 6f);
        for (var i = 0; i < 2; i++)
        {
            var mark = Rect(root, "MoveIcon" + i, Bottom, V(400 + 50 * i, 32), V(38, 38));
            view._moveIcon[i] = Panel(mark, Color.White, 19f, Palette.PanelOutline, 4f);
        }
        // Parked 3000 above the centre, out of sight, until Hurry brings it in.
        view._timeNoti = Rect(root, "TimeNoti", Center, V(0, 3000), V(560, 170));
        Panel(view._timeNoti, Palette.Damage, 50f, Color.White, 7f);
        Picture(Rect(view._timeNoti, "Clock", Center, V(-150, 0), V(120, 120)), Pictures.Clock);
        Label(Rect(view._timeNoti, "Hurry", Center, V(60, 0), V(300, 140)), InGameUI_Timer.HurryAt + "!", 120f, outline: 7f);
        root.Object.SetActive(false);
        return view;
    }

    protected override void Update()
    {
        // While this is false nothing below runs and the remembered flags keep their values, so a
        // change made meanwhile is picked up at the next shown update.
        if (!FollowShown(_state, _root)) return;
        _text.Value = _shadow.Value = _state.TimerText;
        _text.FontSize = _shadow.FontSize = _state.TimerFontSize;
        _text.Color = _state.IsHurryColour ? Palette.Damage : Color.White;
        _timerBG.Color = Palette.Side[_state.TimerBGIndex];
        for (var i = 0; i < 2; i++)
        {
            if (_state.IsMoveUsed(i) == _moveUsed[i]) continue;
            _moveUsed[i] = _state.IsMoveUsed(i);
            _moveIcon[i].ColorTo(_moveUsed[i] ? new Color(0.4f, 0.4f, 0.4f) : Color.White, 0.2f);
        }
        if (_state.IsTimeNotiShown != _notiShown)
        {
            // Remembered in both directions, so the notice can run again after the state has
            // withdrawn it. The withdrawal itself starts nothing, as Hurry already contains the
            // way out.
            _notiShown = _state.IsTimeNotiShown;
            if (_notiShown) Hurry();
        }
    }

    // In from the top, a shake, and out again after 1.5 s.
    private void Hurry()
    {
        _timeNoti.AnchoredPosition = new Vector2(0, 3000);
        _timeNoti.AnchorPosTo(new Vector2(0, 0), 0.5f).SetEase(Ease.OutSine);
        // Twenty legs of 0.05 s make 1 s of shaking, from 0.5 s to 1.5 s. The even number of yoyo
        // legs ends at the starting angle.
        _timeNoti.Object.LocalRotateTo(new Vector3(0, 0, -20), 0.05f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(20, LoopType.Yoyo);
        // Scheduled together with the entry: the delay of 2 s leaves half a second of rest after
        // the shake, and the notice is gone at 2.5 s. The angle is then set to zero, so the next
        // run starts upright.
        _timeNoti.AnchorPosTo(new Vector2(0, 3000), 0.5f).SetDelay(2f).SetEase(Ease.InSine)
            .OnComplete(() => _timeNoti.Object.LocalEulerAngles = Vector3.Zero);
    }
}
