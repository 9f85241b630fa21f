using System.Collections;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Presentation;

/// <summary>
/// The turn banner shown at every change of turn. When it leaves the screen it hands the board to the
/// acting side: block tint, back-row check, input on, turn markers, and the turn count.
/// </summary>
public class InGameUI_Round : Component
{
    /// <summary>Banner in (0.3 s), held (1 s), out (0.4 s): the hand-over comes when it is out.</summary>
    public const float SlideInSeconds = 0.3f;
    public const float HoldSeconds = 1f;
    public const float SlideOutSeconds = 0.4f;

    private static readonly Color[] RoundShadowCols =
    {
        new(4 / 255f, 83 / 255f, 164 / 255f),
        new(164 / 255f, 4 / 255f, 38 / 255f),
    };

    private protected bool _isFrist = true;
    private Coroutine? _blackBGCo;

    public string RoundText { get; private set; } = "";
    public string TurnText { get; private set; } = "";
    public Color RoundTextColor { get; private set; }

    /// <summary>Banner picture: 0 on the local player's turn, 1 on the opponent's.</summary>
    public int RoundBGIndex { get; private set; }

    public bool IsBannerShown { get; private set; }

    /// <summary>Turn banners begun in this match.</summary>
    public int BannerCount { get; private set; }

    /// <summary>Alpha the dark layer over the board is heading to; 0 when it is hidden.</summary>
    public float BlackBGAlpha { get; private set; }

    public void RoundChange(int round, bool myTurn)
    {
        BannerCount++;
        RoundText = string.Format(TextManager.instance.GetText(TextName.RoundNumber), round);
        RoundTextColor = RoundShadowCols[myTurn ? 0 : 1];
        TurnText = TextManager.instance.GetText(myTurn ? TextName.MyTurn : TextName.OpponentsTurn);
        RoundBGIndex = myTurn ? 0 : 1;
        if (!_isFrist) RoundBlackBG();
        StartCoroutine(Banner());
    }

    private IEnumerator Banner()
    {
        IsBannerShown = true;
        yield return Wait.Seconds(SlideInSeconds + HoldSeconds);
        AudioManager.instance.OnTurnOver(1);
        yield return Wait.Seconds(SlideOutSeconds);
        IsBannerShown = false;
        HandOver();
    }

    /// <summary>The banner is out: the acting side takes the board.</summary>
    protected virtual void HandOver()
    {
        GameManager.instance.ChangeElemColor();
        if (!ElementsController.instance.KnightTouchCheck()) TouchManager.instance.TouchOn();
        EffectCheck();
        if (_isFrist)
        {
            _isFrist = false;
            InGameUI_Controller.instance.FirstOnUI();
        }
        else InGameUI_Controller.instance.Timer.ResetTimer();
        GameHandler.instance.TurnHandedOver();
    }

    /// <summary>Turn markers and ready pulses for the acting side.</summary>
    public void EffectCheck()
    {
        var knights = KnightsManager.instance;
        var interactive = InGameUI_Controller.instance.Interactive;
        if (GameHandler.instance.IsPlayerTurn)
        {
            knights.PlayerKnight!.OnTurnArea();
            knights.OtherKnight!.OffTurnArea();
            interactive.OnPlayerSkillBtnTween();
            interactive.OffOtherSkillBtnTween();
        }
        else
        {
            knights.OtherKnight!.OnTurnArea();
            knights.PlayerKnight!.OffTurnArea();
            interactive.OnOtherSkillBtnTween();
            interactive.OffPlayerSkillBtnTween();
        }
    }

    public void OnBlackBG() => SetBlackBG(0.98f);

    public void OffBlackBG() => SetBlackBG(0f);

    public void RoundBlackBG()
    {
        SetBlackBG(RoundDim);
        _blackBGCo = StartCoroutine(RoundBlackBGSteps());
    }

    /// <summary>How dark the board gets behind a turn banner.</summary>
    protected virtual float RoundDim => 0.8f;

    private void SetBlackBG(float alpha)
    {
        StopCoroutine(_blackBGCo);
        _blackBGCo = null;
        BlackBGAlpha = alpha;
    }

    private IEnumerator RoundBlackBGSteps()
    {
        // in 0.4 s, held 1.2 s, then fades out
        yield return Wait.Seconds(1.6f);
        _blackBGCo = null;
        BlackBGAlpha = 0f;
    }
}
