using System.Globalization;
using System.Text.Json.Serialization;

namespace VaultKnights.Protocol.Rooms;

/// <summary>
/// One plain value carried by the room service: an int, a float, a bool, a string or an int array.
/// Immutable (arrays are copied in and out) and serializable as {"Kind":..,"Int"|"Float"|"Bool"|"Text"|"Ints":..},
/// so a network transport can carry it as it is.
/// </summary>
public readonly struct RoomValue : IEquatable<RoomValue>
{
    private readonly int[]? _ints;

    [JsonConstructor]
    public RoomValue(RoomValueKind kind, int @int = 0, float @float = 0f, bool @bool = false, string? text = null, IReadOnlyList<int>? ints = null)
    {
        if (!Enum.IsDefined(kind)) throw new ArgumentOutOfRangeException(nameof(kind));
        if (kind == RoomValueKind.String && text == null) throw new ArgumentException("A string value needs its text.", nameof(text));
        if (kind == RoomValueKind.IntArray && ints == null) throw new ArgumentException("An array value needs its entries.", nameof(ints));
        Kind = kind;
        Int = kind == RoomValueKind.Int ? @int : 0;
        Float = kind == RoomValueKind.Float ? @float : 0f;
        Bool = kind == RoomValueKind.Bool && @bool;
        Text = kind == RoomValueKind.String ? text : null;
        _ints = kind == RoomValueKind.IntArray ? ints!.ToArray() : null;
    }

    public RoomValueKind Kind { get; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)] public int Int { get; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)] public float Float { get; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)] public bool Bool { get; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? Text { get; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public IReadOnlyList<int>? Ints => _ints == null ? null : Array.AsReadOnly(_ints);

    public static RoomValue Of(int value) => new(RoomValueKind.Int, @int: value);
    public static RoomValue Of(float value) => new(RoomValueKind.Float, @float: value);
    public static RoomValue Of(bool value) => new(RoomValueKind.Bool, @bool: value);
    public static RoomValue Of(string value) => new(RoomValueKind.String, text: value ?? throw new ArgumentNullException(nameof(value)));
    public static RoomValue Of(int[] value) => new(RoomValueKind.IntArray, ints: value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>
    /// An int array value that keeps <paramref name="value"/> itself instead of a copy: for a reader that has just
    /// made the array and hands it over. The caller must never change the array afterwards.
    /// </summary>
    public static RoomValue OfOwned(int[] value) => new(value ?? throw new ArgumentNullException(nameof(value)));

    private RoomValue(int[] owned)
    {
        Kind = RoomValueKind.IntArray;
        _ints = owned;
    }

    /// <summary>The room value of a plain int, float, bool, string or int array; anything else is refused.</summary>
    public static RoomValue FromPlain(object value) => value switch
    {
        int i => Of(i),
        float f => Of(f),
        bool b => Of(b),
        string s => Of(s),
        int[] a => Of(a),
        null => throw new ArgumentNullException(nameof(value)),
        _ => throw new ArgumentException($"A room value cannot hold a {value.GetType().Name}.", nameof(value)),
    };

    /// <summary>The value as a plain int, float, bool, string or (copied) int array.</summary>
    public object ToPlain() => Kind switch
    {
        RoomValueKind.Int => Int,
        RoomValueKind.Float => Float,
        RoomValueKind.Bool => Bool,
        RoomValueKind.String => Text!,
        _ => _ints!.ToArray(),
    };

    public static implicit operator RoomValue(int value) => Of(value);
    public static implicit operator RoomValue(float value) => Of(value);
    public static implicit operator RoomValue(bool value) => Of(value);
    public static implicit operator RoomValue(string value) => Of(value);
    public static implicit operator RoomValue(int[] value) => Of(value);

    public bool TryGetInt(out int value)
    {
        value = Int;
        return Kind == RoomValueKind.Int;
    }

    public bool TryGetBool(out bool value)
    {
        value = Bool;
        return Kind == RoomValueKind.Bool;
    }

    public bool TryGetString(out string value)
    {
        value = Text ?? "";
        return Kind == RoomValueKind.String;
    }

    /// <summary>A copy of the entries when this is an int array.</summary>
    public bool TryGetIntArray(out int[] value)
    {
        value = _ints?.ToArray() ?? [];
        return Kind == RoomValueKind.IntArray;
    }

    /// <summary>The int, or an error naming the kind found: for values whose kind the caller has already checked.</summary>
    public int AsInt() => Kind == RoomValueKind.Int ? Int : throw WrongKind(RoomValueKind.Int);

    public bool AsBool() => Kind == RoomValueKind.Bool ? Bool : throw WrongKind(RoomValueKind.Bool);

    public string AsString() => Kind == RoomValueKind.String ? Text! : throw WrongKind(RoomValueKind.String);

    /// <summary>The entries of an int array, read in place: for writing them out without a copy (a method, so the value's JSON form stays as it is).</summary>
    public ReadOnlyMemory<int> AsIntMemory() => Kind == RoomValueKind.IntArray ? _ints : throw WrongKind(RoomValueKind.IntArray);

    public int[] AsIntArray() => Kind == RoomValueKind.IntArray ? _ints!.ToArray() : throw WrongKind(RoomValueKind.IntArray);

    public bool Equals(RoomValue other) =>
        Kind == other.Kind && Int == other.Int && Float.Equals(other.Float) && Bool == other.Bool
        && string.Equals(Text, other.Text, StringComparison.Ordinal)
        && (_ints == null ? other._ints == null : other._ints != null && _ints.AsSpan().SequenceEqual(other._ints));

    public override bool Equals(object? obj) => obj is RoomValue v && Equals(v);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(Kind);
        hash.Add(Int);
        hash.Add(Float);
        hash.Add(Bool);
        hash.Add(Text, StringComparer.Ordinal);
        foreach (var i in _ints ?? []) hash.Add(i);
        return hash.ToHashCode();
    }

    public static bool operator ==(RoomValue a, RoomValue b) => a.Equals(b);
    public static bool operator !=(RoomValue a, RoomValue b) => !a.Equals(b);

    public override string ToString() => Kind switch
    {
        RoomValueKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        RoomValueKind.Float => Float.ToString(CultureInfo.InvariantCulture),
        RoomValueKind.Bool => Bool ? "true" : "false",
        RoomValueKind.String => $"\"{Text}\"",
        _ => $"[{string.Join(",", _ints!)}]",
    };

    private InvalidCastException WrongKind(RoomValueKind wanted) => new($"The room value is a {Kind}, not a {wanted}.");
}
