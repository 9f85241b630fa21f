using System.Collections;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Presentation;
using VaultKnights.Protocol.Match;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Match;

/// <summary>
/// Drives a match: starts it, runs every action (swap, skill, item) through the board with the waits that
/// let its animations play, counts the moves of a turn through <see cref="GameManager"/>, ends the turn,
/// hands it over with a two-sided handshake, and lets the computer take over when the opponent is gone.
/// It is also where the other device's match messages arrive. In a scene without a match room (the board
/// sandbox) it only runs swaps through the board, without turns. The turn's end and hand-over, and the
/// received messages, are in the partial files beside this one.
/// </summary>
public partial class GameHandler : Component
{
    /// <summary>Seconds from the end of a turn to the handshake: the attack lands in between.</summary>
    public const float TurnEndSeconds = 1.6f;

    /// <summary>The computer takes over an opponent's turn only with at least this much shown time left.</summary>
    public const int TakeOverMinSeconds = 11;

    public static GameHandler instance => Device.Current.Get<GameHandler>()!;

    public ElementsController elementsController = null!;

    /// <summary>The room: the other device's endpoint of the match messages; null in the board sandbox.</summary>
    public IMatchRoom? PV { get; private set; }

    /// <summary>Where the match and its present turn stand on this device.</summary>
    internal TurnState Turn { get; } = new();

    /// <summary>The local player acts now; the room's master moves first.</summary>
    public bool IsPlayerTurn { get => Turn.IsPlayerTurn; internal set => Turn.IsPlayerTurn = value; }

    /// <summary>A match against the computer: the room held fewer than two players, or the opponent left.</summary>
    public bool IsAI { get => Turn.AgainstComputer; internal set => Turn.AgainstComputer = value; }

    public Define.ItemType myItem { get; protected set; }
    public Define.ItemType otherItem { get; protected set; }

    /// <summary>
    /// Raised on this device each time an action has settled, when nothing more breaks; both devices of a
    /// match raise it once per action, in the same order.
    /// </summary>
    public event Action? ActionSettled;

    /// <summary>Raised for every local press and every choice of the computer opponent, as it is made (the match record).</summary>
    public event Action<MatchInput>? InputMade;

    internal void NoteInput(MatchInput input) => InputMade?.Invoke(input);

    /// <summary>The match's set-up has run on this device (the opening has begun).</summary>
    public bool IsFaded => Turn.HasBegun;
    private IReadOnlyDictionary<string, object?> _customPropertiesDic = new Dictionary<string, object?>();
    private Coroutine? _connectCheckCo;
    private SkillStep _skills = null!;
    private ItemStep _items = null!;
    private readonly HashSet<ulong> _cascade = new();

    /// <summary>An action (swap, skill or item) is being processed.</summary>
    public bool IsPlaying => Turn.IsPlaying;

    /// <summary>The turn count ran out in this turn.</summary>
    public bool IsTimeOut => Turn.IsTimeOut;

    /// <summary>This device was the room's master when the match began: its side moved first.</summary>
    public bool IsMatchMaster => Turn.IsMatchMaster;

    /// <summary>A shuffle step runs: from the fly-in until the blocks have flown back.</summary>
    internal bool IsShuffleUnderWay => Turn.IsShuffling;

    /// <summary>A new action has to wait: one is being processed, or a shuffle is under way.</summary>
    internal bool IsBusy => IsBoardBusy || AwaitsBanner;

    /// <summary>An action is being processed or a shuffle is under way.</summary>
    internal bool IsBoardBusy => Turn.IsBoardBusy;

    /// <summary>
    /// Online, the turn's banner has not yet left here: the acting device only moves after its own banner and the
    /// back-row check at its end, so what it sends that early (its banner left sooner) waits for this one.
    /// </summary>
    private bool AwaitsBanner => Turn.AwaitsBanner && !IsAI && PV != null;

    /// <summary>The banner has left and the acting side has the board (called at the end of the turn banner).</summary>
    public void TurnHandedOver() => Turn.AwaitsBanner = false;

    /// <summary>A new action joins the queue: this device is busy, or actions that came earlier still wait to run.</summary>
    internal bool MustQueue => IsBusy || _pending.Count > 0;

