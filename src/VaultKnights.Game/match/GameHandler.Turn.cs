using System.Collections;
using VaultKnights.Engine;
using VaultKnights.Game.Board;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Match;

// The end of a turn, the handshake that passes it on, the connection watch, the computer's take-over and the
// time-out; the actions that wait for this device to be free.
public partial class GameHandler
{
    private readonly Queue<PendingAction> _pending = new();
    private Coroutine? _pendingCo;
    private bool _guestReported;

    /// <summary>Ends the acting side's turn: the knight attacks, and 1.6 s later the handshake begins.</summary>
    public virtual void EndTurn() => StartCoroutine(EndTurnStep());

    private IEnumerator EndTurnStep()
    {
        TouchManager.instance.TouchOff();
        elementsController.KnightsAttack();
        InGameUI_Controller.instance.Timer.StopTimer();
        yield return Util.WaitGet(TurnEndSeconds);
        if (GameManager.instance.IsGameEnd) yield break;
        TurnFinished();
    }

    /// <summary>The acting side's attack has landed: the handshake passes the turn on, under the connection watch.</summary>
    protected virtual void TurnFinished()
    {
        _connectCheckCo = StartCoroutine(ConnectCheck());
        TurnCheck();
    }

    /// <summary>One report that a device has finished the turn; the master passes the turn when it holds both.</summary>
    public void TurnCheck()
    {
        _turnCheckCnt++;
        if (IsAI)
        {
            ChangeTurn();
            return;
        }
        if (!PV!.IsMasterClient) PV.Send(CallTarget.MasterClient, nameof(TurnCheck));
        else if (_turnCheckCnt >= _maxTurnCnt) PV.Send(CallTarget.All, nameof(ChangeTurn));
    }

    /// <summary>Gives the turn to the other side; its banner follows.</summary>
    public void ChangeTurn()
    {
        StopConnectCheck();
        _turnCheckCnt = 0;
        _guestReported = false;
        if (_pending.Count > 0)
        {
            // Nothing of a turn can still be waiting once both devices have finished it.
            Log.Warning($"{_pending.Count} waiting action(s) of the ended turn dropped.");
            _pending.Clear();
        }
        if (IsPlayerTurn && IsAI) StartCoroutine(AISwap());
        PassTurn();
    }

    /// <summary>The other side acts from now on; its banner follows.</summary>
    private protected void PassTurn()
    {
        IsPlayerTurn = !IsPlayerTurn;
        Time.TimeScale = 1f;
        TouchManager.instance.OffSelectPoint();
        _isPlaying = false;
        _isTimeOut = false;
        GameManager.instance.NextRound();
    }

    /// <summary>The notice after 1 s without the turn change; after 11 s the computer takes the opponent's side.</summary>
    private IEnumerator ConnectCheck()
    {
        var info = InGameUI_Controller.instance.Info;
        yield return Util.WaitGet(1f);
        info.OnConnectNotice();
        yield return Util.WaitGet(10f);
        info.OffConnectNotice();
        _connectCheckCo = null;
        Log.Warning("The turn change did not come: this device leaves the room and plays on against the computer.");
        PV?.LeaveRoom();
        ChangeAIMode();
    }

    private void StopConnectCheck()
    {
        if (_connectCheckCo is not { IsRunning: true }) return;
        InGameUI_Controller.instance.Info.OffConnectNotice();
        StopCoroutine(_connectCheckCo);
        _connectCheckCo = null;
    }

    /// <summary>The opponent is gone: the computer plays its side from now on, and this device decides.</summary>
    public void ChangeAIMode()
    {
        if (IsAI) return;
        StopConnectCheck();
        IsAI = true;
        elementsController.OnMasterClient();
        if (!_isPlaying && !IsPlayerTurn && GameManager.instance.TurnCheckCnt <= 1
            && InGameUI_Controller.instance.Timer.CurrentTime >= TakeOverMinSeconds)
            StartCoroutine(AISwap());
        // A device waiting in the handshake ends the turn again, which now completes it at once; this holds for
        // the opponent's turn too, which would otherwise never pass.
        if (_turnCheckCnt >= 1) EndTurn();
        StartAloneIfWaiting();
        elementsController.IsSetting = true;
    }

    /// <summary>
    /// The opponent went before the opening: this device builds the first board if it has none yet and
    /// starts the match on its own.
    /// </summary>
    private void StartAloneIfWaiting()
    {
        if (_isFaded) return;
        if (!_hasBoard)
        {
            elementsController.CreateFillElem();
            elementsController.SpawnElements();
            _hasBoard = true;
        }
        StartFade();
        // A guest left alone faces the computer's opening turn, which no turn change has started.
        if (!IsPlayerTurn) StartCoroutine(FirstComputerTurn());
    }

    private IEnumerator FirstComputerTurn()
    {
        var timer = InGameUI_Controller.instance.Timer;
        yield return Wait.Until(() => timer.IsCounting);
        yield return AISwap();
    }

    /// <summary>The turn count ran out; an action still playing ends the turn once it has settled.</summary>
    public void TimeOut()
    {
        _isTimeOut = true;
        if (_isPlaying) return;
        EndTimedOutTurn();
    }

    private void EndTimedOutTurn()
    {
        _isPlaying = false;
        TouchManager.instance.TouchOff();
        GameManager.instance.ResetTurnCount();
        EndTurn();
    }

    // ---- actions that wait -----------------------------------------------------------------

    /// <summary>Keeps an action that came while this device was busy; waiting actions run one by one, in order.</summary>
    internal void Pend(PendingAction action)
    {
        _pending.Enqueue(action);
        if (_pendingCo is not { IsRunning: true }) _pendingCo = StartCoroutine(RunPending());
    }

    private IEnumerator RunPending()
    {
        while (_pending.Count > 0)
        {
            yield return Wait.Until(() => !IsBusy || _pending.Count == 0);
            if (_pending.Count == 0 || GameManager.instance.IsGameEnd) break;
            var action = _pending.Dequeue();
            switch (action.Kind)
            {
                case PendingAction.Kinds.Swap: PlaySwap(action.X, action.Y, action.DirX, action.DirY); break;
                case PendingAction.Kinds.Skill: _skills.Fire(); break;
                default: _items.Use(); break;
            }
        }
        _pending.Clear();
    }

    // ---- turn time after a pause -----------------------------------------------------------

    public void GetCurrentTime()
    {
        if (!IsAI) PV?.Send(CallTarget.Others, nameof(GetTime));
    }

    public void GetTime()
    {
        if (!IsAI) PV?.Send(CallTarget.Others, nameof(SetTime), InGameUI_Controller.instance.Timer.CurrentTime);
    }

    public void SetTime(int time) => InGameUI_Controller.instance.Timer.SetCurrentTime(time);
}
