using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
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
/// The lobby tour after the first match: to the shop's safes, the normal safe's popup, opening it with keys, and the
/// match item on the home panel. Each step is an overlay whose pulsing button sits over the real one, with a swinging
/// hand; every step is saved before the next shows, so a restart resumes where the player left.
/// </summary>
public sealed class LobbyTutorial : Component, ILobbyTour
{
    public const int LastStep = 4;

    public static LobbyTutorial? instance => Device.Current.Get<LobbyTutorial>();

    /// <summary>What each step's button lies over, and its text.</summary>
    private static readonly (string Target, string TextKey)[] Steps =
    [
        ("MainBtn0", nameof(TextName.TourShop)),
        ("BoxBtn0", nameof(TextName.TourSafe)),
        ("BoxKeyBtn", nameof(TextName.TourOpen)),
        ("ItemSlot", nameof(TextName.TourItem)),
    ];

    private readonly List<RectTransform> _lobbyTutoSet = new();
    private RectTransform _root = null!;
    private Tween? _btnTw, _handTw;
    private bool _isEnded;

    public event Action? OnLobbyTuto2, OnLobbyTuto3, OnLobbyTuto4;

    private DataManager Data => Device.Get<DataManager>()!;
    private LobbyPanelController? Panels => Device.Get<LobbyPanelController>();

    /// <summary>The overlay of the step on screen, or -1.</summary>
    public int ShownStep => _lobbyTutoSet.FindIndex(o => o.Object.ActiveInHierarchy);

    public static LobbyTutorial Build(RectTransform ui)
    {
        var root = Full(ui, "LobbyTutorial");
        var tour = root.Object.AddComponent<LobbyTutorial>();
        tour._root = root;
        for (var i = 0; i < Steps.Length; i++) BuildStep(root, i);
        return tour;
    }

    /// <summary>A dimmed screen that swallows every other tap, the step button first, the hand second, then the text.</summary>
    private static void BuildStep(RectTransform root, int step)
    {
        var overlay = Full(root, "LobbyTuto" + step);
        Panel(overlay, Palette.Dim).RaycastTarget = true;
        var button = Rect(overlay, "LobbyTutoBtn" + step, Center, Vector2.Zero, V(220, 220));
        Panel(button, Palette.Gold with { A = 0.18f }, 40f, Palette.Gold, 10f);
        var hand = Rect(overlay, "TutoHand", Center, Vector2.Zero, V(150, 150));
        hand.Pivot = new Vector2(0.3f, 0.9f);
        Picture(hand, GuidePictures.Hand);
        var note = Rect(overlay, "TutoText", Center, Vector2.Zero, V(900, 170));
        Panel(note, Palette.PanelOutline with { A = 0.95f }, 60f, Palette.Gold, 5f);
        LobbyKit.LanguageText(Label(Rect(note, "Text", Center, Vector2.Zero, V(860, 150)), "", 50f), Steps[step].TextKey);
        overlay.Object.SetActive(false);
    }

    protected override void Awake()
    {
        if (!ClaimInstance<LobbyTutorial>()) return;
        Device.Register<ILobbyTour>(this);
    }

    protected override void OnDestroy()
    {
        Device.Unregister<LobbyTutorial>(this);
        Device.Unregister<ILobbyTour>(this);
        _btnTw?.Kill();
        _handTw?.Kill();
    }

    protected override void Start()
    {
        _lobbyTutoSet.Clear();
        foreach (var child in _root.Object.Children) _lobbyTutoSet.Add(child.GetComponent<RectTransform>()!);
        // Step 3 left open means the popup it needs is gone: show step 2 again.
        if (Data.User_Data.TutorialNum == 3) Data.User_Data.TutorialNum = 2;
        if (Data.User_Data.TutorialNum == 2) Panels?.PanelMove(0, 1);
        ShowTutorial();
    }