    /// <summary>This device decides the targets of the skill or item in progress: it began here, not on the other device.</summary>
    public bool DecidesTargets => _skills.DecidesTargets;

    internal SkillStep Skills => _skills;

    protected override void Awake()
    {
        if (!ClaimInstance<GameHandler>()) return;
        _skills = new SkillStep(this);
        _items = new ItemStep(this);
        if (!PlaysInRoom) return;
        if (Device.GetService<MatchRejoin>() is { IsRebuilding: true } rejoin) _rebuilding = rejoin;
        Turn.TakingUp = _rebuilding != null;
        PV = Device.GetService<IMatchRoom>() ?? OpenOnlineRoom();
        if (PV == null) return;
        // Taken up again, the match keeps the roles it began with, wherever the room's master role went since.
        Turn.IsMatchMaster = _rebuilding?.WasMaster ?? PV.IsMasterClient;
        Turn.PassesTurns = PV.IsMasterClient;
        IsPlayerTurn = Turn.IsMatchMaster;
        IsAI = PV.PlayerCount < 2;
        _customPropertiesDic = PV.CustomProperties;
    }

    protected override void Start()
    {
        elementsController = ElementsController.instance;
        if (PV == null) return;
        elementsController.InfoSet(_customPropertiesDic, IsPlayerTurn, false);
        var interactive = InGameUI_Controller.instance.Interactive;
        interactive.SetSkillBtn(SkillBtn);
        interactive.SetItemBtn(ItemBtn);
        if (_rebuilding != null) StartCoroutine(AwaitHandBack());
        else if (Turn.IsMatchMaster)
        {
            var fill = elementsController.CreateFillElem();
            var first = elementsController.SpawnElements();
            Turn.HasBoard = true;
            if (IsAI) StartFade();
            else PV.Send(MatchMessages.GuestSpawn, first, fill);
        }
        else StartCoroutine(WaitForBoard());
        ReceiveEarlyMessages();
    }

    protected override void OnDestroy() => _onlineRoom?.Dispose();

    /// <summary>The match is played with a room (online or against the computer); a scripted match on one device is not.</summary>
    protected virtual bool PlaysInRoom => true;

    private IEnumerator WaitForBoard()
    {
        // The opponent may leave before its board comes: the take-over then starts the match here.
        yield return Wait.Until(() => Turn.HasBoard || IsAI);
        if (!IsAI) PV!.Send(MatchMessages.StartFade);
    }

    public void GuestSpawn(int[] firstElements, int[] fillElem) =>
        Turn.HasBoard = elementsController.GuestFirstSpawn(firstElements, fillElem);

    /// <summary>Match set-up on each device: safes, HUD and the opening; the guest's knight starts with 3 gauge points.</summary>
    public virtual void StartFade()
    {
        var (otherName, otherRating, myKnight, otherKnight) = SetUpSides();
        InGameUI_Controller.instance.InitUI(otherName, otherRating, myKnight, otherKnight, (int)myItem, (int)otherItem);
        var knights = KnightsManager.instance;
        if (Turn.IsMatchMaster) knights.OtherKnight!.AddSkillGauge(3, false);
        else knights.PlayerKnight!.AddSkillGauge(3, true);
    }

    /// <summary>Both sides' items and safes from the room's values; what the HUD shows of them is returned.</summary>
    private (string OtherName, int OtherRating, int MyKnight, int OtherKnight) SetUpSides()
    {
        Turn.HasBegun = true;
        string Own(string field) => RoomKey.For(field, Turn.IsMatchMaster);
        string Theirs(string field) => RoomKey.For(field, !Turn.IsMatchMaster);
        var room = new RoomValues(_customPropertiesDic, Log);
        myItem = room.Item(Own(RoomKey.Item));
        otherItem = room.Item(Theirs(RoomKey.Item));
        SafeController.instance.InitSafe(room.Int(Own(RoomKey.Level)), room.Int(Theirs(RoomKey.Level)));
        return (room.String(Theirs(RoomKey.Name)), room.Int(Theirs(RoomKey.Rating)), room.Int(Own(RoomKey.Knight)), room.Int(Theirs(RoomKey.Knight)));
    }

