using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Records;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Online;

/// <summary>
/// Checks a received match message before it may touch the match: the message is known, its arguments
/// have the right count, kinds and lengths, cells and directions lie on the board, and it comes from the
/// player entitled to send it in this room. Nothing else is assumed of the peer: a message that fails is
/// to be logged and dropped by the receiver.
/// </summary>
public static class MatchMessageValidator
{
    public const int Columns = 6;
    public const int Rows = 8;
    public const int BoardLength = Columns * Rows;
    public const int RefillLength = 5;
    public const int BlockColours = 5;
    public const int KnightNumber = 5;
    public const int MaxTurnTime = 30;

    private enum From
    {
        /// <summary>The other player, whoever is master.</summary>
        Other,

        /// <summary>The other player, who is the room's master client.</summary>
        OtherMaster,

        /// <summary>The other player, who is the guest (this device is the master).</summary>
        OtherGuest,

        /// <summary>The room's master client; sent to all, so this device may be the sender.</summary>
        Master,

        /// <summary>The guest; sent to all, so this device may be the sender.</summary>
        Guest,
    }

    private sealed record Rule(From Sender, Func<RemoteCall, string?> Arguments);

    private static readonly Dictionary<string, Rule> Rules = new(StringComparer.Ordinal)
    {
        ["GuestSpawn"] = new(From.OtherMaster, c => GuestSpawn(c) ?? FirstBoardRules.Check(c.Args[0].Ints!)),
        ["StartFade"] = new(From.Guest, NoArguments),
        ["SwapAction"] = new(From.Other, SwapAction),
        ["Skill"] = new(From.Other, NoArguments),
        ["SetElem"] = new(From.Other, SetElem),
        ["Item"] = new(From.Other, NoArguments),
        ["TurnCheck"] = new(From.OtherGuest, NoArguments),
        ["ChangeTurn"] = new(From.Master, NoArguments),
        ["TimeOut"] = new(From.Other, NoArguments),
        ["SetShuffleElem"] = new(From.OtherMaster, c => RemoteCallArgs.Kinds(c, RoomValueKind.IntArray) ?? Board(c.Args[0], "shuffled board")),
        ["GetTime"] = new(From.Other, NoArguments),
        ["SetTime"] = new(From.Other, c => RemoteCallArgs.Kinds(c, RoomValueKind.Int) ?? InRange(c.Args[0].Int, 0, MaxTurnTime, "turn time")),
        // the side handed back to a player whose seat was kept: sent by the device that kept the match
        ["RejoinRecord"] = new(From.OtherMaster, RejoinRecord),
        ["RejoinState"] = new(From.OtherMaster, c => RemoteCallArgs.Kinds(c, RoomValueKind.IntArray)
            ?? (c.Args[0].Ints!.Count == MatchSnapshot.Length ? null : $"match state of length {c.Args[0].Ints!.Count} instead of {MatchSnapshot.Length}")),
    };

    /// <summary>Every message this validator knows, by name.</summary>
    public static IEnumerable<string> Messages => Rules.Keys;

    /// <param name="room">This device's copy of the room, or null outside one.</param>
    /// <param name="local">This device in the room.</param>
    /// <param name="matchMaster">
    /// The player who was the room's master when the match began: the match's roles stay as they were then, even
    /// where the room's master role moves; null takes the room's present master.
    /// </param>
    /// <param name="reason">Why the message must be dropped; empty when it is sound.</param>
    public static bool TryValidate(RemoteCall call, RoomState? room, RoomPlayer? local, out string reason, RoomPlayer? matchMaster = null)
    {
        // A network transport can hand over what the in-process one never makes: no name, no argument list.
        reason = RemoteCallArgs.Form(call)
            ?? (Rules.TryGetValue(call.Method, out var rule)
                ? Sender(call, room, local, matchMaster, rule.Sender) ?? rule.Arguments(call)
                : "unknown message")
            ?? "";
        return reason.Length == 0;
    }

