using System.Collections;
using VaultKnights.Engine;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Match;

/// <summary>
/// Drives a match: starts it, runs every action (swap, skill, item) through the board with the waits that
/// let its animations play, counts the moves of a turn through <see cref="GameManager"/>, ends the turn,
/// hands it over with a two-sided handshake, and lets the computer take over when the opponent is gone.
/// It is also where the other device's match messages arrive. In a scene without a match room (the board
/// sandbox) it only runs swaps through the board, without turns.
/// </summary>
public sealed class GameHandler : Component
{
    /// <summary>Seconds from the end of a turn to the handshake: the attack lands in between.</summary>
    public const float TurnEndSeconds = 1.6f;

    /// <summary>The computer takes over an opponent's turn only with at least this much shown time left.</summary>
    public const int TakeOverMinSeconds = 11;

    public static GameHandler instance => Device.Current.Get<GameHandler>()!;

    public ElementsController elementsController = null!;

    /// <summary>The room: the other device's endpoint of the match messages; null in the board sandbox.</summary>
    public IMatchRoom? PV { get; private set; }

    /// <summary>The local player acts now; the room's master moves first.</summary>
    public bool IsPlayerTurn { get; internal set; }

    /// <summary>A match against the computer: the room held fewer than two players, or the opponent left.</summary>
    public bool IsAI { get; internal set; }

    public Define.ItemType myItem { get; private set; }
    public Define.ItemType otherItem { get; private set; }

    private bool _isMaster;
    private bool _isTimeOut;
    private bool _isPlaying;
    private bool _isSwapBuffer;
    private readonly int[] _swapBuffer = new int[4];
    private int _turnCheckCnt;
    private int _maxTurnCnt = 2;
    private IReadOnlyDictionary<string, object?> _customPropertiesDic = new Dictionary<string, object?>();
    private Coroutine? _connectCheckCo;
    private SkillStep _skills = null!;
    private ItemStep _items = null!;

    /// <summary>An action (swap, skill or item) is being processed.</summary>
    public bool IsPlaying => _isPlaying;

    /// <summary>The turn count ran out in this turn.</summary>
    public bool IsTimeOut => _isTimeOut;

    internal bool IsSkillBuffer { get; set; }
    internal bool IsItemBuffer { get; set; }

    protected override void Awake()
    {
        if (!ClaimInstance<GameHandler>()) return;
        _skills = new SkillStep(this);
        _items = new ItemStep(this);
        PV = Device.GetService<IMatchRoom>();
        if (PV == null) return;
        _isMaster = PV.IsMasterClient;
        IsPlayerTurn = _isMaster;
        IsAI = PV.PlayerCount < 2;
        _customPropertiesDic = PV.CustomProperties;
        _maxTurnCnt = 2;
    }

    protected override void Start()
    {
        elementsController = ElementsController.instance;
        if (PV == null) return;
        elementsController.InfoSet(_customPropertiesDic, IsPlayerTurn, false);
        var interactive = InGameUI_Controller.instance.Interactive;
        interactive.SetSkillBtn(SkillBtn);
        interactive.SetItemBtn(ItemBtn);
        if (_isMaster)
        {
            var fill = elementsController.CreateFillElem();
            var first = elementsController.SpawnElements();
            if (IsAI) StartFade();
            else PV.Send(CallTarget.Others, nameof(GuestSpawn), first, fill);
        }
        else StartCoroutine(WaitForBoard());
    }

    private IEnumerator WaitForBoard()
    {
        yield return Wait.Until(() => elementsController.IsSetting);
        PV!.Send(CallTarget.All, nameof(StartFade));
    }

    public void GuestSpawn(int[] firstElements, int[] fillElem) => elementsController.GuestFirstSpawn(firstElements, fillElem);

