using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// The lobby's frame: start-up and fade, the popup stack with its close catcher, short messages, the passes' red
/// dots, the refresh of every lobby view, the safe level-up screen and the final reconnect popup.
/// </summary>
public sealed class LobbyUIManager : Component, ILobbyInfo, IReconnectPopup, IMatchmakingLobby
{
    public const float TextPopupSeconds = 2f;

    public static LobbyUIManager instance => Device.Current.Get<LobbyUIManager>()!;

    private RectTransform _popupBG = null!, _textPopup = null!, _reconnectPopup = null!, _ui = null!;
    private Button _popupBGBtn = null!;
    private Text _textPopupText = null!;
    private Image _fadeIMG = null!;
    private readonly Stack<RectTransform> _popupUI = new();
    private readonly Stack<RectTransform> _popupHomes = new();
    private readonly Dictionary<RectTransform, Action?> _catcherActions = new();
    private readonly Dictionary<PassType, RectTransform> _reddots = new();
    private Coroutine? _textPopupCo;
    private Func<RectTransform, SafeLevelUpPopup>? _makeSafeLevelUpPopup;
    private SafeLevelUpPopup? _safeLevelUpPopup;
    private bool _isPopupTweening;
    private bool _isDisconnected;
    private OutlineEffect? _outline;
    private readonly List<UI_Particles> _uiParticles = new();
    private bool _isUIParticlesOn = true;

    public UI_UserInfo _userInfo = null!;

    /// <summary>At least one popup is open.</summary>
    public bool IsShowPopup { get; private set; }

    public bool IsDisconnected => _isDisconnected;

    /// <summary>The popup in front, if any.</summary>
    public RectTransform? TopPopup => _popupUI.Count > 0 ? _popupUI.Peek() : null;

    public int PopupCount => _popupUI.Count;

    private LobbyPanelController? Panels => Device.Get<LobbyPanelController>();

    public bool IsSwipe => Panels?.IsSwipe == true;

    /// <summary>Builds the popup layer, the short-message view, the reconnect popup and the fade over <paramref name="ui"/>.</summary>
    public static LobbyUIManager Build(RectTransform ui, Func<RectTransform, SafeLevelUpPopup> makeSafeLevelUpPopup)
    {
        var manager = ui.Object.AddComponent<LobbyUIManager>();
        manager._ui = ui;
        manager._makeSafeLevelUpPopup = makeSafeLevelUpPopup;
        manager._popupBG = Full(ui, "PopupBG");
        var catcher = Full(manager._popupBG, "PopupBGBtn");
        Panel(catcher, Palette.Dim);
        manager._popupBGBtn = Button(catcher, manager.OnCatcher);
        manager._popupBGBtn.Tint = false;
        manager._popupBG.Object.SetActive(false);

        // Above the settings' rows and wide enough for two wrapped lines, so a long message covers nothing it refers to.
        manager._textPopup = Rect(ui, "TextPopup", Center, V(0, 470), V(960, 200));
        Panel(manager._textPopup, Palette.PanelOutline with { A = 0.9f }, 75f, Palette.Gold, 5f);
        manager._textPopupText = Label(Rect(manager._textPopup, "Text", Center, Vector2.Zero, V(900, 170)), "", 50f);
        manager._textPopupText.Wrap = true;
        manager._textPopup.Object.SetActive(false);

        manager._reconnectPopup = BuildReconnectPopup(ui, manager);
        RejoinOffer.Build(ui);
        // The tour after the first match runs while its step is 1 to 4; the fade stays over it.
        if (manager.Device.Get<DataManager>()?.User_Data?.TutorialNum is >= 1 and <= LobbyTutorial.LastStep) LobbyTutorial.Build(ui);
        manager._fadeIMG = Panel(Full(ui, "FadeIMG"), Color.Black);
        manager._fadeIMG.RaycastTarget = true;
        return manager;
    }

    private static RectTransform BuildReconnectPopup(RectTransform ui, LobbyUIManager manager)
    {
        var popup = Rect(ui, "ReconnectPopup", Center, Vector2.Zero, V(820, 460));
        Panel(popup, Palette.Panel with { A = 1f }, 48f, Palette.SideLight[0], 6f).RaycastTarget = true;
        var text = Label(Rect(popup, "Text", Center, V(0, 80), V(760, 120)), "", 54f);
        LobbyKit.LanguageText(text, nameof(TextName.Disconnected));
        LobbyKit.KeyButton(popup, TextName.OK, Center, V(0, -110), V(360, 130), Palette.Side[0], () =>
        {
            manager._reconnectPopup.Object.SetActive(false);
            manager.Device.Get<NetworkManager>()?.Reconection();
        });
        popup.Object.SetActive(false);
        return popup;
    }

    protected override void Awake()
    {
        if (!ClaimInstance<LobbyUIManager>()) return;
        _outline = Camera.Main(Device)?.Object.GetComponent<OutlineEffect>();
        Device.Register<ILobbyInfo>(this);
        Device.Register<IReconnectPopup>(this);
        Device.Register<IMatchmakingLobby>(this);
        if (Device.Get<TextManager>() is { } texts) texts.LanguageChanged += RefreshLobbyInfo;
    }

