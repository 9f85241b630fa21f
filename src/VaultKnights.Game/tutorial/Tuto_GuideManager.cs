using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Board;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Tutorial;

/// <summary>
/// The tutorial's script: twelve times it stops the game under its dimming cover and shows a text beside the guide
/// character; closing the text (a tap on the cover, accepted after 1 s) lets the script go on, often by pointing the
/// sliding hand at the one block the player has to swipe. Its pictures are the scene's guide parts.
/// </summary>
public sealed partial class Tuto_GuideManager : Component
{
    public const int LastStep = 11;
    public const float TapDelay = 1f;
    public const float CoverAlpha = 0.7f;

    public static Tuto_GuideManager instance => Device.Current.Get<Tuto_GuideManager>()!;

    /// <summary>The cells of the four guided swaps.</summary>
    private static readonly Vector2[] _tutoElemPos = { new(3, 4), new(2, 2), new(3, 7), new(3, 6) };

    /// <summary>Where the hand slides for each guided swap, from its start in panel units: right, right, down, right.</summary>
    private static readonly Vector2[] _handDir = { new(200, 0), new(200, 0), new(0, -200), new(200, 0) };

    // The guide's scene parts, in the order of the guide's children: the cover (a button) with the character and the
    // bubble, the highlight, the hand pivot, the four-block frame, the turn hand and the skill hand.
    public RectTransform cover = null!;
    public Button coverButton = null!;
    public CanvasGroup coverShade = null!;
    public RectTransform bubble = null!;
    public Text infoText = null!;
    public RectTransform character = null!;
    public Image characterImage = null!;
    public RectTransform highlight = null!;
    public CanvasGroup highlightGroup = null!;
    public RectTransform handPivot = null!;
    public RectTransform hand = null!;
    public RectTransform fourElemFrame = null!;
    public CanvasGroup fourElemFrameGroup = null!;
    public RectTransform turnHand = null!;
    public RectTransform skillHand = null!;

    /// <summary>Where lifted HUD parts are drawn, in front of the cover.</summary>
    public RectTransform FrontLayer { get; set; } = null!;

    /// <summary>Opens a clear window in the cover (centre from the HUD's bottom left, and size, in panel units), or closes it.</summary>
    public Action<(Vector2 Centre, Vector2 Size)?> SetCoverHole { get; set; } = _ => { };

    private int _infoCnt;
    private int _selectCnt;
    private Vector2 _handStart;
    private Coroutine? _tapCo;

    /// <summary>The script step, 0 to 11.</summary>
    public int TutoStepCnt { get; private set; }

    /// <summary>The next text to show: "Tutorial" and this number.</summary>
    public int InfoCnt => _infoCnt;

    /// <summary>The next guided swap.</summary>
    public int SelectCnt => _selectCnt;

    /// <summary>A text is open (its cover is up).</summary>
    public bool IsShowing => cover.Object.ActiveSelf;

    /// <summary>The cover takes taps.</summary>
    public bool IsTappable => coverButton.Interactable;

    /// <summary>Raised as a text opens, with its number.</summary>
    public event Action<int>? TextShown;

    protected override void Awake()
    {
        if (!ClaimInstance<Tuto_GuideManager>()) return;
        cover.Object.SetActive(false);
        coverButton.Interactable = false;
        coverButton.OnClick.AddListener(CloseTutorial);
        foreach (var part in new[] { highlight, handPivot, fourElemFrame, turnHand, skillHand }) part.Object.SetActive(false);
        SetTutoCharPosition(false);
    }

    /// <summary>Opens the next text over the stopped game.</summary>
    public void ShowTutorial()
    {
        TouchManager.instance.TouchOff();
        SetCoverHole(null);
        infoText.Value = Device.Get<TextManager>()?.GetText("Tutorial" + _infoCnt) ?? "Tutorial" + _infoCnt;
        cover.Object.SetActive(true);
        coverButton.Interactable = false;
        Device.Tweens.Kill(characterImage);
        characterImage.FadeTo(1f, 0.2f);
        switch (TutoStepCnt)
        {
            case 3:
                Tuto_UIManager.instance.Timer.ShowFrontTimer(true);
                ShowTurnHand();
                break;
            case 4:
                SetTutoCharPosition(true);
                break;
            case 6:
                Tuto_UIManager.instance.Interactive.ShowFrontInfo(true);
                SetTutoCharPosition(false);
                break;
        }
        Device.Tweens.Kill(bubble.Object);
        var mirrored = TutoStepCnt is 4 or 5;
        bubble.Object.ScaleTo(new Vector3(mirrored ? -1f : 1f, 1f, 1f), 0.4f).SetEase(Ease.OutBack);
        Device.Tweens.Kill(coverShade);
        coverShade.FadeTo(CoverAlpha, 0.2f).SetEase(Ease.OutQuad);
        StopCoroutine(_tapCo);
        _tapCo = StartCoroutine(AcceptTaps());
        TextShown?.Invoke(_infoCnt);
    }