    // ---- swaps and the action step ---------------------------------------------------------

    /// <summary>A swap by the local player, the computer or the other device; one arriving mid-action waits for it to settle.</summary>
    public virtual void SwapAction(int _x, int _y, int _dirX, int _dirY)
    {
        // The other device's swaps arrive as messages; here only this device's own choices are noted.
        if (IsPlayerTurn || IsAI) NoteInput(new MatchInput(MatchInput.Kinds.Swap, !IsPlayerTurn, _x, _y, _dirX, _dirY));
        TouchManager.instance.TouchOff();
        if (MustQueue) Pend(PendingAction.Swap(_x, _y, _dirX, _dirY));
        else PlaySwap(_x, _y, _dirX, _dirY);
    }

    /// <summary>Plays a swap; on the acting device online it is sent first, mirrored, accepted or not.</summary>
    private protected void PlaySwap(int x, int y, int dirX, int dirY)
    {
        if (IsActingOnline)
            PV!.Send(MatchMessages.SwapAction, ElementsController.X_Gridsize - 1 - x, ElementsController.Y_Gridsize - 1 - y, -dirX, -dirY);
        Turn.IsPlaying = true;
        StartCoroutine(elementsController.SwapElement(x, y, dirX, dirY, false) ? ActionStep() : RefusedSwapStep());
    }

    /// <summary>This device acts in an online match, so what it does is sent to the other one.</summary>
    internal bool IsActingOnline => !IsAI && IsPlayerTurn && PV != null;

    internal void BeginAction() => Turn.IsPlaying = true;

    internal void StartActionStep() => StartCoroutine(ActionStep());

    private protected IEnumerator RefusedSwapStep()
    {
        yield return Util.WaitGet(0.5f);
        if (Turn.IsTimeOut)
        {
            Turn.IsPlaying = false;
            EndTimedOutTurn();
        }
        else EndAction();
    }

    protected virtual void EndAction()
    {
        Turn.IsPlaying = false;
        if (!GameManager.instance.IsGameEnd) TouchManager.instance.TouchOn();
    }

    protected virtual IEnumerator ActionStep()
    {
        var timer = PV == null ? null : InGameUI_Controller.instance.Timer;
        var board = elementsController;
        if (timer != null) timer.IsTimerPlaying = false;
        yield return Util.WaitGet(0.4f);
        yield return Cascade();
        if (timer == null) SettleWithoutTurns();
        else if (!board.KnightTouchCheck())
        {
            Settle();
            timer.IsTimerPlaying = true;
        }
        AudioManager.instance.ResetPitchElemCrush();
        yield return null;
    }

    /// <summary>Breaks the marked blocks, pushes and refills, and searches the board again, until nothing breaks.</summary>
    protected IEnumerator Cascade()
    {
        var audio = AudioManager.instance;
        var board = elementsController;
        _cascade.Clear();
        while (board.ClearElements())
        {
            audio.OnElemCrush();
            yield return Util.WaitGet(0.8f);
            audio.OnElemMove();
            board.PushElements();
            yield return Util.WaitGet(0.5f);
            if (!_cascade.Add(CascadeGuard.Fingerprint(board)))
            {
                // The refill brought back a board this cascade already had: it would break and refill the same
                // lines for ever (three columns refilled by five each line up the refill colours row by row).
                Log.Warning("The cascade repeats itself: it stops here and its lines stay.");
                break;
            }
            board.AutoCorrectCheck();
        }
        ActionSettled?.Invoke();
        if (!IsPlayerTurn) HeardFromActing();
    }

    /// <summary>The board sandbox: input comes back once the board has settled, after a shuffle when no move is left.</summary>
    private void SettleWithoutTurns()
    {
        if (elementsController.KnightTouchCheck()) return;
        if (elementsController.MoveCheck()) EndAction();
        else
        {
            ShuffleDelay();
            Turn.IsPlaying = false;
        }
    }