    /// <summary>Match set-up on each device: safes, HUD and the opening; the guest's knight starts with 3 gauge points.</summary>
    public void StartFade()
    {
        string Own(string field) => RoomKey.For(field, _isMaster);
        string Theirs(string field) => RoomKey.For(field, !_isMaster);
        var room = new RoomValues(_customPropertiesDic, Log);
        var otherName = room.String(Theirs(RoomKey.Name));
        var otherRating = room.Int(Theirs(RoomKey.Rating));
        var myKnight = room.Int(Own(RoomKey.Knight));
        var otherKnight = room.Int(Theirs(RoomKey.Knight));
        myItem = room.Item(Own(RoomKey.Item));
        otherItem = room.Item(Theirs(RoomKey.Item));
        SafeController.instance.InitSafe(room.Int(Own(RoomKey.Level)), room.Int(Theirs(RoomKey.Level)));
        InGameUI_Controller.instance.InitUI(otherName, otherRating, myKnight, otherKnight, (int)myItem, (int)otherItem);
        var knights = KnightsManager.instance;
        if (_isMaster) knights.OtherKnight!.AddSkillGauge(3, false);
        else knights.PlayerKnight!.AddSkillGauge(3, true);
    }

    // ---- swaps and the action step ---------------------------------------------------------

    /// <summary>A swap by the local player, the computer or the other device; one arriving mid-action waits for it to settle.</summary>
    public void SwapAction(int _x, int _y, int _dirX, int _dirY)
    {
        TouchManager.instance.TouchOff();
        if (_isPlaying)
        {
            _swapBuffer[0] = _x;
            _swapBuffer[1] = _y;
            _swapBuffer[2] = _dirX;
            _swapBuffer[3] = _dirY;
            _isSwapBuffer = true;
            return;
        }
        PlaySwap(_x, _y, _dirX, _dirY);
        if (IsActingOnline) PV!.Send(CallTarget.Others, nameof(SwapAction), 5 - _x, 7 - _y, -_dirX, -_dirY);
    }

    private void PlaySwap(int x, int y, int dirX, int dirY)
    {
        _isPlaying = true;
        StartCoroutine(elementsController.SwapElement(x, y, dirX, dirY, false) ? ActionStep() : RefusedSwapStep());
    }

    /// <summary>This device acts in an online match, so what it does is sent to the other one.</summary>
    internal bool IsActingOnline => !IsAI && IsPlayerTurn && PV != null;

    internal void BeginAction() => _isPlaying = true;

    internal void StartActionStep() => StartCoroutine(ActionStep());

    private IEnumerator RefusedSwapStep()
    {
        yield return Util.WaitGet(0.5f);
        if (_isTimeOut) EndTimedOutTurn();
        else EndAction();
    }

    private void EndAction()
    {
        _isPlaying = false;
        if (!GameManager.instance.IsGameEnd) TouchManager.instance.TouchOn();
    }

    private IEnumerator ActionStep()
    {
        var timer = PV == null ? null : InGameUI_Controller.instance.Timer;
        var audio = AudioManager.instance;
        var board = elementsController;
        if (timer != null) timer.IsTimerPlaying = false;
        yield return Util.WaitGet(0.4f);
        while (board.ClearElements())
        {
            audio.OnElemCrush();
            yield return Util.WaitGet(0.8f);
            audio.OnElemMove();
            board.PushElements();
            yield return Util.WaitGet(0.5f);
            board.AutoCorrectCheck();
        }
        if (timer == null) SettleWithoutTurns();
        else if (!board.KnightTouchCheck())
        {
            yield return Settle();
            timer.IsTimerPlaying = true;
        }
        audio.ResetPitchElemCrush();
        yield return null;
    }

    /// <summary>The board sandbox: input comes back once the board has settled, after a shuffle when no move is left.</summary>
    private void SettleWithoutTurns()
    {
        if (elementsController.KnightTouchCheck()) return;
        if (elementsController.MoveCheck()) EndAction();
        else
        {
            ShuffleDelay();
            _isPlaying = false;
        }
    }

