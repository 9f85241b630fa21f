using System.Runtime.InteropServices;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Protocol.Wire;

/// <summary>
/// A room value on the wire: its kind number and the one field that kind uses. Short member names keep the
/// busiest messages (a cascade's "SetElem" lists) small.
/// </summary>
/// <remarks>
/// An array's entries are shared, not copied, between a room value and its wire form: both are read-only, and a relayed
/// list is read once off the socket and written once to each receiver.
/// </remarks>
[System.Text.Json.Serialization.JsonConverter(typeof(WireValueConverter))]
public sealed record WireValue(int K, int? I = null, float? F = null, bool? B = null, string? S = null, ReadOnlyMemory<int>? A = null)
{
    public static WireValue From(RoomValue value) => value.Kind switch
    {
        RoomValueKind.Int => new((int)value.Kind, I: value.Int),
        RoomValueKind.Float => new((int)value.Kind, F: value.Float),
        RoomValueKind.Bool => new((int)value.Kind, B: value.Bool),
        RoomValueKind.String => new((int)value.Kind, S: value.Text),
        _ => new((int)value.Kind, A: value.AsIntMemory()),
    };

    /// <summary>The room value, or the reason it cannot be one within <paramref name="limits"/>.</summary>
    public bool TryToValue(WireLimits limits, out RoomValue value, out string? error)
    {
        value = default;
        error = (RoomValueKind)K switch
        {
            RoomValueKind.Int when I is { } i => Accept(RoomValue.Of(i), out value),
            RoomValueKind.Float when F is { } f => float.IsFinite(f) ? Accept(RoomValue.Of(f), out value) : "a float that is not finite",
            RoomValueKind.Bool when B is { } b => Accept(RoomValue.Of(b), out value),
            RoomValueKind.String when S is { } s => s.Length > limits.MaxTextLength ? $"a text longer than {limits.MaxTextLength}"
                : RoomWire.HasControlCharacters(s) ? "a text with control characters" : Accept(RoomValue.Of(s), out value),
            RoomValueKind.IntArray when A is { } a => a.Length > limits.MaxArrayLength ? $"an array longer than {limits.MaxArrayLength}"
                : Accept(Owned(a), out value),
            _ => $"a value of kind {K} without its field",
        };
        return error == null;
    }

    // the array a wire value holds is its own (read off the socket) or a room value's (shared, never changed)
    private static RoomValue Owned(ReadOnlyMemory<int> ints) =>
        MemoryMarshal.TryGetArray(ints, out var whole) && whole.Offset == 0 && whole.Count == whole.Array!.Length
            ? RoomValue.OfOwned(whole.Array)
            : RoomValue.Of(ints.ToArray());

    private static string? Accept(RoomValue made, out RoomValue value)
    {
        value = made;
        return null;
    }
}
