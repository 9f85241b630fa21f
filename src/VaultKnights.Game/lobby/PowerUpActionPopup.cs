/*
 * Plays a timed celebration over the lobby after a knight has gained a level. Build makes the
 * parts and puts them in their starting pose, PowerUpAction fills them for a knight and runs one
 * tween sequence, and the end of that sequence reveals the exit button. A tap before then raises
 * the global time scale, which has to return to 1 at the end of the sequence or when the popup is
 * hidden. Exit closes the popup, opens the safe level-up screen if one is due, and resets the pose
 * for the next run.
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
/// The power-up celebration: the pieces drain into the card, the card grows in its light, the power before and
/// after appear; a tap runs the rest at five times speed; only the exit button closes it, and may open the safe
/// level-up screen.
/// </summary>
public sealed class PowerUpActionPopup : Component
{
    /// <summary>
    /// The sequence lasts 2.5 seconds at normal speed, so a tap at its very start cuts it to about
    /// half a second.
    /// </summary>
    public const float FastScale = 5f;

    private RectTransform _rect = null!, _rays = null!, _frameRect = null!, _gaugeGroup = null!, _pieceIcon = null!, _before = null!, _after = null!, _exitBtn = null!;
    private Image _frame = null!, _face = null!, _gauge = null!, _arrow = null!, _pieceImage = null!;
    private Text _beforeText = null!, _afterText = null!;
    /// <summary>
    /// The piece icon's resting place, kept because the sequence moves the icon into the card and
    /// ResetPopup must bring it back.
    /// </summary>
    private Vector2 _pieceStart;
    private UI_Particles _cardParticles = null!;
    /// <summary>
    /// Loops without end, so it runs until ResetPopup kills it.
    /// </summary>
    private Tween? _raysTw;
    private Sequence? _chain;
    /// <summary>
    /// Set by the first tap and cleared only in ResetPopup, so each celebration can be sped up
    /// once.
    /// </summary>
    private bool _isFast;

    public RectTransform Rect => _rect;
    public bool IsExitShown => _exitBtn.Object.ActiveSelf;
    public bool IsFast => _isFast;
    public string BeforeText => _beforeText.Value;
    public string AfterText => _afterText.Value;
    public UI_Particles CardParticles => _cardParticles;

    public static PowerUpActionPopup Build(RectTransform home)
    {
        var rect = UiKit.Rect(home, "PowerUpActionPopup", Center, Vector2.Zero, V(1080, 1920));
        var view = rect.Object.AddComponent<PowerUpActionPopup>();
        view._rect = rect;
        // The dim backdrop covers the popup's whole area and takes touches, so a tap anywhere on
        // it reaches SkipAction.
        Panel(rect, Palette.Dim with { A = 0.92f }).RaycastTarget = true;
        Button(rect, view.SkipAction).Tint = false;
        view._rays = UiKit.Rect(rect, "Rays", Center, V(0, 300), V(1100, 1100));
        Picture(view._rays, Pictures.Rays);
        view._frameRect = UiKit.Rect(rect, "Frame", Center, V(0, 300), V(360, 360));
        view._frame = Picture(view._frameRect, LobbyPictures.Frame(false));
        view._frame.PreserveAspect = false;
        view._face = Picture(UiKit.Rect(view._frameRect, "Face", Center, Vector2.Zero, V(280, 280)), Pictures.Face(0));
        view._cardParticles = UI_Particles.Build(view._frameRect, "CardParticles", LobbySparkles.Card, followsLobby: false);
        view._gaugeGroup = UiKit.Rect(rect, "GaugeGroup", Center, V(0, 20), V(560, 70));
        view._gauge = LobbyKit.Gauge(view._gaugeGroup, "Gauge", Center, Vector2.Zero, V(560, 60), Palette.GaugeReady);
        view._pieceIcon = UiKit.Rect(rect, "PieceIcon", Center, V(-330, 20), V(110, 110));
        // Read before any tween has moved the icon.
        view._pieceStart = view._pieceIcon.AnchoredPosition;
        view._pieceImage = Picture(view._pieceIcon, Pictures.Face(0));
        view._before = UiKit.Rect(rect, "BeforePower", Center, V(-220, -200), V(260, 160));
        view._beforeText = Label(UiKit.Rect(view._before, "Text", Center, Vector2.Zero, V(260, 150)), "", 120f, outline: 8f);
        view._arrow = Picture(UiKit.Rect(rect, "Arrow", Center, V(0, -200), V(140, 140)), LobbyPictures.Arrow);
        view._after = UiKit.Rect(rect, "AfterPower", Center, V(220, -200), V(260, 160));
        view._afterText = Label(UiKit.Rect(view._after, "Text", Center, Vector2.Zero, V(260, 150)), "", 120f, Palette.Heal, outline: 8f);
        LobbyKit.LanguageText(Label(UiKit.Rect(rect, "PowerLabel", Center, V(0, -340), V(500, 80)), "", 56f), nameof(TextName.Power));
        view._exitBtn = LobbyKit.KeyButton(rect, TextName.OK, Center, V(0, -560), V(420, 140), Palette.Side[0], view.Exit).Rect;
        view._exitBtn.Object.Name = "PowerUpExitBtn";
        // Gives the first run the same starting pose as later ones: the gauge full, the powers
        // scaled to zero, the arrow clear and the exit hidden.
        view.ResetPopup();
        rect.Object.SetActive(false);
        return view;
    }

    /// <summary>Plays the celebration of knight <paramref name="knight"/>'s new level, each step after the last.</summary>
    public void PowerUpAction(int knight)
    {
        var data = Device.Get<DataManager>()!;
        var k = data.User_Data.Knights[knight];
        var rank = k.GetRank();
        // Half a turn every 3 seconds at an even pace. Unscaled time keeps the rays turning at
        // that pace when a tap speeds up the rest.
        _raysTw = _rays.Object.LocalRotateTo(new Vector3(0, 0, -180), 3f).SetEase(Ease.Linear).SetLoops(-1).SetUnscaled();
        var frames = Device.Get<ResourceManager>()?.CharBG;
        // Rank 3 has a frame of its own; the lower ranks share the other one and differ by colour.
        _frame.Sprite = frames is { Length: >= 2 } ? frames[rank == 3 ? 1 : 0] : LobbyPictures.Frame(rank == 3);
        _frame.Color = Define.FixedValues.RankColors[rank];
        _cardParticles.Tint(Define.FixedValues.RankColors[rank]);
        _face.Sprite = Pictures.Face(knight);
        _pieceImage.Sprite = Pictures.Face(knight);
        var power = data.GetKnightPower(knight);
        // The power read here already includes the new level, so the earlier value is one less: a
        // power of 7 shows 6, then 7. The level must therefore be raised in the data before this
        // method is called.
        _beforeText.Value = (power - 1).ToString();
        _afterText.Value = power.ToString();
        // Append starts a step when the one before has ended, and Join runs a step beside it. The
        // gauge drains, the piece moves to the middle, swells and shrinks into the card, then the
        // card and rays grow; the powers and the arrow follow. Changing one duration shifts
        // everything after it.
        _chain = Tweens.Sequence(Device)
            .Append(Tweens.To(Device, () => _gauge.FillAmount, v => _gauge.FillAmount = v, 0f, 0.4f).SetEase(Ease.Linear))
            .Append(_gaugeGroup.Object.ScaleTo(0f, 0.3f).SetEase(Ease.OutQuart))
            .Join(_pieceIcon.AnchorPosTo(new Vector2(0, _pieceStart.Y), 0.3f).SetEase(Ease.OutQuart))
            .Append(_pieceIcon.Object.ScaleTo(1.3f, 0.4f).SetEase(Ease.OutBack))
            .Append(_pieceIcon.Object.ScaleTo(0f, 0.2f).SetEase(Ease.OutQuart))
            .Join(_pieceIcon.AnchorPosTo(_frameRect.AnchoredPosition, 0.2f).SetEase(Ease.OutQuart))
            .Append(_rays.Object.ScaleTo(1.5f, 0.4f).SetEase(Ease.InOutBack))
            .Join(_frameRect.Object.ScaleTo(1.5f, 0.4f).SetEase(Ease.InOutBack))
            .AppendCallback(() =>
            {
                // Reached 1.7 seconds in, when the card has finished growing, so the sound and the
                // particles mark that moment.
                Device.Get<AudioManager>()?.OnPowerUP();
                _cardParticles.Play();
            })
            .Append(_before.Object.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack))
            .Append(_arrow.FadeTo(1f, 0.2f).SetEase(Ease.OutQuart))
            .Append(_after.Object.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack))
            .AppendCallback(() =>
            {
                // Normal speed returns before the exit shows, as nothing is left to hurry.
                Time.TimeScale = 1f;
                _exitBtn.Object.SetActive(true);
            });
    }

    /// <summary>The first tap runs the rest at five times speed.</summary>
    public void SkipAction()
    {
        // Once the exit is shown the last callback has already put the time scale back, so a later
        // tap on the backdrop must not raise it again.
        if (_isFast || _exitBtn.Object.ActiveSelf) return;
        _isFast = true;
        Time.TimeScale = FastScale;
    }

    /// <summary>
    /// The check comes first because it closes this popup; the reset then stops the endless rays
    /// and restores the pose for the next knight.
    /// </summary>
    private void Exit()
    {
        SafeLevelUpCheck();
        ResetPopup();
    }

    /// <summary>Closes the celebration; a safe level not shown yet gets its own screen next.</summary>
    public void SafeLevelUpCheck()
    {
        var lobby = Device.Get<LobbyUIManager>();
        // This popup is closed before another is opened, so the close acts on this one and not on
        // the level-up screen.
        lobby?.ClosePopupUI();
        var data = Device.Get<DataManager>()!;
        // The stored level is the last one announced. With 3 stored and a safe level of 4 the
        // screen opens and 4 is stored, so the next check returns here. A jump of several levels
        // opens a single screen.
        if (data.LastSafeLevel >= data.GetSafeLevel()) return;
        lobby?.ShowSafeLevelUpPopup();
        data.LastSafeLevel = data.GetSafeLevel();
    }

    public void ResetPopup()
    {
        // The tweens are killed before the values below are written, since a live tween would go
        // on changing them.
        _chain?.Kill();
        _chain = null;
        _raysTw?.Kill();
        _raysTw = null;
        _rays.Object.LocalEulerAngles = Vector3.Zero;
        _rays.Object.LocalScale = Vector3.One;
        _isFast = false;
        _gaugeGroup.Object.LocalScale = Vector3.One;
        // Full, because the first step of the sequence drains it from here to 0.
        _gauge.FillAmount = 1f;
        _frameRect.Object.LocalScale = Vector3.One;
        _before.Object.LocalScale = Vector3.Zero;
        _after.Object.LocalScale = Vector3.Zero;
        _pieceIcon.Object.LocalScale = Vector3.One;
        _pieceIcon.AnchoredPosition = _pieceStart;
        // Only the alpha is cleared; the sequence fades the arrow in by raising it to 1.
        _arrow.Color = Color.White with { A = 0f };
        _exitBtn.Object.SetActive(false);
        _cardParticles.Stop();
    }

    /// <summary>Hidden (by its exit or by leaving the lobby): never leave the game running fast.</summary>
    protected override void OnDisable() => Time.TimeScale = 1f;
}
