/*
 * Sends one out-of-place message into a running duel and looks for the reason in the receiver's
 * log. Each row of Messages is one run: the duel reaches the master's turn, the row's message goes
 * out through the sender's own room connection, and the match is then played to its end. The Send
 * and the log line are built from the same row, so method, sender and reason must agree.
 */
using VaultKnights.Protocol.Rooms;
using VaultKnights.Testing.TwoPhone;

namespace VaultKnights.Game.Tests.Lockstep;

/// <summary>
/// A peer that sends what it should not, once, in the master's first turn: the message is dropped with a line
/// that says why, nothing fails, and the match goes on in step to its end.
/// </summary>
public sealed class MalformedMessageTests
{
    private const bool FromMaster = true;
    private const bool FromGuest = false;

    private static int[] Board(int value = 1)
    {
        var cells = Enumerable.Repeat(value, 48).ToArray();
        // Rows are 6 cells wide, so the index is x + 6 * y: 2 is (2, 0) and 45 is 3 + 6 * 7, or
        // (3, 7).
        cells[2] = cells[45] = 5;
        return cells;
    }

    /// <summary>A first board the spawn could have made: no lines, knights at (2, 0) and (3, 7).</summary>
    private static int[] FirstBoard()
    {
        // A row of 6 shifts the i % 5 pattern by one, so neighbours differ both ways: cell 0 holds
        // 0, while cell 1 beside it and cell 6 in the next row hold 1.
        var cells = Enumerable.Range(0, 48).Select(i => i % 5).ToArray();
        cells[2] = cells[45] = 5;
        return cells;
    }

    /// <summary>
    /// The outer brackets are the argument list and an inner array is a single argument: [new[] {
    /// 1, 2 }] is one target list, [1, 2] two arguments. Rows of the second group need a valid
    /// form, or they would be dropped for that before the state of the match counts.
    /// </summary>
    public static TheoryData<string, bool, CallTarget, RoomValue[], string> Messages => new()
    {
        // a form the message never has
        { "GuestSpawn", FromMaster, CallTarget.Others, [new[] { 1, 2, 3 }, new[] { 0, 1, 2, 3, 4 }], "first board of length 3 instead of 48" },
        { "StartFade", FromGuest, CallTarget.All, [1], "1 arguments instead of 0" },
        { "SwapAction", FromMaster, CallTarget.Others, [9, 0, 1, 0], "cell (9, 0) is off the board" },
        { "Skill", FromMaster, CallTarget.Others, ["now"], "1 arguments instead of 0" },
        { "SetElem", FromMaster, CallTarget.Others, [new[] { 1, 2, 3 }], "target list of odd length 3" },
        { "Item", FromMaster, CallTarget.Others, [true], "1 arguments instead of 0" },
        { "TurnCheck", FromMaster, CallTarget.MasterClient, [], "not a guest's report to this master" },
        { "ChangeTurn", FromGuest, CallTarget.All, [], "not sent by the master" },
        { "SetShuffleElem", FromMaster, CallTarget.Others, [Board(7)], "shuffled board entry 0 is 7, outside 0..5" },
        { "GetTime", FromGuest, CallTarget.Others, [1, 2], "2 arguments instead of 0" },
        { "SetTime", FromMaster, CallTarget.Others, [31], "turn time 31 outside 0..30" },
        // sound in form, but not what this moment of the match allows
        { "GuestSpawn", FromMaster, CallTarget.Others, [FirstBoard(), new[] { 0, 1, 2, 3, 4 }], "the board is already set" },
        { "StartFade", FromGuest, CallTarget.All, [], "the match has already begun" },
        { "SwapAction", FromGuest, CallTarget.Others, [0, 0, 1, 0], "it is this device's turn" },
        { "ChangeTurn", FromMaster, CallTarget.Others, [], "this device has not finished the turn" },
        { "SetElem", FromMaster, CallTarget.Others, [new[] { 1, 2 }], "no skill or item of the opponent waits for a target list" },
        { "SetElem", FromMaster, CallTarget.Others, [Array.Empty<int>()], "an empty target list" },
        { "SetShuffleElem", FromMaster, CallTarget.Others, [Board()], "no shuffle is under way" },
        { "SetTime", FromMaster, CallTarget.Others, [12], "this device has not asked for the time" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_bad_message_is_dropped_with_its_reason_and_the_match_goes_on_in_step(
        string method, bool fromMaster, CallTarget target, RoomValue[] args, string reason)
    {
        using var duel = new Duel(seed: 5);
        duel.UntilTurnOf(duel.Master);
        var (sender, receiver) = fromMaster ? (duel.Master, duel.Guest) : (duel.Guest, duel.Master);
        // The master's TurnCheck is addressed to the master client, which is the sender itself, so
        // the line appears in its own log.
        if (target == CallTarget.MasterClient) receiver = duel.Master;
        duel.Send(sender, method, target, args);

        var line = $"Dropped \"{method}\" from {sender.Rooms.LocalPlayer!.Value.ActorNumber}: {reason}";
        Assert.True(duel.RunUntil(() => receiver.Device.Log.Contains(line), 1), Duel.Log(receiver));
        duel.PlayToTheEnd();
        // Checked after the whole match so that later errors count too; the drop itself must be
        // logged at a level other than Error.
        Assert.Empty(Duel.Problems(duel.Master));
        Assert.Empty(Duel.Problems(duel.Guest));
    }
}
