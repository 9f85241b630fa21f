using System.Collections;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Match;

// The end of a turn, the handshake that passes it on, the connection watch, the computer's take-over and the
// time-out; the actions that wait for this device to be free.
public partial class GameHandler
{
    private readonly Queue<PendingAction> _pending = new();
    private Coroutine? _pendingCo;

    /// <summary>
    /// What this device waits for from the other (a target list, a shuffle's colours) normally comes within a
    /// selection's 5 s; only after this grace does the wait get the handshake's watch.
    /// </summary>
    public const float OwedGraceSeconds = ItemStep.SelectSeconds + 1;
    private Coroutine? _countOutCo;

    /// <summary>Ends the acting side's turn: the knight attacks, and 1.6 s later the handshake begins.</summary>
    public virtual void EndTurn() => StartCoroutine(EndTurnStep());

    private IEnumerator EndTurnStep()
    {
        StopCountOutWatch();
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
        Turn.OwnReported = true;
        TurnCheck();
    }

    /// <summary>One report that a device has finished the turn; the master passes the turn when it holds both.</summary>
    public void TurnCheck()
    {
        Turn.Reports++;
        if (IsAI)
        {
            ChangeTurn();
            return;
        }
        if (!PV!.IsMasterClient) PV.Send(MatchMessages.TurnCheck);
        else if (Turn.Reports >= TurnState.ReportsToPass)
        {
            Turn.ChangeTurnSent = true;
            PV.Send(MatchMessages.ChangeTurn);
        }
    }

    /// <summary>"TurnCheck" from the guest: its report of the turn, which the master holds once.</summary>
    internal void ReceiveTurnCheck()
    {
        Turn.GuestReported = true;
        TurnCheck();
    }

    /// <summary>Gives the turn to the other side; its banner follows.</summary>
    public void ChangeTurn()
    {
        StopConnectCheck();
        StopCountOutWatch();
        // What left late in the ended turn does not delay the answers of the next (the turn's reset forgets it);
        // what still waits does.
        if (Device.GetService<IRoomService>() is { IsConnectedAndReady: true }) _onlineRoom?.TakeHeldSince();
        if (_pending.Count > 0)
        {
            // Nothing of a turn can still be waiting once both devices have finished it.
            Log.Warning($"{_pending.Count} waiting action(s) of the ended turn dropped.");
            _pending.Clear();
        }
        ForgetOwed();
        if (IsPlayerTurn && IsAI) StartCoroutine(AISwap());
        PassTurn();
        HandBackIfBack();
    }

    /// <summary>The other side acts from now on, and nothing of the ended turn is kept; its banner follows.</summary>
    private protected void PassTurn()
    {
        Turn.Pass();
        Time.TimeScale = 1f;
        TouchManager.instance.OffSelectPoint();
        GameManager.instance.NextRound();
    }

    /// <summary>The notice after 1 s without the turn change; after 11 s the computer takes the opponent's side.</summary>
    private IEnumerator ConnectCheck()
    {
        yield return LostOtherWatch();
        _connectCheckCo = null;
        Log.Warning("The turn change did not come: this device leaves the room and plays on against the computer.");
        GiveUpOnOther();
    }

    private IEnumerator LostOtherWatch()
    {
        var info = InGameUI_Controller.instance.Info;
        yield return ConnectedWait(1f);
        info.OnConnectNotice();
        yield return ConnectedWait(10f);
        info.OffConnectNotice();
    }

    /// <summary>How often a watch looks at this device's own connection.</summary>
    private const float WatchStepSeconds = 0.25f;

    /// <summary>What was kept for this device while its connection was away gets this long to come once it is back.</summary>
    private const float ReconnectGraceSeconds = 1f;

