/*
 * Builds the lobby's panel strip and button bar and carries out every change of panel. Build makes
 * the objects, SetPanel must then fill all five places, and Start measures the canvas and lays
 * everything out from its width. Bar presses and settled swipes both end in PanelMove, which
 * starts the tweens and records the new panel at once. _isPanelMove holds the swipe watcher back
 * until the glide completes, and IsSwipe switches off the input group during a drag and its
 * settling.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Lobby;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// The strip of five panels under the header and its bar: a bar press or a swipe moves the strip, the camera and
/// the highlight together; the knight model on "ViewChar" turns under a finger.
/// </summary>
public sealed partial class LobbyPanelController : Component
{
    public const int PanelCount = 5;
    /// <summary>
    /// The middle of the strip. The position and camera formulas use a plain 2 for the same panel,
    /// so changing this constant alone does not move their zero point.
    /// </summary>
    public const int StartPanel = 2;
    /// <summary>
    /// Shared by the strip, camera, highlight and button tweens, so one completion callback can
    /// stand for the whole move.
    /// </summary>
    public const float MoveSeconds = 0.2f;
    public const string ViewCharLayer = "ViewChar";

    public static LobbyPanelController instance => Device.Current.Get<LobbyPanelController>()!;

    private RectTransform _mainBtnBG = null!, _myRect = null!;
    private readonly RectTransform[] _mainBtns = new RectTransform[PanelCount];
    private readonly RectTransform[] _btnIcons = new RectTransform[PanelCount];
    private readonly RectTransform[] _btnLabels = new RectTransform[PanelCount];
    private readonly LobbyPanel[] _panels = new LobbyPanel[PanelCount];
    private bool _isPanelMove;
    private int _currentPanelNum = StartPanel;
    private string _mask = ViewCharLayer;
    private float _camDistanceValue, _width, _heightCheckValue;
    /// <summary>
    /// Strip X that brings panel k to the middle; for a width of 1080 these are 2160, 1080, 0,
    /// -1080 and -2160.
    /// </summary>
    private readonly float[] _panelPosCehck = new float[PanelCount];
    private readonly float[] _btnBGMovePos = new float[PanelCount];
    private Camera _mainCam = null!;
    private SceneObject? _viewChar;
    private Canvas _canvas = null!;
    private CanvasGroup _inputGroup = null!;
    /// <summary>
    /// Slots 0 to 2 hold the strip, camera and highlight; 3 to 5 the width, icon scale and icon
    /// position of the button being left; 6 to 8 the same for the chosen one.
    /// </summary>
    private readonly Tween?[] _tweens = new Tween?[9];

    /// <summary>A swipe or a settling move is under way: the popup stack ignores requests meanwhile.</summary>
    public bool IsSwipe { get; private set; }

    /// <summary>The knight model is being turned by touch.</summary>
    public bool IsCharRot { get; private set; }

    /// <summary>
    /// Changes when a move starts, not when the strip arrives.
    /// </summary>
    public int CurrentPanel => _currentPanelNum;

    public bool IsPanelMove => _isPanelMove;

    public float StripX => _myRect.AnchoredPosition.X;

    public float Width => _width;

    public LobbyPanel PanelAt(int index) => _panels[index];

    /// <summary>The model turned by a drag on it (the current knight's lobby figure).</summary>
    public SceneObject? ViewChar { get => _viewChar; set => _viewChar = value; }

    /// <summary>The strip under <paramref name="root"/> and the bar; panels are added with <see cref="SetPanel"/>.</summary>
    public static LobbyPanelController Build(RectTransform root, Canvas canvas, Camera mainCam, string[] labelKeys)
    {
        var strip = Rect(root, "PanelStrip", Center, Vector2.Zero, canvas.Size);
        var controller = root.Object.AddComponent<LobbyPanelController>();
        controller._myRect = strip;
        controller._canvas = canvas;
        controller._mainCam = mainCam;
        controller._inputGroup = Group(root);
        var bar = Rect(root, "MainBar", Bottom, V(0, 110), V(canvas.Size.X, 220));
        Panel(bar, Palette.PanelOutline with { A = 0.96f });
        // Created before the buttons, so as an earlier sibling it lies behind them. Start replaces
        // the widths given here with shares of the canvas width.
        controller._mainBtnBG = Rect(bar, "MainBtnBG", BottomLeft, V(0, 110), V(360, 220));
        Panel(controller._mainBtnBG, Palette.Side[0], 30f, Palette.SideLight[0], 5f);
        for (var k = 0; k < PanelCount; k++)
        {
            // Each click handler needs its own copy: a for loop has a single k, which would be 5
            // by the time a button is pressed.
            var n = k;
            var button = Rect(bar, "MainBtn" + k, BottomLeft, V(0, 110), V(180, 220));
            button.Object.Layer = InputManager.MainLayer;
            Panel(button, Color.White with { A = 0f });
            Button(button, () => controller.PanelMove(n, 0)).Tint = false;
            controller._btnIcons[k] = Rect(button, "Icon", Bottom, V(0, 30 + 60), V(120, 120));
            Picture(controller._btnIcons[k], LobbyPictures.BarIcon(k));
            controller._btnLabels[k] = Rect(button, "Label", Bottom, V(0, 30), V(300, 56));
            LobbyKit.LanguageText(Label(controller._btnLabels[k], "", 40f), labelKeys[k]);
            controller._btnLabels[k].Object.SetActive(false);
            controller._mainBtns[k] = button;
        }
        return controller;
    }

    /// <summary>Places panel <paramref name="index"/> in the strip.</summary>
    public void SetPanel(int index, LobbyPanel panel) => _panels[index] = panel;

    protected override void Awake() => ClaimInstance<LobbyPanelController>();

    protected override void Start()
    {
        // Read once: the panel positions, button widths and camera step derive from this value,
        // while Update follows only the canvas height.
        _width = _canvas.Size.X;
        _heightCheckValue = 256f;
        _camDistanceValue = _width / 470f;
        for (var k = 0; k < PanelCount; k++)
        {
            // Four buttons take a sixth of the width each and the chosen one two sixths. With
            // panel 2 chosen, its button spans 2/6 to 4/6, so its centre is at 3/6, which is k + 1
            // sixths.
            _btnBGMovePos[k] = _width / 6f * (k + 1);
            _panelPosCehck[k] = (2 - k) * _width;
        }
        _myRect.SizeDelta = _canvas.Size;
        _myRect.AnchoredPosition = new Vector2(_panelPosCehck[StartPanel], 0);
        _mainBtnBG.AnchoredPosition = new Vector2(_btnBGMovePos[StartPanel], _mainBtnBG.AnchoredPosition.Y);
        for (var k = 0; k < PanelCount; k++)
        {
            // The mirror of the strip position, so the two cancel out: with a width of 1080, panel
            // 3 sits at 1080 and the strip moves to -1080 to show it.
            _panels[k].myRect.AnchoredPosition = new Vector2((k - 2) * _width, 0);
            _panels[k].FirstSetPanel();
            _mainBtns[k].SizeDelta = new Vector2(_width / 6f * (k == StartPanel ? 2 : 1), _mainBtns[k].SizeDelta.Y);
        }
        _mainBtnBG.SizeDelta = new Vector2(_width / 3f, _mainBtnBG.SizeDelta.Y);
        SetButtonLook(StartPanel, true, instant: true);
        // Missing user data counts as 5, a finished tour, so the watcher starts.
        var tutorial = Device.Get<Data.DataManager>()?.User_Data?.TutorialNum ?? 5;
        // The lobby tour starts the watcher when it ends; without a tour running there is nobody to wait for.
        if (tutorial > 4 || Device.Get<ILobbyTour>() == null) StartPanelController();
    }

    /// <summary>The bar buttons sit side by side at their current widths; the strip is as tall as the window's column.</summary>
    protected override void Update()
    {
        _myRect.SizeDelta = new Vector2(_myRect.SizeDelta.X, _canvas.Size.Y);
        // Adding up the current widths keeps the buttons touching while one grows and another
        // shrinks during a move.
        var x = 0f;
        foreach (var button in _mainBtns)
        {
            button.AnchoredPosition = new Vector2(x + button.SizeDelta.X / 2f, button.AnchoredPosition.Y);
            x += button.SizeDelta.X;
        }
        _inputGroup.Interactable = !IsSwipe;
    }

    public void PanelMove(int btnNum, int panelType)
    {
        // Makes the swipe watcher ignore touches until the completion callback below, the only
        // place that sets this back to false.
        _isPanelMove = true;
        // Moving to the current panel skips the button changes and only glides back, which is how
        // an undecided swipe or an interrupted drag is settled.
        if (btnNum != _currentPanelNum)
        {
            OnPanels();
            for (var i = 3; i < 9; i++) _tweens[i]?.Kill();
            _panels[btnNum].ResetPanel();
            RsetViewCharRot();
            // Needs the old panel number, so it must run before _currentPanelNum is overwritten.
            SetButtonLook(_currentPanelNum, false, instant: false, first: 3);
            SetButtonLook(btnNum, true, instant: false, first: 6);
        }
        // Comes after ResetPanel, so the requested type is applied to the panel already reset; 0
        // requests nothing.
        if (panelType > 0) _panels[btnNum].PointShowPanel(panelType);
        _currentPanelNum = btnNum;
        for (var i = 0; i < 3; i++) _tweens[i]?.Kill();
        _tweens[0] = _myRect.AnchorPosTo(new Vector2(_panelPosCehck[btnNum], 0), MoveSeconds);
        // The camera goes the opposite way to the strip: at a width of 1080, panel 4 puts it at
        // about 4.6 and the strip at -2160.
        _tweens[1] = _mainCam.Object.MoveXTo(_camDistanceValue * (btnNum - 2), MoveSeconds);
        _tweens[2] = _mainBtnBG.AnchorPosTo(new Vector2(_btnBGMovePos[btnNum], _mainBtnBG.AnchoredPosition.Y), MoveSeconds)
            .OnComplete(() =>
            {
                // _currentPanelNum already names the destination here, so the panel just reached
                // is the one left active.
                OffPanels();
                IsSwipe = false;
                _isPanelMove = false;
            });
    }

    // The chosen button is twice as wide, its icon larger and higher, its label shown.
    private void SetButtonLook(int k, bool chosen, bool instant, int first = 0)
    {
        var button = _mainBtns[k];
        var width = _width / 6f * (chosen ? 2 : 1);
        var icon = _btnIcons[k];
        _btnLabels[k].Object.SetActive(chosen);
        if (instant)
        {
            button.SizeDelta = new Vector2(width, button.SizeDelta.Y);
            icon.Object.LocalScale = new Vector3(chosen ? 1.5f : 1f);
            // The unchosen height must match the one Build gives the icon, since Start applies
            // this look to the start panel only.
            icon.AnchoredPosition = new Vector2(0, chosen ? 100 + 60 : 30 + 60);
            return;
        }
        _tweens[first] = Tweens.To(Device, () => button.SizeDelta, v => button.SizeDelta = v, new Vector2(width, button.SizeDelta.Y), MoveSeconds);
        _tweens[first + 1] = icon.Object.ScaleTo(chosen ? 1.5f : 1f, MoveSeconds);
        _tweens[first + 2] = icon.AnchorPosTo(new Vector2(0, chosen ? 100 + 60 : 30 + 60), MoveSeconds);
    }

    public void Refresh()
    {
        foreach (var panel in _panels) panel.RefreshInfo();
    }

    /// <summary>
    /// Neighbours are inactive at rest, so this must run before the strip moves or they would slide
    /// in unseen.
    /// </summary>
    public void OnPanels()
    {
        foreach (var panel in _panels) panel.myRect.Object.SetActive(true);
    }

    public void OffPanels()
    {
        for (var k = 0; k < PanelCount; k++) _panels[k].myRect.Object.SetActive(k == _currentPanelNum);
    }

    public void RsetViewCharRot()
    {
        if (_viewChar != null) _viewChar.LocalRotation = Quaternion.Identity;
    }
}