    /// <summary>The board has settled: the early-damage rule, the move count, a shuffle, the computer, then what waited.</summary>
    private IEnumerator Settle()
    {
        var manager = GameManager.instance;
        var board = elementsController;
        if (manager.TurnCheckCnt == 0 && board.EarlyDamageCheck())
        {
            EndTurn();
            yield break;
        }
        bool ended;
        if (_isTimeOut)
        {
            // The count ran out while this action played: the turn ends now that it has settled.
            manager.ResetTurnCount();
            EndTurn();
            ended = true;
        }
        else ended = manager.EndTurnCheck();
        var movable = board.MoveCheck();
        // A shuffle keeps input off until its blocks have flown back (the fly-out switches it on).
        if (!movable) ShuffleDelay();
        if (!ended)
        {
            if (IsAI && !IsPlayerTurn) StartCoroutine(AISwap());
            if (movable) EndAction();
            else _isPlaying = false;
        }
        if (IsSkillBuffer)
        {
            IsSkillBuffer = false;
            Skill();
            yield return Util.WaitGet(4f);
        }
        if (_isSwapBuffer)
        {
            _isSwapBuffer = false;
            PlaySwap(_swapBuffer[0], _swapBuffer[1], _swapBuffer[2], _swapBuffer[3]);
        }
        if (IsItemBuffer)
        {
            IsItemBuffer = false;
            _items.StartItemCheck();
        }
    }

    // ---- end of turn and handshake ---------------------------------------------------------

    /// <summary>Ends the acting side's turn: the knight attacks, and 1.6 s later the handshake begins.</summary>
    public void EndTurn() => StartCoroutine(EndTurnStep());

    private IEnumerator EndTurnStep()
    {
        TouchManager.instance.TouchOff();
        elementsController.KnightsAttack();
        InGameUI_Controller.instance.Timer.StopTimer();
        yield return Util.WaitGet(TurnEndSeconds);
        if (GameManager.instance.IsGameEnd) yield break;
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
        if (IsPlayerTurn && IsAI) StartCoroutine(AISwap());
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
        if (PV is { InRoom: true }) PV.LeaveRoom();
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
        if (IsPlayerTurn && _turnCheckCnt == 1) EndTurn();
        elementsController.IsSetting = true;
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

    // ---- skills, items, the computer and the shuffle ----------------------------------------

    public void SkillBtn() => _skills.SkillBtn();
    public void Skill() => _skills.Skill();
    public void SetElem(int[] skillElem) => _skills.SetElem(skillElem);
    public void SkillAction(Define.SkillType type) => _skills.SkillAction(type);
    public bool SkillPossible() => IsAI || IsPlayerTurn;

    public void ItemBtn() => _items.ItemBtn();
    public void Item() => _items.Item();

    /// <summary>
    /// The computer's move: its skill when the gauge is full (BOB only from a row above the player's knight),
    /// otherwise the first move the board's search found.
    /// </summary>
    public IEnumerator AISwap()
    {
        if (elementsController.KnightTouchCheck()) yield break;
        yield return Util.WaitGet(2f);
        // The turn may have ended meanwhile (time-out) or passed on: the computer only plays its own turn.
        if (IsPlayerTurn || _isTimeOut || GameManager.instance.IsGameEnd) yield break;
        var knights = KnightsManager.instance;
        var computer = knights.OtherKnight!;
        if (computer.isReady && (computer is not Bob || computer.myPos[1] > knights.PlayerKnight!.myPos[1]))
        {
            Skill();
            yield return Util.WaitGet(4f);
            yield break;
        }
        if (GameManager.instance.IsGameEnd) yield break;
        var s = elementsController.AICheck();
        SwapAction(s[0], s[1], s[2], s[3]);
    }

    /// <summary>The shuffle step: the blocks fly in, and 0.2 s later the deciding device draws the new colours.</summary>
    public void ShuffleDelay() => StartCoroutine(ShuffleDelayStep());

    private IEnumerator ShuffleDelayStep()
    {
        var board = ElementsController.instance;
        board.ShuffleElemInMove();
        yield return Util.WaitGet(0.2f);
        // After a take-over the room may no longer report this device as master; the board's deciding flag does.
        if (!board.IsMasterClient) yield break;
        var shuffled = board.Shuffle();
        if (!IsAI && shuffled != null) PV?.Send(CallTarget.Others, nameof(SetShuffleElem), shuffled);
    }

    public void SetShuffleElem(int[] shuffleElem) => ElementsController.instance.SetGuestShuffleElem(shuffleElem);
}