    /// <summary>
    /// Waits <paramref name="seconds"/> of the time this device could hear the other: its own lost connection is
    /// not the other's silence, so while it is being got back the watch stands still, and once it is back what was
    /// kept meanwhile gets a moment to come. What this device sent in this turn while away (its moves, its report)
    /// left only when the connection came back, before the watch or during it: the other can answer that much
    /// later, so the watch goes on that much longer. A session that has ended counts on, so the wait always ends.
    /// </summary>
    private IEnumerator ConnectedWait(float seconds)
    {
        var rooms = Device.GetService<IRoomService>();
        var end = Time.Time + seconds + TakeOwnLateness();
        while (true)
        {
            if (rooms is { IsConnected: true, IsConnectedAndReady: false })
            {
                var lostAt = Time.Time;
                yield return Wait.Until(() => rooms.IsConnectedAndReady || !rooms.IsConnected);
                end = Math.Max(end + Math.Max(Time.Time - lostAt, TakeOwnLateness()), Time.Time + ReconnectGraceSeconds);
            }
            var left = end - Time.Time;
            if (left <= 1e-6) yield break; // steps that add up to the end leave a rounding crumb, not a frame
            yield return left >= WatchStepSeconds ? Util.WaitGet(WatchStepSeconds) : Wait.Seconds((float)left);
        }
    }

    /// <summary>
    /// Messages this device sent while its connection was away wait for it: once it is back (or the session has
    /// ended) they have left, and this turn's answers from the other may come that much late.
    /// </summary>
    private IEnumerator TimeHeldMessages()
    {
        var rooms = Device.GetService<IRoomService>();
        yield return Wait.Until(() => rooms is not { IsConnected: true, IsConnectedAndReady: false });
        if (_onlineRoom?.TakeHeldSince() is { } held) Turn.LeftLate += Time.Time - held;
    }

    /// <summary>
    /// How late this device's messages of the turn left, taking the note: those that have left, and those still
    /// held counted up to now.
    /// </summary>
    private double TakeOwnLateness()
    {
        var late = Turn.LeftLate;
        Turn.LeftLate = 0;
        if (_onlineRoom?.TakeHeldSince() is { } held) late += Time.Time - held;
        return late;
    }

    /// <summary>The computer takes the silent opponent's side; this device stays in the room, where the seat may be taken back.</summary>
    private void GiveUpOnOther() => ChangeAIMode();

    /// <summary>
    /// Watches a wait for what the other device owes (a target list, a shuffle's colours): after the grace the
    /// connection notice, and 11 s later this device leaves and the computer takes over, which ends the wait.
    /// </summary>
    internal Coroutine? WatchOther() => IsAI || PV == null ? null : StartCoroutine(OwedWatch());

    private IEnumerator OwedWatch()
    {
        yield return ConnectedWait(OwedGraceSeconds);
        yield return LostOtherWatch();
        Log.Warning("What the other device owes did not come: this device leaves the room and plays on against the computer.");
        GiveUpOnOther();
    }

    /// <summary>The wait is over: its watch stops, and its notice goes if it was shown.</summary>
    internal void EndWatch(Coroutine? watch)
    {
        if (watch is not { IsRunning: true }) return;
        StopCoroutine(watch);
        InGameUI_Controller.instance.Info.OffConnectNotice();
    }

    /// <summary>At a turn change nothing the other device sent for the ended turn is kept.</summary>
    private void ForgetOwed()
    {
        var lists = _skills.ClearLists();
        if (lists > 0) Log.Warning($"{lists} target list(s) of the ended turn dropped.");
        elementsController.ForgetSkillElem();
        if (Turn.IsShuffling) return;
        var boards = elementsController.ForgetGuestShuffles();
        if (boards > 0) Log.Warning($"{boards} shuffle colour set(s) of the ended turn dropped.");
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
        StopCountOutWatch();
        IsAI = true;
        if (!GameManager.instance.IsGameEnd) InGameUI_Controller.instance.Info.ShowOpponentLeft();
        elementsController.OnMasterClient();
        // The opponent's count ran out here and its time-out never came: this device ends that turn now.
        if (!IsPlayerTurn && Turn.OtherCountOut && !Turn.TimeOutHeard) EndTurnOnTime();
        // The opponent's moves that came are played first: the computer moves once they have settled (Settle).
        if (!MustQueue && !IsPlayerTurn && GameManager.instance.TurnCheckCnt <= 1
            && InGameUI_Controller.instance.Timer.CurrentTime >= TakeOverMinSeconds)
            StartCoroutine(AISwap());
        // A device that has sent its own report for the turn ends it again, which now completes the handshake at
        // once. One still ending the turn reports later and completes it then; a report held from the other
        // device alone must not end a turn this device has not finished.
        if (Turn.OwnReported) EndTurn();
        StartAloneIfWaiting();
        elementsController.IsSetting = true;
    }