    private IEnumerator AcceptTaps()
    {
        yield return Util.WaitGet(TapDelay);
        _tapCo = null;
        coverButton.Interactable = true;
    }

    /// <summary>The cover's button: the text closes, and when the cover has faded the script acts on its step.</summary>
    public void CloseTutorial()
    {
        if (!coverButton.Interactable || !IsShowing) return;
        AudioManager.instance.OnButtonSound(0);
        coverButton.Interactable = false;
        _infoCnt++;
        Device.Tweens.Kill(bubble.Object);
        bubble.Object.ScaleTo(0f, 0.2f).SetEase(Ease.OutQuad);
        Device.Tweens.Kill(characterImage);
        characterImage.FadeTo(0f, 0.2f);
        Device.Tweens.Kill(coverShade);
        coverShade.FadeTo(0f, 0.2f).SetEase(Ease.OutQuad).OnComplete(AfterClose);
    }

    private void AfterClose()
    {
        TouchManager.instance.TouchOn();
        cover.Object.SetActive(false);
        var s = TutoStepCnt;
        if (s != LastStep) TutoStepCnt = s + 1;
        var handler = Tuto_GameHandler.instance;
        var ui = Tuto_UIManager.instance;
        switch (s)
        {
            case 0 or 1 or 10:
                ShowSwapElemGuide();
                break;
            case 2 or 5:
                handler.EndTurn();
                break;
            case 3:
                ui.Timer.ShowFrontTimer(false);
                handler.AISwapAction(2f);
                HideHand(turnHand);
                break;
            case 4:
                handler.StartActionStep();
                break;
            case 6 or 9:
                ShowTutorial();
                break;
            case 7:
                ui.Interactive.ShowFrontInfo(false);
                ShowSkillHand();
                break;
            case 8:
                handler.AISwapAction(4f);
                handler.EndTurn();
                break;
            case LastStep:
                Tuto_GameManager.instance.EndGame();
                break;
        }
    }

    /// <summary>
    /// Up: the character at the top right with the bubble below it; down: at the bottom left, above the player's skill
    /// corner (which some texts lift in front of the cover), with the bubble above it. Panel units from the HUD's corner.
    /// </summary>
    public void SetTutoCharPosition(bool isUpPosition)
    {
        var anchor = isUpPosition ? new Vector2(1, 0) : Vector2.Zero;
        character.AnchorMin = character.AnchorMax = anchor;
        character.AnchoredPosition = isUpPosition ? new Vector2(-276, 1013) : new Vector2(150, 450);
        bubble.AnchorMin = bubble.AnchorMax = anchor;
        bubble.AnchoredPosition = isUpPosition ? new Vector2(-350, 720) : new Vector2(450, 790);
        // The bubble is mirrored with the character up; its text, the first child, is mirrored back, and its tail,
        // the second, turns to point up at the character.
        var children = bubble.Object.Children;
        children[0].LocalScale = new Vector3(isUpPosition ? -1f : 1f, 1f, 1f);
        if (children.Count < 2 || children[1].GetComponent<RectTransform>() is not { } tail) return;
        tail.AnchoredPosition = tail.AnchoredPosition with { Y = MathF.Abs(tail.AnchoredPosition.Y) * (isUpPosition ? 1 : -1) };
        tail.Object.LocalScale = new Vector3(1f, isUpPosition ? -1f : 1f, 1f);
    }

    /// <summary>Hides the skill hand once the skill is fired.</summary>
    public void SkillHandOff() => HideHand(skillHand);

    private void ShowTurnHand()
    {
        turnHand.Object.SetActive(true);
        turnHand.AnchorPosTo(turnHand.AnchoredPosition with { Y = -600 }, 0.4f).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo);
    }

    private void ShowSkillHand()
    {
        skillHand.Object.SetActive(true);
        skillHand.Object.LocalRotateTo(new Vector3(0, 0, 45), 0.3f).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo);
    }

    private void HideHand(RectTransform pointer)
    {
        Device.Tweens.Kill(pointer);
        Device.Tweens.Kill(pointer.Object);
        pointer.Object.SetActive(false);
    }
}
