using VaultKnights.Game.Board;
using VaultKnights.Game.Presentation;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Online;

/// <summary>
/// The values the arguments of a match message may hold, from the board's and the timer's own sizes; each check
/// gets arguments already of the right kinds and returns null when they hold, else why not.
/// </summary>
public static class MatchArguments
{
    private const int Columns = ElementsController.X_Gridsize;
    private const int Rows = ElementsController.Y_Gridsize;
    private const int Knight = ElementsController.KnightNum;

    /// <summary>The highest number a turn's count shows: the first, one less than the seconds a turn starts with.</summary>
    public const int MaxTurnTime = InGameUI_Timer.TurnSeconds - 1;

    /// <summary>A whole board: every cell a block colour or a knight, with both knights on it.</summary>
    public static string? Board(RoomValue value, string what)
    {
        var cells = value.Ints!;
        if (Entries(cells, ElementsController.CellCount, 0, Knight, what) is { } wrong) return wrong;
        var knights = cells.Count(c => c == Knight);
        return knights == 2 ? null : $"{what} holds {knights} knights instead of 2";
    }

    /// <summary>The refill sequence of a first board: block colours only.</summary>
    public static string? Refill(RoomValue value) =>
        Entries(value.Ints!, ElementsController.RefillLength, 0, ElementsController.BlockColours - 1, "refill sequence");

    /// <summary>A swap: a cell of the board and one step along an axis (the neighbour may lie off the board).</summary>
    public static string? Swap(IReadOnlyList<RoomValue> args)
    {
        var (x, y, dx, dy) = (args[0].Int, args[1].Int, args[2].Int, args[3].Int);
        // A swap toward outside the board is refused by both devices alike. No sum of magnitudes here:
        // Math.Abs(int.MinValue) throws.
        return Cell(x, y) ?? ((dx, dy) is (0, 1) or (0, -1) or (1, 0) or (-1, 0) ? null : $"direction ({dx}, {dy}) is not one step along an axis");
    }

    /// <summary>A skill's or item's target list: pairs of board cells, no more than the board has.</summary>
    public static string? Targets(RoomValue value)
    {
        var targets = value.Ints!;
        if (targets.Count % 2 != 0) return $"target list of odd length {targets.Count}";
        if (targets.Count > 2 * ElementsController.CellCount) return $"target list of {targets.Count} entries, more than the board's cells";
        for (var i = 0; i < targets.Count; i += 2)
            if (Cell(targets[i], targets[i + 1]) is { } off) return $"target {i / 2}: {off}";
        return null;
    }

    /// <summary>A reading of the turn's count.</summary>
    public static string? TurnTime(RoomValue value) =>
        value.Int is var time && (time < 0 || time > MaxTurnTime) ? $"turn time {time} outside 0..{MaxTurnTime}" : null;

    /// <summary>One part of a record handed back (<see cref="Records.RecordParcel"/>): its place among the parts and its length.</summary>
    public static string? RecordPart(IReadOnlyList<RoomValue> args)
    {
        var (part, parts, length) = (args[0].Int, args[1].Int, args[2].Ints!.Count);
        return InRange(parts, 1, Records.RecordParcel.MaxParts, "record parts")
            ?? InRange(part, 0, parts - 1, "record part")
            ?? InRange(length, 1, Records.RecordParcel.PartLength, "record part length");
    }

    /// <summary>A match as it stands (<see cref="MatchSnapshot"/>): its length; its numbers are only compared.</summary>
    public static string? Snapshot(RoomValue value) =>
        value.Ints!.Count == MatchSnapshot.Length ? null : $"match state of length {value.Ints!.Count} instead of {MatchSnapshot.Length}";

    private static string? InRange(int value, int min, int max, string what) =>
        value < min || value > max ? $"{what} {value} outside {min}..{max}" : null;

    private static string? Entries(IReadOnlyList<int> entries, int length, int min, int max, string what)
    {
        if (entries.Count != length) return $"{what} of length {entries.Count} instead of {length}";
        for (var i = 0; i < entries.Count; i++)
            if (entries[i] < min || entries[i] > max) return $"{what} entry {i} is {entries[i]}, outside {min}..{max}";
        return null;
    }

    private static string? Cell(int x, int y) =>
        x is < 0 or >= Columns || y is < 0 or >= Rows ? $"cell ({x}, {y}) is off the board" : null;
}