    protected override void OnDestroy()
    {
        Device.Unregister<ILobbyInfo>(this);
        Device.Unregister<IReconnectPopup>(this);
        Device.Unregister<IMatchmakingLobby>(this);
        if (Device.Get<TextManager>() is { } texts) texts.LanguageChanged -= RefreshLobbyInfo;
        // A celebration left at five times speed must not speed up the next scene.
        Time.TimeScale = 1f;
    }

    protected override void Start()
    {
        Device.Get<AudioManager>()?.OnBGM();
        _fadeIMG.Color = Color.Black;
        _fadeIMG.FadeTo(0f, 1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            Panels?.OffPanels();
            _fadeIMG.RaycastTarget = false;
        });
        ReddotCheck(PassType.BattlePass);
        ReddotCheck(PassType.SafeLevelPass);
        ReddotCheck(PassType.RatingPass);
    }

    // ---- popup stack ------------------------------------------------------------------------------

    /// <summary>
    /// What a tap on the catcher does while <paramref name="popup"/> is on top: by default it closes the popup;
    /// null makes it ignore taps (screens that only their exit button closes).
    /// </summary>
    public void SetCatcherAction(RectTransform popup, Action? action) => _catcherActions[popup] = action;

    public void ShowPopupUI(RectTransform popupUI, RectTransform originalParent, bool isTween)
    {
        // Once the reconnect popup is up it stays in front: nothing opened later could be closed again.
        if (IsSwipe || _isDisconnected) return;
        OpenPopup(popupUI, originalParent, isTween);
    }

    private void OpenPopup(RectTransform popupUI, RectTransform originalParent, bool isTween)
    {
        CloseTextPopup();
        if (_popupUI.Count == 0)
        {
            CloseOutline();
            CloseUIParticles();
            IsShowPopup = true;
        }
        _popupBGBtn.Object.SetAsLastSibling();
        if (isTween)
        {
            _isPopupTweening = true;
            popupUI.Object.LocalScale = Vector3.One;
            popupUI.Object.ScaleTo(1.05f, 0.1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => _isPopupTweening = false);
        }
        _popupUI.Push(popupUI);
        _popupHomes.Push(originalParent);
        popupUI.SetParent(_popupBG, keepCanvasPosition: false);
        popupUI.Object.SetAsLastSibling();
        popupUI.Object.SetActive(true);
        _popupBG.Object.SetActive(true);
        _popupBG.Object.SetAsLastSibling();
        _fadeIMG.Object.SetAsLastSibling();
    }

    public void ClosePopupUI()
    {
        if (IsSwipe || _popupUI.Count == 0 || _isDisconnected) return;
        var popup = _popupUI.Pop();
        var home = _popupHomes.Pop();
        popup.Object.SetActive(false);
        popup.SetParent(home, keepCanvasPosition: false);
        if (_popupUI.Count > 0)
        {
            _popupBGBtn.Object.SetAsLastSibling();
            _popupUI.Peek().Object.SetAsLastSibling();
            return;
        }
        ShowOutline();
        ShowUIParticles();
        IsShowPopup = false;
        _popupBG.Object.SetActive(false);
    }

    /// <summary>A tap outside the top popup.</summary>
    private void OnCatcher()
    {
        if (TopPopup is not { } top) return;
        if (!_catcherActions.TryGetValue(top, out var action)) ClosePopupUI();
        else action?.Invoke();
    }

    /// <summary>Shows the language text of <paramref name="popupText"/> for 2 s; a new one restarts the time.</summary>
    public void ShowTextPopup(string popupText)
    {
        if (IsSwipe) return;
        StopCoroutine(_textPopupCo);
        _textPopupText.Value = Device.Get<TextManager>()?.GetText(popupText) ?? popupText;
        _textPopup.Object.SetActive(true);
        _textPopup.Object.SetAsLastSibling();
        _textPopupCo = StartCoroutine(HideTextPopup());
    }

    public bool IsTextPopupShown => _textPopup.Object.ActiveSelf;

    public string TextPopupValue => _textPopupText.Value;

    private IEnumerator HideTextPopup()
    {
        yield return Util.WaitGet(TextPopupSeconds);
        _textPopup.Object.SetActive(false);
        _textPopupCo = null;
    }

    private void CloseTextPopup()
    {
        StopCoroutine(_textPopupCo);
        _textPopupCo = null;
        _textPopup.Object.SetActive(false);
    }

    // ---- the camera outline and the UI particles, off while a popup covers the lobby ------------------------------

    /// <summary>The UI particle effects of the lobby, each registered when it started.</summary>
    public IReadOnlyList<UI_Particles> UI_Particles => _uiParticles;

    public bool IsUIParticlesShown => _isUIParticlesOn;

    public void ShowOutline()
    {
        if (_outline != null) _outline.Enabled = true;
    }

    public void CloseOutline()
    {
        if (_outline != null) _outline.Enabled = false;
    }

    public void ShowUIParticles()
    {
        _isUIParticlesOn = true;
        foreach (var particles in _uiParticles) particles.Play();
    }

    public void CloseUIParticles()
    {
        _isUIParticlesOn = false;
        foreach (var particles in _uiParticles) particles.Stop();
    }

    /// <summary>An effect that started joins the others and takes their state at once.</summary>
    internal void AddUIParticles(UI_Particles particles)
    {
        if (!_uiParticles.Contains(particles)) _uiParticles.Add(particles);
        if (_isUIParticlesOn) particles.Play(); else particles.Stop();
    }

    internal void RemoveUIParticles(UI_Particles particles) => _uiParticles.Remove(particles);

    // ---- red dots, refresh --------------------------------------------------------------------------

    public void SetReddot(PassType type, RectTransform view) => _reddots[type] = view;

    /// <summary>Shows a pass's dot while a reward of a reached level is untaken.</summary>
    public void ReddotCheck(PassType type)
    {
        if (Device.Get<DataManager>() is not { User_Data: { } user } data) return;
        var (reached, steps, untaken) = type switch
        {
            PassType.BattlePass => (data.GetPassLevel(false), user.BattlePass, (Func<int, bool>)(v => v is >= 0 and <= 2)),
            // Steps 0 to level − 1 are reached, as the pass popups offer them: safe level 1 reaches step 0.
            PassType.SafeLevelPass => (data.GetSafeLevel(), user.SafeLevelPass, v => v == 0),
            _ => (data.GetRatingPassLevel(), user.RatingPass, v => v == 0),
        };
        // While the home panel still counts a gain up, the dot follows the value it shows: it is checked when the last lands.
        var counting = type switch
        {
            PassType.BattlePass => data.PreviousPassChip < user.PassChip,
            PassType.RatingPass => data.PreviousRating < user.Rating,
            _ => false,
        };
        var show = false;
        if (!counting)
            for (var i = 0; i < Math.Min(reached, steps.Length) && !show; i++) show = untaken(steps[i]);
        if (show) ShowReddot(type); else CloseReddot(type);
    }

    public bool IsReddotShown(PassType type) => _reddots.TryGetValue(type, out var dot) && dot.Object.ActiveSelf;

    public void ShowReddot(PassType type)
    {
        if (_reddots.TryGetValue(type, out var dot)) dot.Object.SetActive(true);
    }

    public void CloseReddot(PassType type)
    {
        if (_reddots.TryGetValue(type, out var dot)) dot.Object.SetActive(false);
    }

    public void RefreshLobbyInfo()
    {
        _userInfo.RefreshInfo();
        ReddotCheck(PassType.BattlePass);
        ReddotCheck(PassType.SafeLevelPass);
        ReddotCheck(PassType.RatingPass);
        Panels?.Refresh();
    }

    // ---- special screens ------------------------------------------------------------------------------

    public void ShowSafeLevelUpPopup()
    {
        _safeLevelUpPopup ??= _makeSafeLevelUpPopup!(_ui);
        var rect = _safeLevelUpPopup.Object.GetComponent<RectTransform>()!;
        SetCatcherAction(rect, null);
        ShowPopupUI(rect, _ui, false);
        _safeLevelUpPopup.LevelUPAction();
    }

    /// <summary>
    /// Opens the final popup on top of the stack, even during a swipe (the connection watch asks only once): the
    /// catcher ignores taps, so nothing behind it works until its button reloads the start-up scene.
    /// </summary>
    public void ShowReconnectPopup()
    {
        if (_isDisconnected) return;
        // A drag under way when the popup opens is settled, or the lobby's buttons (its own among them) stay off.
        if (IsSwipe && Panels is { } panels) panels.PanelMove(panels.CurrentPanel, 0);
        SetCatcherAction(_reconnectPopup, null);
        OpenPopup(_reconnectPopup, _ui, false);
        _isDisconnected = true;
    }

    public bool IsReconnectShown => _reconnectPopup.Object.ActiveSelf;

    /// <summary>Fades the screen to black before the lobby is left.</summary>
    public void FadeIn()
    {
        _fadeIMG.RaycastTarget = true;
        _fadeIMG.Object.SetAsLastSibling();
        _fadeIMG.FadeTo(1f, 1f).SetEase(Ease.Linear);
    }

    public float FadeAlpha => _fadeIMG.Color.A;

    /// <summary>Whatever was just raised over the lobby stays under the fade.</summary>
    public void KeepFadeOnTop() => _fadeIMG.Object.SetAsLastSibling();

    /// <summary>The found match could not start: the search popup closes and the player reads why.</summary>
    public void ShowMatchRefused()
    {
        ClosePopupUI();
        ShowTextPopup(nameof(TextName.ConnectNotice));
    }

    public void ShowNotice(string textKey) => ShowTextPopup(textKey);

    public void SetSafeLevelPopupButton(RectTransform popupBtn) => _userInfo.SetSafeLevelPopupButton(popupBtn);

    public bool IsPopupTweening => _isPopupTweening;
}
