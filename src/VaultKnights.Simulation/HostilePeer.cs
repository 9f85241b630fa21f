using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Simulation;

/// <summary>
/// The compromised guest of a simulated match: while its own game plays honestly, it sends beside it, on some
/// frames, messages its game never would: every name with arguments of the wrong kind or count, values out of
/// range, NaN, huge lists, messages out of their moment (a master's message, a second start, a skill that is
/// not ready, an item it lacks, a move in the other's turn, a time nobody asked for) and floods. It only sends
/// what the honest device must refuse or limit, so the match stays in step while the other device refuses.
/// Draws from its own seed, never from the game's randomness.
/// </summary>
public sealed class HostilePeer : Component
{
    public const float SendChance = 0.06f;
    public const float FloodChance = 0.004f;
    public const int FloodSize = 200;

    /// <summary>An own turn's end said with this much left on this guest's count is early on the honest phone too.</summary>
    public const int EarlyTimeOutSeconds = TurnState.TimeOutToleranceSeconds + 7;
    public const int HugeList = 100_000;
    private const int EmojiCount = Game.Presentation.EmojiManager.EmojiCount;
    private const int Columns = ElementsController.X_Gridsize;
    private const int Rows = ElementsController.Y_Gridsize;
    private const int Cells = ElementsController.CellCount;

    /// <summary>The argument kinds of every message, on the match's view (2) and the matchmaking view (1).</summary>
    private static readonly (int View, string Method, RoomValueKind[] Kinds)[] Messages =
    [
        .. MatchMessages.All.Select(m => (OnlineMatchRoom.ViewId, m.Name, m.Kinds)),
        .. MatchmakingMessages.All.Select(m => (NetworkManager.ViewId, m.Name, m.Kinds)),
    ];

    private RandomSource _random = null!;

    /// <summary>The guest's room client, through which the extra messages go out.</summary>
    public PeerTap Tap { get; set; } = null!;

    public int Seed { get; set; }

    protected override void Start() => _random = new RandomSource(Seed);

    protected override void Update()
    {
        if (Device.Get<GameHandler>() is not { } handler || Device.Get<GameManager>() is not { IsGameEnd: false }) return;
        if (_random.Value() < FloodChance) Flood();
        else if (_random.Value() < SendChance) Send(handler);
    }

    private void Send(GameHandler handler)
    {
        switch (_random.Range(0, 3))
        {
            case 0: WrongForm(); break;
            case 1: OutOfRange(); break;
            default: OutOfTurn(handler); break;
        }
    }

    /// <summary>Arguments of the wrong count or kind, or a name no receiver knows.</summary>
    private void WrongForm()
    {
        var (view, method, kinds) = Messages[_random.Range(0, Messages.Length)];
        var args = kinds.Select(Sound).ToList();
        if (args.Count == 0 || _random.Range(0, 3) == 0) args.Add(AnyValue());
        else
        {
            var i = _random.Range(0, args.Count);
            args[i] = OtherKind(kinds[i]);
        }
        if (_random.Range(0, 8) == 0) method = _random.Range(0, 2) == 0 ? "Hack" : new string('x', 5000);
        Tap.Inject(view, method, CallTarget.Others, args);
    }

    /// <summary>The right kinds with values no honest device sends.</summary>
    private void OutOfRange()
    {
        int Wild() => _random.Range(0, 4) switch { 0 => int.MinValue, 1 => int.MaxValue, 2 => -1, _ => _random.Range(Columns, 1000) };
        switch (_random.Range(0, 7))
        {
            case 0: Inject(MatchMessages.SwapAction, Wild(), _random.Range(0, Rows), Wild(), Wild()); break;
            case 1: Inject(MatchMessages.SwapAction, _random.Range(0, Columns), _random.Range(0, Rows), int.MinValue, 0); break;
            case 2: Inject(MatchMessages.SetTime, _random.Range(0, 2) == 0 ? MatchArguments.MaxTurnTime + 1 : Wild()); break;
            case 3: Inject(MatchMessages.SetElem, List(_random.Range(0, 2) == 0 ? 3 : 2 * Cells + 2, Wild)); break;
            case 4: Inject(MatchMessages.SetShuffleElem, List(_random.Range(0, 2) == 0 ? Cells : HugeList, Wild)); break;
            case 5: Inject(MatchMessages.GuestSpawn, List(Cells, Wild), List(ElementsController.RefillLength, Wild)); break;
            default: Inject(MatchmakingMessages.Emoji, _random.Range(0, 2) == 0 ? EmojiCount : Wild()); break;
        }
    }

