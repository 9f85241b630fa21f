using VaultKnights.Game.Match;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Online;

/// <summary>
/// Every message of a match, once each. The sending match sends through these rows (<see cref="MessageSending"/>),
/// the room checks an arriving message's sender, kinds and values against its row (<see cref="MatchMessageValidator"/>),
/// and the match refuses or runs it by the same row (<see cref="TurnState.Refusal"/>, <see cref="MatchMessage.Run"/>).
/// </summary>
public static class MatchMessages
{
    private static readonly RoomValueKind[] None = [];
    private static readonly RoomValueKind[] IntArray = [RoomValueKind.IntArray];

    /// <summary>The master's first board and refill sequence, to the guest.</summary>
    public static readonly MatchMessage GuestSpawn = new(
        "GuestSpawn", CallTarget.Others, MessageSender.OtherMaster, [RoomValueKind.IntArray, RoomValueKind.IntArray],
        a => MatchArguments.Board(a[0], "first board") ?? MatchArguments.Refill(a[1]) ?? FirstBoardRules.Check(a[0].Ints!),
        (t, _) => t.HasBoard ? "the board is already set" : null,
        (h, a) => Ran(() => h.GuestSpawn(a[0].AsIntArray(), a[1].AsIntArray())));

    /// <summary>The guest has its board: both devices begin the match.</summary>
    public static readonly MatchMessage StartFade = new(
        "StartFade", CallTarget.All, MessageSender.Guest, None, null,
        (t, _) => t.HasBegun ? "the match has already begun" : null,
        (h, _) => Ran(h.StartFade));

    /// <summary>The acting side's swap: a cell and a direction, mirrored into the receiver's view.</summary>
    public static readonly MatchMessage SwapAction = new(
        "SwapAction", CallTarget.Others, MessageSender.Other, [RoomValueKind.Int, RoomValueKind.Int, RoomValueKind.Int, RoomValueKind.Int],
        MatchArguments.Swap,
        (t, _) => t.OpponentMoves(),
        (h, a) => Ran(() => h.SwapAction(a[0].Int, a[1].Int, a[2].Int, a[3].Int)));

    /// <summary>The acting side fires its knight's skill (its gauge is checked when it would fire).</summary>
    public static readonly MatchMessage Skill = new(
        "Skill", CallTarget.Others, MessageSender.Other, None, null,
        (t, _) => t.OpponentMoves(),
        (h, _) => Ran(h.Skill));

    /// <summary>The target cells the acting side decided for its skill or item, mirrored.</summary>
    public static readonly MatchMessage SetElem = new(
        "SetElem", CallTarget.Others, MessageSender.Other, IntArray,
        a => MatchArguments.Targets(a[0]),
        (t, _) => t.OpponentActs(),
        (h, a) => h.Skills.Receive(a[0].AsIntArray()));

    /// <summary>The acting side uses its item.</summary>
    public static readonly MatchMessage Item = new(
        "Item", CallTarget.Others, MessageSender.Other, None, null,
        (t, now) => t.OpponentMoves() ?? (now.OpponentHasItem ? null : "the opponent has no item to use"),
        (h, _) => Ran(h.Item));

    /// <summary>The guest's report to the master that it has finished the turn.</summary>
    public static readonly MatchMessage TurnCheck = new(
        "TurnCheck", CallTarget.MasterClient, MessageSender.OtherGuest, None, null,
        (t, _) => t.GuestReported ? "the guest has already reported this turn" : null,
        (h, _) => Ran(h.ReceiveTurnCheck));

    /// <summary>The master passes the turn on both devices.</summary>
    public static readonly MatchMessage ChangeTurn = new(
        "ChangeTurn", CallTarget.All, MessageSender.Master, None, null,
        (t, _) => t.Reports == 0 ? "this device has not finished the turn"
            : t.PassesTurns && !t.ChangeTurnSent ? "this master has not sent a turn change"
            : null,
        (h, _) => Ran(h.ChangeTurn));

