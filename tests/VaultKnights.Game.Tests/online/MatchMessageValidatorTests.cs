/*
 * Checks the rules MatchMessageValidator applies to a remote call: who sent it, which device
 * received it, and the number, kind and range of its arguments. Two tables feed the theories,
 * Sound with calls that must pass and Malformed with calls that must be refused for one exact
 * reason; both go through Check against one fixed two-player room. The last tests compare the
 * message list itself with these rules, taking their arguments from Sound. A new message therefore
 * needs a row in Sound and a name in the final list.
 */
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Tests.Online;

public class MatchMessageValidatorTests
{
    /// <summary>
    /// Actor numbers of the two players in Room. Actor 3 in the refusal table belongs to nobody
    /// there.
    /// </summary>
    private const int Master = 1;
    private const int Guest = 2;

    /// <summary>
    /// Shared by the tests and only read. MasterClient is actor 1, so the sender rules see Master
    /// as the master and Guest as the other player.
    /// </summary>
    private static readonly RoomState Room = new()
    {
        Name = "Room1",
        MaxPlayers = 2,
        IsVisible = false,
        IsOpen = true,
        Players = [new RoomPlayer(Master), new RoomPlayer(Guest)],
        MasterClient = new RoomPlayer(Master),
        Properties = new Dictionary<string, RoomValue>(),
        LobbyKeys = ["arena"],
    };

    /// <summary>A full board: colours cycling 0..4 with the two knights at entries 2 and 45.</summary>
    private static int[] Board(Action<int[]>? change = null)
    {
        // Six columns by eight rows, stored row by row: entry = row * 6 + column. Entry 2 is
        // column 2 of row 0 and entry 45 is column 3 of row 7, so the knights stand on the back
        // rows and in different halves. Cycling by 5 in rows of 6 makes each cell differ from its
        // neighbours across and upward, so the board starts without a line.
        var cells = Enumerable.Range(0, 48).Select(i => i % 5).ToArray();
        cells[2] = cells[45] = 5;
        // Runs after the knights are placed, so a change can move, remove or add one. Setting
        // entry 45 to 0 leaves one knight, and setting entry 0 to 5 makes three.
        change?.Invoke(cells);
        return cells;
    }

    /// <summary>
    /// One entry of each colour. It has the five entries the rule asks for, each within 0..4.
    /// </summary>
    private static readonly int[] Refill = [0, 1, 2, 3, 4];

    /// <summary>
    /// An existing RoomValue array given as args is passed on as the argument list itself, not
    /// wrapped as a single argument, so table rows go through unchanged.
    /// </summary>
    private static bool Check(string method, int sender, int local, out string reason, params RoomValue[] args) =>
        MatchMessageValidator.TryValidate(new RemoteCall(2, method, new RoomPlayer(sender), args), Room, new RoomPlayer(local), out reason);

    /// <summary>
    /// Columns are message, sender, receiving device and arguments. Several rows sit on a limit:
    /// turn times 0 and 30, the last of 64 record parts, a part of 512 entries and an empty target
    /// list. The first row of each message also supplies the arguments for the target test below,
    /// so removing a message's only row makes that lookup throw.
    /// </summary>
    public static TheoryData<string, int, int, RoomValue[]> Sound => new()
    {
        { "GuestSpawn", Master, Guest, [Board(), Refill] },
        { "StartFade", Guest, Guest, [] },
        { "StartFade", Guest, Master, [] },
        { "SwapAction", Master, Guest, [5, 7, -1, 0] },
        { "SwapAction", Guest, Master, [0, 0, -1, 0] }, // toward outside the board: both devices refuse it alike
        { "Skill", Guest, Master, [] },
        { "SetElem", Master, Guest, [new[] { 3, 4, 1, 2 }] },
        { "SetElem", Master, Guest, [Array.Empty<int>()] },
        { "Item", Master, Guest, [] },
        { "TurnCheck", Guest, Master, [] },
        { "ChangeTurn", Master, Master, [] },
        { "ChangeTurn", Master, Guest, [] },
        { "TimeOut", Master, Guest, [] },
        { "TimeOut", Guest, Master, [] },
        { "SetShuffleElem", Master, Guest, [Board()] },
        { "GetTime", Guest, Master, [] },
        { "SetTime", Master, Guest, [0] },
        { "SetTime", Guest, Master, [30] },
        { "RejoinRecord", Master, Guest, [0, 1, new[] { 7, 1 }] },
        { "RejoinRecord", Master, Guest, [63, 64, new int[512]] },
        { "RejoinState", Master, Guest, [new int[MatchSnapshot.Length]] },
    };

    [Theory]
    [MemberData(nameof(Sound))]
    public void Sound_messages_from_the_entitled_sender_pass(string method, int sender, int local, RoomValue[] args)
    {
        // The reason doubles as the assertion message, so a failing row tells which rule refused
        // it.
        Assert.True(Check(method, sender, local, out var reason, args), reason);
        Assert.Equal("", reason);
    }