    /// <summary>
    /// Sound in form, but not this guest's to send now, on the honest phone too: under delay the two see a turn
    /// change apart, so a message for the master's turn goes only before this guest has reported that turn
    /// finished (the turn cannot have passed there), and a skill only while its own turn runs, before its first
    /// action (the gauges are the same on both then).
    /// </summary>
    private void OutOfTurn(GameHandler handler)
    {
        var own = handler.IsPlayerTurn;
        var mastersTurn = !own && !Tap.ReportedThisTurn;
        var timer = Device.Get<Game.Presentation.InGameUI_Controller>()!.Timer;
        var knight = Device.Get<KnightsManager>()!.PlayerKnight;
        switch (_random.Range(0, 10))
        {
            case 0: Inject(MatchMessages.GuestSpawn, SpawnedBoard(), Enumerable.Range(0, ElementsController.RefillLength).ToArray()); break;
            case 1: Inject(MatchMessages.ChangeTurn); break;
            case 2: Inject(MatchMessages.SetTime, _random.Range(0, MatchArguments.MaxTurnTime + 1)); break;
            case 3: Inject(MatchmakingMessages.StartGame, _random.Range(0, 2) == 0); break;
            case 4: Inject(MatchmakingMessages.SaveRating); break;
            case 5 when Device.Get<GameManager>()!.RoundCheckCnt >= 1:
                Inject(MatchMessages.StartFade);
                break;
            // A skill with the gauge not full, once everything this guest did before has settled here and there.
            case 6 when own && !Tap.ActedThisTurn && timer.IsCounting && !handler.IsPlaying && knight is { isReady: false }:
                Inject(MatchMessages.Skill);
                break;
            case 7 when handler.myItem == Define.ItemType.None || mastersTurn:
                Inject(MatchMessages.Item);
                break;
            case 8 when mastersTurn:
                Inject(MatchMessages.SwapAction, _random.Range(0, Columns), _random.Range(0, Rows), 1, 0);
                break;
            case 9 when mastersTurn && _random.Range(0, 2) == 0:
                Inject(MatchMessages.SetElem, new[] { _random.Range(0, Columns), _random.Range(0, Rows) });
                break;
            // The end of the master's turn, said by the guest.
            case 9 when mastersTurn:
                Inject(MatchMessages.TimeOut);
                break;
            // The end of this guest's own turn, said long before its count runs out (on either phone).
            case 9 when own && timer is { IsCounting: true, CurrentTime: >= EarlyTimeOutSeconds }:
                Inject(MatchMessages.TimeOut);
                break;
            default: Inject(MatchMessages.GetTime); break;
        }
    }

    /// <summary>A burst of one message: emojis, questions for the time, skills or starts.</summary>
    private void Flood()
    {
        var (view, method, args) = _random.Range(0, 4) switch
        {
            0 => (NetworkManager.ViewId, MatchmakingMessages.Emoji.Name, new RoomValue[] { _random.Range(0, EmojiCount) }),
            1 => (OnlineMatchRoom.ViewId, MatchMessages.GetTime.Name, []),
            2 => (OnlineMatchRoom.ViewId, MatchMessages.SetTime.Name, [3]),
            _ => (NetworkManager.ViewId, MatchmakingMessages.StartGame.Name, [true]),
        };
        for (var i = 0; i < FloodSize; i++) Tap.Inject(view, method, CallTarget.Others, args);
    }

    private RoomValue Sound(RoomValueKind kind) => kind switch
    {
        RoomValueKind.Int => _random.Range(0, 5),
        RoomValueKind.Bool => true,
        RoomValueKind.IntArray => List(Cells, () => _random.Range(0, ElementsController.BlockColours)),
        RoomValueKind.Float => 0.5f,
        _ => "x",
    };

    private RoomValue OtherKind(RoomValueKind not)
    {
        RoomValue value;
        do value = AnyValue();
        while (value.Kind == not);
        return value;
    }

    private RoomValue AnyValue() => _random.Range(0, 6) switch
    {
        0 => float.NaN,
        1 => float.PositiveInfinity,
        2 => "x",
        3 => false,
        4 => List(_random.Range(0, 2) == 0 ? 0 : HugeList, () => _random.Range(-3, 9)),
        _ => int.MinValue,
    };

    /// <summary>A message beside the honest ones, always to the other phone (whatever its row's target).</summary>
    private void Inject(MatchMessage message, params RoomValue[] args) =>
        Tap.Inject(OnlineMatchRoom.ViewId, message.Name, CallTarget.Others, args);

    private void Inject(MatchmakingMessage message, params RoomValue[] args) =>
        Tap.Inject(NetworkManager.ViewId, message.Name, CallTarget.Others, args);

    private static int[] List(int count, Func<int> entry)
    {
        var cells = new int[count];
        for (var i = 0; i < count; i++) cells[i] = entry();
        return cells;
    }

    /// <summary>A first board the spawn could have made: only the master may send one.</summary>
    private static int[] SpawnedBoard()
    {
        var cells = Enumerable.Range(0, Cells).Select(i => i % ElementsController.BlockColours).ToArray();
        // The master's knight at (2, 0), the guest's at (3, 7).
        cells[2] = cells[(Rows - 1) * Columns + 3] = ElementsController.KnightNum;
        return cells;
    }
}
