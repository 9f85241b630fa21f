using System.Collections;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Tutorial;

/// <summary>
/// The tutorial's turn cycle on one device: the match's swaps, action step, skill and attack, with the player acting
/// first against four scripted opponent swaps. The guide stops it at its texts; there are no messages, no handshake,
/// no connection watch, no time-out, no early damage, no move search, no shuffle and no item use.
/// </summary>
public sealed class Tuto_GameHandler : GameHandler
{
    /// <summary>The opponent's name on the HUD and in the opening, shown as it is.</summary>
    public const string OtherName = "Sir Spar";

    /// <summary>Both safes start with these hit points of level 1's 350.</summary>
    public const int StartHP = 230;

    public static new Tuto_GameHandler instance => (Tuto_GameHandler)GameHandler.instance;

    /// <summary>The scripted opponent's swaps in order: x, y, dirX, dirY.</summary>
    public static readonly int[,] AISwapPos = { { 2, 1, -1, 0 }, { 2, 3, -1, 0 }, { 1, 3, -1, 0 }, { 2, 2, -1, 0 } };

    private int _aiSwapCnt;

    /// <summary>Scripted opponent swaps made so far.</summary>
    public int AISwapCount => _aiSwapCnt;

    protected override bool PlaysInRoom => false;

    protected override void Start()
    {
        base.Start();
        IsPlayerTurn = true;
        ((Tuto_ElemController)elementsController).TutoSetting();
        Tuto_UIManager.instance.Interactive.SetSkillBtn(SkillPressed);
        StartFade();
    }

    /// <summary>The fixed set-up: items, both safes at 230 of 350, the HUD with the opponent's gauge at 3, and the opening.</summary>
    public override void StartFade()
    {
        myItem = Define.ItemType.AddSkillGauge;
        otherItem = Define.ItemType.Shuffle;
        var safes = SafeController.instance;
        safes.InitSafe(1, 1);
        safes.PlayerSafe.SafeHP = StartHP;
        safes.OtherSafe.SafeHP = StartHP;
        var ui = Tuto_UIManager.instance;
        ui.InitUI(OtherName, 0, 1, (int)myItem, (int)otherItem);
        ui.Interactive.FillSkillGauge(3, false);
        // The items are shown but not used here: the player's button says so instead of ignoring presses.
        ui.Interactive.OffItem();
    }

    /// <summary>A swap of the player or the script; one arriving while an action plays is dropped (the script never sends one).</summary>
    public override void SwapAction(int _x, int _y, int _dirX, int _dirY)
    {
        TouchManager.instance.TouchOff();
        if (IsBusy)
        {
            Log.Warning($"Tutorial swap ({_x}, {_y}) arrived while an action played: it is not made.");
            return;
        }
        Turn.IsPlaying = true;
        if (!elementsController.SwapElement(_x, _y, _dirX, _dirY, false)) StartCoroutine(RefusedSwapStep());
        else if (Tuto_GuideManager.instance.TutoStepCnt == 4) StartCoroutine(FourElemStop());
        else StartActionStep();
    }

    // The opponent's first swap made a line of four: the guide shows it before it breaks (closing the text breaks it).
    private IEnumerator FourElemStop()
    {
        yield return Util.WaitGet(0.5f);
        var guide = Tuto_GuideManager.instance;
        guide.ShowTutorial();
        guide.FourElemGuide();
    }

    protected override IEnumerator ActionStep()
    {
        var timer = Tuto_UIManager.instance.Timer;
        timer.IsTimerPlaying = false;
        yield return Util.WaitGet(0.4f);
        Tuto_GuideManager.instance.CloseSwapElemGuide();
        yield return Cascade();
        AudioManager.instance.ResetPitchElemCrush();
        if (elementsController.KnightTouchCheck()) yield break;
        if (!Tuto_GameManager.instance.EndTurnCheck())
        {
            if (!IsPlayerTurn && Tuto_GuideManager.instance.TutoStepCnt is 5 or 9) AISwapAction(2f);
            EndAction();
        }
        timer.IsTimerPlaying = true;
    }

    protected override void EndAction()
    {
        base.EndAction();
        var guide = Tuto_GuideManager.instance;
        if (guide.TutoStepCnt is not (5 or 9)) guide.ShowTutorial();
    }

    /// <summary>No handshake: the turn passes at once.</summary>
    protected override void TurnFinished() => PassTurn();

    /// <summary>The skill button: only while nothing is being processed, on the player's turn with the knight ready.</summary>
    private void SkillPressed()
    {
        if (IsBusy || !IsPlayerTurn || Device.Get<Knights.KnightsManager>()?.PlayerKnight is not { isReady: true }) return;
        Tuto_GuideManager.instance.SkillHandOff();
        Skill();
    }

    /// <summary>The next scripted opponent swap after <paramref name="delay"/> seconds.</summary>
    public void AISwapAction(float delay) => StartCoroutine(AISwap(delay));

    public IEnumerator AISwap(float delay)
    {
        yield return Util.WaitGet(delay);
        if (GameManager.instance.IsGameEnd) yield break;
        if (_aiSwapCnt >= AISwapPos.GetLength(0))
        {
            Log.Error($"The tutorial's opponent has no swap {_aiSwapCnt + 1}: it has only {AISwapPos.GetLength(0)}.");
            yield break;
        }
        var k = _aiSwapCnt++;
        SwapAction(AISwapPos[k, 0], AISwapPos[k, 1], AISwapPos[k, 2], AISwapPos[k, 3]);
    }
}