    /// <summary>
    /// The expected reason comes first, then the columns of Sound. Coordinates in the reasons are
    /// (column, row): entries 6, 7 and 8 form the line at (0, 1). Many rows go one past a limit,
    /// such as 98 target entries, which is 49 cells on a board of 48. The extreme directions guard
    /// against overflow: -2147483648 plus -2147483647 wraps to 1 in 32-bit arithmetic, and Math.Abs
    /// throws on the smaller of them.
    /// </summary>
    public static TheoryData<string, string, int, int, RoomValue[]> Malformed => new()
    {
        { "unknown message", "Hack", Master, Guest, [] },
        { "sender 3 is not in this room", "Skill", 3, Guest, [] },
        { "not sent by the other player as master", "GuestSpawn", Guest, Master, [Board(), Refill] },
        { "1 arguments instead of 2", "GuestSpawn", Master, Guest, [Board()] },
        { "argument 1 is Int, not IntArray", "GuestSpawn", Master, Guest, [Board(), 4] },
        { "first board of length 47 instead of 48", "GuestSpawn", Master, Guest, [Board()[..47], Refill] },
        { "first board entry 7 is 6, outside 0..5", "GuestSpawn", Master, Guest, [Board(c => c[7] = 6), Refill] },
        { "first board holds 1 knights instead of 2", "GuestSpawn", Master, Guest, [Board(c => c[45] = 0), Refill] },
        { "refill sequence of length 4 instead of 5", "GuestSpawn", Master, Guest, [Board(), Refill[..4]] },
        // a first board the spawn could not have made
        { "knights at rows 1 and 7, not on the back rows 0 and 7", "GuestSpawn", Master, Guest, [Board(c => (c[2], c[8]) = (c[8], 5)), Refill] },
        { "knights at columns 0 and 3, not within 1..4", "GuestSpawn", Master, Guest, [Board(c => (c[2], c[0]) = (c[0], 5)), Refill] },
        { "knights at columns 3 and 3 stand in the same half", "GuestSpawn", Master, Guest, [Board(c => (c[2], c[3]) = (c[3], 5)), Refill] },
        { "first board has a line at (0, 1) across", "GuestSpawn", Master, Guest, [Board(c => c[6] = c[7] = c[8] = 1), Refill] },
        { "first board has a line at (0, 0) upward", "GuestSpawn", Master, Guest, [Board(c => c[0] = c[6] = c[12] = 4), Refill] },
        { "refill sequence entry 0 is 5, outside 0..4", "GuestSpawn", Master, Guest, [Board(), new[] { 5, 1, 2, 3, 4 }] },
        { "not sent by the guest", "StartFade", Master, Guest, [] },
        { "cell (6, 0) is off the board", "SwapAction", Master, Guest, [6, 0, -1, 0] },
        { "cell (0, -1) is off the board", "SwapAction", Master, Guest, [0, -1, 0, 1] },
        { "direction (1, 1) is not one step along an axis", "SwapAction", Master, Guest, [2, 2, 1, 1] },
        { "direction (0, 0) is not one step along an axis", "SwapAction", Master, Guest, [2, 2, 0, 0] },
        { "direction (-2147483648, 0) is not one step along an axis", "SwapAction", Master, Guest, [2, 2, int.MinValue, 0] },
        { "direction (-2147483648, -2147483647) is not one step along an axis", "SwapAction", Master, Guest, [2, 2, int.MinValue, -int.MaxValue] },
        { "direction (2147483647, -2147483647) is not one step along an axis", "SwapAction", Master, Guest, [2, 2, int.MaxValue, -int.MaxValue] },
        { "3 arguments instead of 4", "SwapAction", Master, Guest, [2, 2, 1] },
        { "argument 2 is Float, not Int", "SwapAction", Master, Guest, [2, 2, 1f, 0] },
        { "sent by this device itself", "SwapAction", Guest, Guest, [2, 2, 1, 0] },
        { "1 arguments instead of 0", "Skill", Master, Guest, [1] },
        { "target list of odd length 3", "SetElem", Master, Guest, [new[] { 1, 2, 3 }] },
        { "target 1: cell (2, 8) is off the board", "SetElem", Master, Guest, [new[] { 1, 1, 2, 8 }] },
        { "target list of 98 entries, more than the board's cells", "SetElem", Master, Guest, [new int[98]] },
        { "argument 0 is Int, not IntArray", "SetElem", Master, Guest, [3] },
        { "not a guest's report to this master", "TurnCheck", Master, Guest, [] },
        { "not sent by the master", "ChangeTurn", Guest, Master, [] },
        { "sent by this device itself", "TimeOut", Master, Master, [] },
        { "1 arguments instead of 0", "TimeOut", Guest, Master, [0] },
        { "shuffled board holds 3 knights instead of 2", "SetShuffleElem", Master, Guest, [Board(c => c[0] = 5)] },
        { "not sent by the other player as master", "SetShuffleElem", Guest, Master, [Board()] },
        { "turn time 31 outside 0..30", "SetTime", Master, Guest, [31] },
        { "turn time -1 outside 0..30", "SetTime", Master, Guest, [-1] },
        { "argument 0 is Bool, not Int", "SetTime", Master, Guest, [true] },
        { "not sent by the other player as master", "RejoinRecord", Guest, Master, [0, 1, new[] { 7, 1 }] },
        { "record parts 65 outside 1..64", "RejoinRecord", Master, Guest, [0, 65, new[] { 7 }] },
        { "record part 1 outside 0..0", "RejoinRecord", Master, Guest, [1, 1, new[] { 7 }] },
        { "record part length 0 outside 1..512", "RejoinRecord", Master, Guest, [0, 1, Array.Empty<int>()] },
        { "record part length 513 outside 1..512", "RejoinRecord", Master, Guest, [0, 1, new int[513]] },
        { "match state of length 70 instead of 71", "RejoinState", Master, Guest, [new int[70]] },
        { "argument 0 is Int, not IntArray", "RejoinState", Master, Guest, [3] },
    };

