/*
 * Plays the safe level-up scene as one tween chain over UI objects that are built once and reused.
 * Build creates the popup hidden and in its start state; LevelUPAction fills in the numbers and
 * starts the chain, which ends by showing the exit button. A tap raises Time.TimeScale instead of
 * a speed of the chain's own, and the chain's last step or OnDisable sets it back to 1. Disabling
 * also restores the start state, which the next LevelUPAction relies on.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// The safe level-up celebration: the experience gauge drains, the level and the safe's hit points before and after
/// appear one by one; a tap runs the rest at five times speed; only the exit button closes it.
/// </summary>
public sealed class SafeLevelUpPopup : Component
{
    public const float FastScale = 5f;

    private RectTransform _levelGroup = null!, _afterLevel = null!, _beforeHp = null!, _afterHp = null!, _exitBtn = null!, _gaugeRect = null!;
    private Text _beforeLevelText = null!, _afterLevelText = null!, _beforeHpText = null!, _afterHpText = null!;
    private Image _gauge = null!, _arrow1 = null!, _arrow2 = null!;
    private Vector2 _levelStart;
    private Sequence? _chain;
    private bool _isFast;

    public string BeforeLevel => _beforeLevelText.Value;
    public string AfterLevel => _afterLevelText.Value;
    public string BeforeHp => _beforeHpText.Value;
    public string AfterHp => _afterHpText.Value;
    public bool IsExitShown => _exitBtn.Object.ActiveSelf;

    public static SafeLevelUpPopup Build(RectTransform ui)
    {
        var popup = Full(ui, "SafeLevelUpPopup");
        var view = popup.Object.AddComponent<SafeLevelUpPopup>();
        Panel(popup, Palette.Dim with { A = 0.92f }).RaycastTarget = true;
        Button(popup, view.SkipAction).Tint = false;
        Picture(Rect(popup, "Rays", Center, V(0, 300), V(1100, 1100)), Pictures.Rays);
        Picture(Rect(popup, "Safe", Center, V(0, 380), V(360, 360)), Pictures.Safe);
        LobbyKit.LanguageText(Label(Rect(popup, "Title", Center, V(0, 640), V(1000, 140)), "", 100f, Palette.Gold, outline: 8f), nameof(TextName.LevelUp));
        view._gauge = LobbyKit.Gauge(popup, "ExpGauge", Center, V(0, 140), V(600, 60), Palette.Heal);
        // The gauge's outer rect is taken as two parents above its fill image. The chain scales
        // this rect to shrink the gauge away, so a change in how LobbyKit.Gauge nests its objects
        // must be matched here.
        view._gaugeRect = view._gauge.Object.Parent!.Parent!.GetComponent<RectTransform>()!;
        view._levelGroup = Rect(popup, "LevelGroup", Center, V(0, 0), V(300, 160));
        // Kept before anything moves: the chain slides the group to x -200, and ResetPopup returns
        // it here.
        view._levelStart = view._levelGroup.AnchoredPosition;
        view._beforeLevelText = Label(Rect(view._levelGroup, "Before", Center, Vector2.Zero, V(300, 150)), "1", 120f, outline: 8f);
        view._arrow1 = Picture(Rect(popup, "Arrow1", Center, V(0, 0), V(140, 140)), LobbyPictures.Arrow);
        view._afterLevel = Rect(popup, "AfterLevel", Center, V(200, 0), V(300, 160));
        view._afterLevelText = Label(Rect(view._afterLevel, "After", Center, Vector2.Zero, V(300, 150)), "2", 120f, Palette.GaugeReady, outline: 8f);
        LobbyKit.LanguageText(Label(Rect(popup, "HpLabel", Center, V(0, -170), V(400, 80)), "", 56f), nameof(TextName.HP));
        view._beforeHp = Rect(popup, "BeforeHp", Center, V(-220, -280), V(300, 110));
        view._beforeHpText = Label(Rect(view._beforeHp, "Text", Center, Vector2.Zero, V(300, 110)), "", 84f, outline: 6f);
        view._arrow2 = Picture(Rect(popup, "Arrow2", Center, V(0, -280), V(120, 120)), LobbyPictures.Arrow);
        view._afterHp = Rect(popup, "AfterHp", Center, V(220, -280), V(300, 110));
        view._afterHpText = Label(Rect(view._afterHp, "Text", Center, Vector2.Zero, V(300, 110)), "", 84f, Palette.Heal, outline: 6f);
        view._exitBtn = LobbyKit.KeyButton(popup, TextName.OK, Center, V(0, -560), V(420, 140), Palette.Side[0], () => view.Exit()).Rect;
        view._exitBtn.Object.Name = "SafeLevelUpExitBtn";
        // The animated fields must be set by now: ResetPopup writes to them, and deactivating the
        // popup can run it again through OnDisable.
        view.ResetPopup();
        popup.Object.SetActive(false);
        return view;
    }

    /// <summary>
    /// Starts from the state ResetPopup leaves: full gauge, transparent arrows, later numbers at
    /// scale zero. The steps last 1 + 0.2 + 0.5 + 0.3 + 0.5 + 0.5 + 0.5 = 3.5 seconds at normal
    /// speed; the first arrow's fade is joined to the level's slide and adds no time.
    /// </summary>
    public void LevelUPAction()
    {
        var data = Device.Get<DataManager>()!;
        var hp = Define.FixedValues.SafeLevelHP;
        // Levels count from 1, the hit point list from 0. The clamp keeps both lookups in range: a
        // stored level of 0 is shown as 1 and reads hp[0], and one above the list's length is
        // shown as the last level.
        var before = Math.Clamp(data.LastSafeLevel, 1, hp.Count);
        var after = Math.Clamp(data.GetSafeLevel(), 1, hp.Count);
        _beforeLevelText.Value = before.ToString();
        _afterLevelText.Value = after.ToString();
        _beforeHpText.Value = hp[before - 1].ToString();
        _afterHpText.Value = hp[after - 1].ToString();
        _chain = Tweens.Sequence(Device)
            .Append(Tweens.To(Device, () => _gauge.FillAmount, v => _gauge.FillAmount = v, 0f, 1f).SetEase(Ease.Linear))
            .Append(_gaugeRect.Object.ScaleTo(0f, 0.2f).SetEase(Ease.OutSine))
            .Append(_levelGroup.AnchorPosTo(new Vector2(-200, _levelStart.Y), 0.5f).SetEase(Ease.OutQuart))
            .Join(_arrow1.FadeTo(1f, 0.5f).SetEase(Ease.OutQuart))
            .Append(_afterLevel.Object.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack))
            .Append(_beforeHp.Object.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack))
            .Append(_arrow2.FadeTo(1f, 0.5f).SetEase(Ease.OutQuart))
            .Append(_afterHp.Object.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack))
            .AppendCallback(() =>
            {
                // Set even when nobody tapped, so a tap after the chain has ended cannot raise the
                // time scale again.
                _isFast = true;
                Time.TimeScale = 1f;
                _exitBtn.Object.SetActive(true);
            });
    }

    /// <summary>The first tap runs the rest at five times speed.</summary>
    public void SkipAction()
    {
        if (_isFast) return;
        _isFast = true;
        Time.TimeScale = FastScale;
    }

    private void Exit()
    {
        // Only asks the lobby to close; the clean-up sits in OnDisable, so it also happens when
        // the popup is hidden without this button.
        Device.Get<LobbyUIManager>()?.ClosePopupUI();
    }

    public void ResetPopup()
    {
        // The chain goes first, since a tween still running would overwrite the values set below.
        _chain?.Kill();
        _chain = null;
        _gauge.FillAmount = 1f;
        _gaugeRect.Object.LocalScale = Vector3.One;
        _levelGroup.AnchoredPosition = _levelStart;
        _afterLevel.Object.LocalScale = Vector3.Zero;
        _beforeHp.Object.LocalScale = Vector3.Zero;
        _afterHp.Object.LocalScale = Vector3.Zero;
        _arrow1.Color = Color.White with { A = 0f };
        _arrow2.Color = Color.White with { A = 0f };
        _exitBtn.Object.SetActive(false);
        _isFast = false;
    }

    /// <summary>Hidden (by its exit or by leaving the lobby): reset, and never leave the game running fast.</summary>
    protected override void OnDisable()
    {
        Time.TimeScale = 1f;
        ResetPopup();
    }
}