    /// <summary>
    /// The board has settled: the early-damage rule, the move count, a shuffle and the computer. Actions that
    /// arrived meanwhile follow once this device is free again, in the order they came.
    /// </summary>
    private void Settle()
    {
        var manager = GameManager.instance;
        var board = elementsController;
        if (manager.TurnCheckCnt == 0 && board.EarlyDamageCheck())
        {
            EndTurn();
            return;
        }
        var ended = manager.EndTurnCheck();
        var movable = board.MoveCheck();
        // A shuffle keeps input off until its blocks have flown back (the fly-out switches it on).
        if (!movable) ShuffleDelay();
        if (!ended && Turn.IsTimeOut)
        {
            // The count ran out while this action played: the move counts, and the turn ends now that it has
            // settled, exactly as on the other device, which hears of the time-out after this action.
            EndTimedOutTurn();
            ended = true;
        }
        if (ended) return;
        // After a take-over the opponent's moves that came are played first; the computer moves after them.
        if (IsAI && !IsPlayerTurn && _pending.Count == 0) StartCoroutine(AISwap());
        if (movable) EndAction();
        else Turn.IsPlaying = false;
    }

    // ---- skills and items: SkillStep and ItemStep -------------------------------------------

    public void SkillBtn() => _skills.SkillBtn();
    public void Skill() => _skills.Skill();
    public void SetElem(int[] skillElem) => _skills.SetElem(skillElem);

    /// <summary>Receiving device: waits for the other device's cells of the skill in progress (see <see cref="SkillStep.AwaitTargets"/>).</summary>
    public IEnumerator AwaitTargets() => _skills.AwaitTargets();
    public void SkillAction(Define.SkillType type) => _skills.SkillAction(type);
    public bool SkillPossible() => IsAI || IsPlayerTurn;

    public void ItemBtn() => _items.ItemBtn();
    public void Item() => _items.Item();

    // ---- the computer and the shuffle ------------------------------------------------------

    /// <summary>
    /// The computer's move: its skill when the gauge is full (BOB only from a row above the player's knight),
    /// otherwise the first move the board's search found.
    /// </summary>
    public IEnumerator AISwap()
    {
        if (elementsController.KnightTouchCheck()) yield break;
        yield return Util.WaitGet(ComputerChoice.ThinkSeconds);
        // The turn may have ended meanwhile (time-out) or passed on, or the side been handed back: the computer only
        // plays its own turn.
        if (IsPlayerTurn || !IsAI || Turn.IsTimeOut || GameManager.instance.IsGameEnd) yield break;
        var knights = KnightsManager.instance;
        if (ComputerChoice.WantsSkill(knights.OtherKnight!, knights.PlayerKnight!, actingIsLocal: false))
        {
            NoteInput(new MatchInput(MatchInput.Kinds.Skill, ByComputer: true));
            Skill();
            yield return Util.WaitGet(4f);
            yield break;
        }
        var s = elementsController.AICheck();
        SwapAction(s[0], s[1], s[2], s[3]);
    }

    /// <summary>The shuffle step: the blocks fly in, and 0.2 s later the deciding device draws the new colours.</summary>
    public void ShuffleDelay() => StartCoroutine(ShuffleDelayStep());

    private IEnumerator ShuffleDelayStep()
    {
        var board = ElementsController.instance;
        var touch = TouchManager.instance;
        Turn.IsShuffling = true;
        board.ShuffleElemInMove();
        yield return Util.WaitGet(0.2f);
        // After a take-over the room may no longer report this device as master; the board's deciding flag does.
        Coroutine? watch = null;
        if (!board.ShuffleTakesReceived)
        {
            var shuffled = board.Shuffle();
            if (!IsAI && shuffled != null) PV?.Send(MatchMessages.SetShuffleElem, shuffled);
        }
        else watch = WatchOther();
        // The guest waits for the master's colours; input comes back when the blocks have flown out on either.
        yield return Wait.Until(() => touch.IsPossible || GameManager.instance.IsGameEnd);
        EndWatch(watch);
        Turn.IsShuffling = false;
    }

    /// <summary>The master's colours for a shuffle of this device, kept in the order they came; returns why they were dropped.</summary>
    public string? SetShuffleElem(int[] shuffleElem) => ElementsController.instance.SetGuestShuffleElem(shuffleElem);
}
