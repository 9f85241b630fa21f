using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Server.Rooms;

/// <summary>
/// An upper estimate of the bytes an event takes on the wire (and so, roughly, in a member's queue) before it is
/// written: what a member's byte bound counts. Texts count as if every character needed an escape, numbers at
/// their widest.
/// </summary>
internal static class EventSize
{
    /// <summary>A frame's method name, brackets and small fixed arguments.</summary>
    public const int Frame = 64;

    private const int Number = 16;

    public static long Of(RoomValue value) => value.Kind switch
    {
        RoomValueKind.String => Number + Text(value.Text!),
        RoomValueKind.IntArray => Number + (long)value.Ints!.Count * 12,
        _ => Number + 8,
    };

    public static long Of(IReadOnlyList<RoomValue> values)
    {
        long bytes = Frame;
        foreach (var value in values) bytes += Of(value);
        return bytes;
    }

    public static long Of(IReadOnlyDictionary<string, RoomValue> values)
    {
        long bytes = Frame;
        foreach (var (key, value) in values) bytes += Text(key) + Of(value);
        return bytes;
    }

    public static long Text(string text) => 2 + (long)text.Length * 6;
}