    /// <summary>The acting side's count of its turn ran out: the turn ends after the actions sent before.</summary>
    public static readonly MatchMessage TimeOut = new(
        "TimeOut", CallTarget.Others, MessageSender.Other, None, null,
        (t, now) => t.OpponentMoves() ?? t.EarlyTimeOut(now),
        (h, _) => Ran(h.ReceiveTimeOut));

    /// <summary>The master's colours for a shuffle of the guest's board.</summary>
    public static readonly MatchMessage SetShuffleElem = new(
        "SetShuffleElem", CallTarget.Others, MessageSender.OtherMaster, IntArray,
        a => MatchArguments.Board(a[0], "shuffled board"),
        // The colours come while this device still plays the action that shuffles, or waits in the shuffle.
        (t, now) => !t.IsBoardBusy && now.WaitingActions == 0 ? "no shuffle is under way"
            : now.WaitingShuffles >= 2 * (now.WaitingActions + 1) ? "more shuffle colours than the actions still to play can use"
            : null,
        (h, a) => h.SetShuffleElem(a[0].AsIntArray()))
    {
        // The colours of the shuffle the last action started still finish it, whenever the end came here.
        Awaited = (_, now) => now.AwaitsShuffleColours && now.WaitingShuffles == 0,
    };

    /// <summary>A device back from a pause asks the other for its count of the turn.</summary>
    public static readonly MatchMessage GetTime = new(
        "GetTime", CallTarget.Others, MessageSender.Other, None, null,
        (t, now) => now.Now - t.TimeAnswered < TurnState.TimeAnswerSeconds ? $"the time was answered less than {TurnState.TimeAnswerSeconds} s ago" : null,
        (h, _) => Ran(h.GetTime));

    /// <summary>The answer to "GetTime": the count the other device shows.</summary>
    public static readonly MatchMessage SetTime = new(
        "SetTime", CallTarget.Others, MessageSender.Other, [RoomValueKind.Int],
        a => MatchArguments.TurnTime(a[0]),
        (t, _) => t.TimeAsked ? null : "this device has not asked for the time",
        (h, a) => Ran(() => h.SetTime(a[0].Int)));

    /// <summary>One part of its record the device that kept the match hands a player back in its seat.</summary>
    public static readonly MatchMessage RejoinRecord = new(
        "RejoinRecord", CallTarget.Others, MessageSender.OtherMaster, [RoomValueKind.Int, RoomValueKind.Int, RoomValueKind.IntArray],
        MatchArguments.RecordPart,
        (t, _) => t.TakingUp ? null : "this device is not taking the match up",
        (h, a) => Ran(() => h.RejoinRecord(a[0].Int, a[1].Int, a[2].AsIntArray())));

    /// <summary>After the record: the match as the device that kept it holds it at this turn's start.</summary>
    public static readonly MatchMessage RejoinState = new(
        "RejoinState", CallTarget.Others, MessageSender.OtherMaster, IntArray,
        a => MatchArguments.Snapshot(a[0]),
        (t, _) => t.TakingUp ? null : "this device is not taking the match up",
        (h, a) => Ran(() => h.RejoinState(a[0].AsIntArray())));

    /// <summary>Every match message.</summary>
    public static readonly IReadOnlyList<MatchMessage> All =
        [GuestSpawn, StartFade, SwapAction, Skill, SetElem, Item, TurnCheck, ChangeTurn, TimeOut, SetShuffleElem, GetTime, SetTime, RejoinRecord, RejoinState];

    private static readonly Dictionary<string, MatchMessage> ByName = All.ToDictionary(m => m.Name, StringComparer.Ordinal);

    /// <summary>The message of this name, or null when the match has none.</summary>
    public static MatchMessage? Find(string name) => ByName.GetValueOrDefault(name);

    private static string? Ran(Action run)
    {
        run();
        return null;
    }
}
