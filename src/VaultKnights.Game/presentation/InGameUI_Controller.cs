using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.Tweening;
using VaultKnights.Game.Online;

namespace VaultKnights.Game.Presentation;

/// <summary>
/// The match HUD's hub: owns the six panels and routes the match's calls to them. The Info, Interactive
/// and Timer panels stay hidden until the first turn banner has left.
/// </summary>
public class InGameUI_Controller : Component, IReconnectPopup
{
    /// <summary>Zoom of the match camera once the opening has begun.</summary>
    public const float MatchCameraSize = 7f;

    public static InGameUI_Controller instance => Device.Current.Get<InGameUI_Controller>()!;

    /// <summary>The HUD's parts in drawing order; the start cover is the last part.</summary>
    public enum Name
    {
        BlackBG = 0,
        Info = 1,
        Interactive = 2,
        Timer = 3,
        Round = 4,
        StartUI = 5,
        Ending = 6,
    }

    public InGameUI_Info Info { get; private set; } = null!;
    public InGameUI_Interactive Interactive { get; private set; } = null!;
    public InGameUI_Timer Timer { get; private set; } = null!;
    public InGameUI_Round Round { get; private set; } = null!;
    public InGameUI_Start StartUI { get; private set; } = null!;
    public InGameUI_Ending Ending { get; private set; } = null!;

    /// <summary>The dimming layer behind skill and item effects is up.</summary>
    public bool IsEffectBGShown { get; protected set; }

    /// <summary>How dark the dimming layer gets while it is up.</summary>
    public virtual float EffectBGAlpha => 0.7f;

    public bool IsStartCoverShown { get; protected set; } = true;

    /// <summary>The popup offering to reconnect after the connection was lost is up.</summary>
    public bool IsReconnectPopupShown { get; private set; }

    protected override void Awake()
    {
        if (!ClaimInstance<InGameUI_Controller>()) return;
        Device.Register<IReconnectPopup>(this);
        Info = Panel<InGameUI_Info>();
        Interactive = Panel<InGameUI_Interactive>();
        Timer = Panel<InGameUI_Timer>();
        Round = Panel<InGameUI_Round>();
        StartUI = Panel<InGameUI_Start>();
        Ending = Panel<InGameUI_Ending>();
        Info.Object.SetActive(false);
        Interactive.Object.SetActive(false);
        Timer.Object.SetActive(false);
    }

    private T Panel<T>() where T : Component =>
        Object.GetComponentInChildren<T>(includeInactive: true)
        ?? throw new InvalidOperationException($"The match HUD has no {typeof(T).Name} panel.");

    protected override void Start() => AudioManager.instance.OnBGM();

    protected override void OnDestroy() => Device.Unregister<IReconnectPopup>(this);

    /// <summary>The connection was lost: the popup offers to reconnect.</summary>
    public void ShowReconnectPopup() => IsReconnectPopupShown = true;

    /// <summary>The popup's button: hides it and reconnects through the loading scene.</summary>
    public void PressReconnect()
    {
        IsReconnectPopupShown = false;
        Device.Get<NetworkManager>()?.Reconection();
    }

    /// <summary>The reconnect popup offers "Back to the match": the room still keeps this player's seat.</summary>
    public bool CanRejoin => Device.Get<NetworkManager>()?.CanRejoin == true;

    public void PressRejoin()
    {
        IsReconnectPopupShown = false;
        Device.Get<NetworkManager>()?.RejoinMatch();
    }

    public void InitUI(string otherName, int otherRating, int playerKnightNum, int otherKnightNum, int playerItemNum, int otherItemNum)
    {
        StartUI.NameSet(otherName);
        Info.InitInfo(otherName, otherRating, playerKnightNum, otherKnightNum);
        Interactive.InitInfo(playerKnightNum, otherKnightNum, playerItemNum, otherItemNum);
        StartGame();
    }

    /// <summary>
    /// The HUD of a match taken up in its course: as <see cref="InitUI"/>, without the opening; the turn banner that
    /// follows brings the play panels.
    /// </summary>
    public void InitRejoinedUI(string otherName, int otherRating, int playerKnightNum, int otherKnightNum, int playerItemNum, int otherItemNum)
    {
        StartUI.NameSet(otherName);
        Info.InitInfo(otherName, otherRating, playerKnightNum, otherKnightNum);
        Interactive.InitInfo(playerKnightNum, otherKnightNum, playerItemNum, otherItemNum);
        IsStartCoverShown = false;
        if (Camera.Main(Device) is { } cam) cam.OrthographicSize = MatchCameraSize;
        StartUI.SkipOpening();
    }

    public virtual void StartGame()
    {
        IsStartCoverShown = false;
        var cam = Camera.Main(Device);
        if (cam != null)
            Tweens.To(Device, () => cam.OrthographicSize, v => cam.OrthographicSize = v, MatchCameraSize, 1.2f).SetEase(Ease.InQuint);
        StartUI.StartCloudMove();
    }

    /// <summary>The first turn banner has left: the play panels appear and the turn count starts.</summary>
    public virtual void FirstOnUI()
    {
        Interactive.Object.SetActive(true);
        Info.Object.SetActive(true);
        Timer.Object.SetActive(true);
        EmojiManager.instance.ChatBtnActive();
        Timer.StartTimer();
    }

    /// <summary>Dims the board behind an effect for <paramref name="effectDelay"/> seconds.</summary>
    public virtual void OnEffectBG(float effectDelay)
    {
        IsEffectBGShown = true;
        StartCoroutine(EffectBGSteps(effectDelay));
    }

    private System.Collections.IEnumerator EffectBGSteps(float effectDelay)
    {
        yield return Wait.Seconds(0.2f + effectDelay);
        IsEffectBGShown = false;
    }

    public void EndingUI(bool isWin)
    {
        Timer.StopTimer();
        Timer.Object.SetActive(false);
        Interactive.Object.SetActive(false);
        Info.Object.SetActive(false);
        Round.OnBlackBG();
        if (isWin) Ending.ShowWinUI(); else Ending.ShowLoseUI();
    }
}