    private static string? Sender(RemoteCall call, RoomState? room, RoomPlayer? local, RoomPlayer? matchMaster, From from)
    {
        if (RemoteCallArgs.FromRoomMember(call, room) is { } notMember) return notMember;
        var masterPlayer = matchMaster ?? room!.MasterClient;
        var self = call.Sender == local;
        var master = call.Sender == masterPlayer;
        return from switch
        {
            From.Other when self => "sent by this device itself",
            From.OtherMaster when self || !master => "not sent by the other player as master",
            From.OtherGuest when self || master || local != masterPlayer => "not a guest's report to this master",
            From.Master when !master => "not sent by the master",
            From.Guest when master => "not sent by the guest",
            _ => null,
        };
    }

    private static string? NoArguments(RemoteCall call) => RemoteCallArgs.Kinds(call);

    private static string? GuestSpawn(RemoteCall call) =>
        RemoteCallArgs.Kinds(call, RoomValueKind.IntArray, RoomValueKind.IntArray)
        ?? Board(call.Args[0], "first board")
        ?? Entries(call.Args[1].Ints!, RefillLength, 0, BlockColours - 1, "refill sequence");

    private static string? SwapAction(RemoteCall call)
    {
        if (RemoteCallArgs.Kinds(call, RoomValueKind.Int, RoomValueKind.Int, RoomValueKind.Int, RoomValueKind.Int) is { } wrong) return wrong;
        var (x, y, dx, dy) = (call.Args[0].Int, call.Args[1].Int, call.Args[2].Int, call.Args[3].Int);
        // The neighbour may lie off the board: such a swap is refused by both devices alike. No sum of
        // magnitudes here: Math.Abs(int.MinValue) throws.
        return Cell(x, y) ?? ((dx, dy) is (0, 1) or (0, -1) or (1, 0) or (-1, 0) ? null : $"direction ({dx}, {dy}) is not one step along an axis");
    }

    private static string? RejoinRecord(RemoteCall call)
    {
        if (RemoteCallArgs.Kinds(call, RoomValueKind.Int, RoomValueKind.Int, RoomValueKind.IntArray) is { } wrong) return wrong;
        var (part, parts, length) = (call.Args[0].Int, call.Args[1].Int, call.Args[2].Ints!.Count);
        return InRange(parts, 1, RecordParcel.MaxParts, "record parts")
            ?? InRange(part, 0, parts - 1, "record part")
            ?? InRange(length, 1, RecordParcel.PartLength, "record part length");
    }

    private static string? SetElem(RemoteCall call)
    {
        if (RemoteCallArgs.Kinds(call, RoomValueKind.IntArray) is { } wrong) return wrong;
        var targets = call.Args[0].Ints!;
        if (targets.Count % 2 != 0) return $"target list of odd length {targets.Count}";
        if (targets.Count > 2 * BoardLength) return $"target list of {targets.Count} entries, more than the board's cells";
        for (var i = 0; i < targets.Count; i += 2)
            if (Cell(targets[i], targets[i + 1]) is { } off) return $"target {i / 2}: {off}";
        return null;
    }

    /// <summary>48 pieces, each a block colour or a knight, with both knights on it.</summary>
    private static string? Board(RoomValue value, string what)
    {
        var cells = value.Ints!;
        if (Entries(cells, BoardLength, 0, KnightNumber, what) is { } wrong) return wrong;
        var knights = cells.Count(c => c == KnightNumber);
        return knights == 2 ? null : $"{what} holds {knights} knights instead of 2";
    }

    private static string? Entries(IReadOnlyList<int> entries, int length, int min, int max, string what)
    {
        if (entries.Count != length) return $"{what} of length {entries.Count} instead of {length}";
        for (var i = 0; i < entries.Count; i++)
            if (entries[i] < min || entries[i] > max) return $"{what} entry {i} is {entries[i]}, outside {min}..{max}";
        return null;
    }

    private static string? Cell(int x, int y) =>
        x is < 0 or >= Columns || y is < 0 or >= Rows ? $"cell ({x}, {y}) is off the board" : null;

    private static string? InRange(int value, int min, int max, string what) =>
        value < min || value > max ? $"{what} {value} outside {min}..{max}" : null;
}
