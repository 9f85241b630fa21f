using System.Collections;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Tutorial;

/// <summary>
/// The tutorial's HUD hub: the match HUD's panels in their tutorial forms, without a rating, a start cover or emojis;
/// the first banner leaving opens the guide's first text a second later. It answers the reconnect popup as the match
/// HUD does.
/// </summary>
public sealed class Tuto_UIManager : InGameUI_Controller
{
    public static new Tuto_UIManager instance => (Tuto_UIManager)InGameUI_Controller.instance;

    public new TutoUI_Info Info => (TutoUI_Info)base.Info;
    public new TutoUI_Interactive Interactive => (TutoUI_Interactive)base.Interactive;
    public new TutoUI_Timer Timer => (TutoUI_Timer)base.Timer;

    /// <summary>The dimming layer behind the skill face goes to half dark.</summary>
    public override float EffectBGAlpha => 0.5f;

    protected override void Awake()
    {
        base.Awake();
        IsStartCoverShown = false;
    }

    // The music starts with the opening (StartGame), not with the scene.
    protected override void Start() { }

    public void InitUI(string otherName, int playerKnightNum, int otherKnightNum, int playerItemNum, int otherItemNum)
    {
        Info.InitInfo(otherName);
        StartUI.NameSet(otherName);
        Interactive.InitInfo(playerKnightNum, otherKnightNum, playerItemNum, otherItemNum);
        StartGame();
    }

    /// <summary>Music that was silent starts and at once changes to the other track; then the match's opening.</summary>
    public override void StartGame()
    {
        AudioManager.instance.OnBGM();
        AudioManager.instance.OnBGM();
        base.StartGame();
    }

    /// <summary>The first banner has left: the play panels appear, and 1 s later the guide opens its first text.</summary>
    public override void FirstOnUI()
    {
        StartCoroutine(FirstGuide());
        Interactive.Object.SetActive(true);
        Info.Object.SetActive(true);
        Timer.Object.SetActive(true);
        Timer.StartTimer();
    }

    private IEnumerator FirstGuide()
    {
        yield return Util.WaitGet(1f);
        Tuto_GuideManager.instance.ShowTutorial();
    }

    /// <summary>After 0.5 s the board dims to half; <paramref name="effectDelay"/> − 0.5 s later it clears again.</summary>
    public override void OnEffectBG(float effectDelay) => StartCoroutine(EffectBG(effectDelay));

    private IEnumerator EffectBG(float effectDelay)
    {
        yield return Util.WaitGet(0.5f);
        IsEffectBGShown = true;
        yield return Wait.Seconds(Math.Max(effectDelay - 0.5f, 0f));
        IsEffectBGShown = false;
    }

    /// <summary>The tutorial's end: the dark layer, the win screen; the timer stays as it is.</summary>
    public void WinUI()
    {
        Round.OnBlackBG();
        Ending.ShowWinUI();
        Timer.StopTimer();
    }
}