    /// <summary>
    /// The whole text is compared, so rewording a reason in the validator, or changing which rule
    /// answers first, can fail a row here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_or_misaddressed_messages_are_refused_with_the_reason(string expected, string method, int sender, int local, RoomValue[] args)
    {
        Assert.False(Check(method, sender, local, out var reason, args));
        Assert.Equal(expected, reason);
    }

    /// <summary>A network transport can deliver what the in-process one never makes; the validator refuses it, it never throws.</summary>
    [Fact]
    public void A_call_without_a_name_or_an_argument_list_is_refused()
    {
        var sender = new RoomPlayer(Master);
        Assert.False(MatchMessageValidator.TryValidate(new RemoteCall(2, null!, sender, []), Room, new RoomPlayer(Guest), out var reason));
        Assert.Equal("no message name", reason);
        // SwapAction takes four arguments, yet a missing list gets a reason of its own and not a
        // count of 0 instead of 4.
        Assert.False(MatchMessageValidator.TryValidate(new RemoteCall(2, "SwapAction", sender, null!), Room, new RoomPlayer(Guest), out reason));
        Assert.Equal("no argument list", reason);
        Assert.False(MatchMessageValidator.TryValidate(null!, Room, new RoomPlayer(Guest), out reason));
        Assert.Equal("no call", reason);
    }

    [Fact]
    public void Outside_a_room_nothing_passes()
    {
        // Both the room and the local player are null here, and the reason must name the missing
        // room.
        Assert.False(MatchMessageValidator.TryValidate(new RemoteCall(2, "Skill", new RoomPlayer(Master), []), null, null, out var reason));
        Assert.Equal("this device is in no room", reason);
    }

    /// <summary>
    /// A row's target and its sender rule agree: whichever side may send it, every device the target reaches
    /// takes it (a message sent to all reaches its sender too), so no honest message is dropped.
    /// </summary>
    [Fact]
    public void Every_message_sent_to_its_target_passes_on_each_device_it_reaches()
    {
        var args = new Dictionary<string, RoomValue[]>();
        // TryAdd keeps the first row of each message and ignores later ones, so the order of rows
        // in Sound decides which arguments are used.
        foreach (var row in Sound) args.TryAdd((string)row[0], (RoomValue[])row[3]);
        foreach (var message in MatchMessages.All)
        {
            // Turns the sender rule into the actors it permits. A rule that names neither side
            // yields both, so such a message is tried in each direction.
            int[] senders = message.From switch
            {
                MessageSender.OtherMaster or MessageSender.Master => [Master],
                MessageSender.OtherGuest or MessageSender.Guest => [Guest],
                _ => [Master, Guest],
            };
            foreach (var sender in senders)
            {
                var other = sender == Master ? Guest : Master;
                // A call to all reaches its sender as well, so both devices must accept it. Any
                // target other than All and MasterClient is taken to reach the other player only.
                int[] receivers = message.Target switch
                {
                    CallTarget.All => [Master, Guest],
                    CallTarget.MasterClient => [Master],
                    _ => [other],
                };
                foreach (var receiver in receivers)
                    Assert.True(Check(message.Name, sender, receiver, out var reason, args[message.Name]), $"{message.Name} from {sender} at {receiver}: {reason}");
            }
        }
    }

    [Fact]
    public void Every_match_message_has_a_rule()
    {
        // The names are sorted by ordinal comparison before the check, so a new one has to be
        // inserted at its sorted place, not appended.
        Assert.Equal(
            new[] { "ChangeTurn", "GetTime", "GuestSpawn", "Item", "RejoinRecord", "RejoinState", "SetElem", "SetShuffleElem", "SetTime", "Skill", "StartFade", "SwapAction", "TimeOut", "TurnCheck" },
            MatchMessages.All.Select(m => m.Name).Order(StringComparer.Ordinal));
    }
}