    public void ShowTutorial()
    {
        var n = Data.User_Data.TutorialNum;
        if (n < 1 || n > _lobbyTutoSet.Count || _isEnded) return;
        var overlay = _lobbyTutoSet[n - 1];
        var button = Part(overlay, 0);
        var hand = Part(overlay, 1);
        var btn = button.Object.GetComponent<Button>() ?? Button(button, () => { });
        btn.OnClick.RemoveAllListeners();
        btn.OnClick.AddListener(() => { CloseTutorial(n - 1); NextTutorial(); });
        _btnTw?.Kill();
        _handTw?.Kill();
        button.Object.LocalScale = Vector3.One;
        hand.Object.LocalEulerAngles = Vector3.Zero;
        _btnTw = button.Object.ScaleTo(1.1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        _handTw = hand.Object.LocalRotateTo(new Vector3(0f, 0f, 40f), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        if (n == LastStep) Panels?.PanelMove(2, 0);
        _root.Object.SetActive(true);
        _root.Object.SetAsLastSibling();
        Device.Get<LobbyUIManager>()?.KeepFadeOnTop();
        overlay.Object.SetActive(true);
        PlaceOver(overlay, Steps[n - 1].Target);
    }

    /// <summary>The step's button follows the real one while panels slide and popups pop.</summary>
    protected override void Update()
    {
        var shown = ShownStep;
        if (shown >= 0) PlaceOver(_lobbyTutoSet[shown], Steps[shown].Target);
    }

    private static RectTransform Part(RectTransform overlay, int index) => overlay.Object.Children[index].GetComponent<RectTransform>()!;

    /// <summary>Lays the step's button over the real one, the hand's fingertip on it and the text above or below it.</summary>
    private void PlaceOver(RectTransform overlay, string targetName)
    {
        if (Device.Find(targetName)?.GetComponent<RectTransform>() is not { } target) return;
        var area = target.Rect;
        var at = area.Center - _root.Rect.Center;
        Part(overlay, 0).AnchoredPosition = at;
        Part(overlay, 0).SizeDelta = new Vector2(area.Width + 40f, area.Height + 40f);
        Part(overlay, 1).AnchoredPosition = at + new Vector2(area.Width * 0.1f, -area.Height * 0.1f);
        var textY = at.Y < 0f ? at.Y + area.Height / 2f + 200f : at.Y - area.Height / 2f - 200f;
        Part(overlay, 2).AnchoredPosition = new Vector2(0f, textY);
    }

    /// <summary>Hides overlay <paramref name="tutoNum"/>; after the last step the panels swipe again and the tour ends.</summary>
    public void CloseTutorial(int tutoNum)
    {
        _lobbyTutoSet[tutoNum].Object.SetActive(false);
        _btnTw?.Kill();
        _handTw?.Kill();
        if (Data.User_Data.TutorialNum != LastStep) return;
        // The tour leaves the registry now, but lives on until its last save has finished and the item popup is open.
        _isEnded = true;
        Device.Unregister<ILobbyTour>(this);
        Panels?.StartPanelController();
    }

    public void NextTutorial()
    {
        Data.User_Data.TutorialNum += 1;
        var request = Device.Get<DataController>()?.SaveSingleData("TutorialNum", Data.User_Data.TutorialNum);
        StartCoroutine(AfterSave(request));
    }

    private IEnumerator AfterSave(IAwaitable? request)
    {
        // A failed write goes on too: the stored step lags, and the next lobby start resumes from it.
        if (request != null) yield return request;
        var n = Data.User_Data.TutorialNum;
        TutoEvent(n - 1);
        if (n > LastStep) _root.Object.Destroy();
        else if (n == LastStep && !Device.FindAll<UI_Reward>().Any(r => r.IsShown)) ShowTutorial();
        else if (n == LastStep) _root.Object.SetActive(false);
        else ShowTutorial();
    }

    public void TutoEvent(int tutoNum)
    {
        switch (tutoNum)
        {
            case 1: Panels?.PanelMove(0, 1); break;
            case 2: OnLobbyTuto2?.Invoke(); break;
            case 3: OnLobbyTuto3?.Invoke(); break;
            case 4: OnLobbyTuto4?.Invoke(); break;
        }
    }
}