    /// <summary>
    /// The opponent went before the opening: this device builds the first board if it has none yet and
    /// starts the match on its own.
    /// </summary>
    private void StartAloneIfWaiting()
    {
        if (Turn.HasBegun) return;
        if (!Turn.HasBoard)
        {
            elementsController.CreateFillElem();
            elementsController.SpawnElements();
            Turn.HasBoard = true;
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

    /// <summary>
    /// The turn count ran out. The acting device alone decides that its turn is over (an action still playing
    /// ends it once it has settled) and says so after its moves; the other device's count is shown only, and its
    /// end starts the watch for that word instead.
    /// </summary>
    public void TimeOut()
    {
        if (!IsAI && !IsPlayerTurn && PV != null)
        {
            Turn.OtherCountOut = true;
            RestartCountOutWatch();
            return;
        }
        EndTurnOnTime();
    }

    /// <summary>Ends the turn by its time now, or, with an action playing, once that action has settled.</summary>
    private void EndTurnOnTime()
    {
        Turn.IsTimeOut = true;
        if (Turn.IsPlaying || _pending.Count > 0) return;
        EndTimedOutTurn();
    }

    /// <summary>The turn ends by its time; the acting device tells the other one, behind everything it sent for the turn.</summary>
    private void EndTimedOutTurn()
    {
        if (IsActingOnline) PV!.Send(MatchMessages.TimeOut);
        TouchManager.instance.TouchOff();
        GameManager.instance.ResetTurnCount();
        EndTurn();
    }

    /// <summary>"TimeOut" from the acting device: its turn ends here at the same point, after its actions that came first.</summary>
    internal void ReceiveTimeOut()
    {
        Turn.TimeOutHeard = true;
        if (_pending.Count > 0) Pend(new PendingAction(PendingAction.Kinds.TimeOut));
        else EndTurnOnTime();
    }

    // ---- the watch after the opponent's count ran out here ----------------------------------

    private void RestartCountOutWatch()
    {
        StopCountOutWatch();
        _countOutCo = StartCoroutine(CountOutWatch());
    }

    /// <summary>An action of the opponent settled after its count ran out here: it is still there, the watch starts again.</summary>
    private void HeardFromActing()
    {
        if (Turn.OtherCountOut && _countOutCo is { IsRunning: true }) RestartCountOutWatch();
    }

    /// <summary>The notice after 1 s without the opponent's time-out; after 11 s the computer takes its side.</summary>
    private IEnumerator CountOutWatch()
    {
        yield return LostOtherWatch();
        // An action of the opponent still playing here starts the watch again when it settles.
        yield return Wait.Until(() => !MustQueue);
        _countOutCo = null;
        Log.Warning("The opponent's turn ran out and its end did not come: this device leaves the room and plays on against the computer.");
        GiveUpOnOther();
    }

    private void StopCountOutWatch()
    {
        if (_countOutCo is { IsRunning: true })
        {
            InGameUI_Controller.instance.Info.OffConnectNotice();
            StopCoroutine(_countOutCo);
        }
        _countOutCo = null;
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
            // A time-out is applied as soon as the actions before it have started: the last one ends the turn as it settles.
            yield return Wait.Until(() => _pending.Count == 0 || _pending.Peek().Kind == PendingAction.Kinds.TimeOut || !IsBusy);
            if (_pending.Count == 0 || GameManager.instance.IsGameEnd) break;
            var action = _pending.Dequeue();
            switch (action.Kind)
            {
                case PendingAction.Kinds.TimeOut: EndTurnOnTime(); break;
                case PendingAction.Kinds.Swap: PlaySwap(action.X, action.Y, action.DirX, action.DirY); break;
                case PendingAction.Kinds.Skill: _skills.Fire(action.FromOther); break;
                default: _items.Use(action.FromOther); break;
            }
        }
        _pending.Clear();
    }
}
