using System.Buffers;
using System.Reflection;
using System.Text.Json;

namespace VaultKnights.Protocol.Wire;

/// <summary>
/// One room message on the socket: a WebSocket text message holding a JSON array, the method's name first and
/// then its arguments in the order the method declares them, e.g. <c>["Send",1,0,"Swap",[{"k":4,"a":[3,4]}]]</c>.
/// </summary>
public static class RoomFrame
{
    private static readonly JsonSerializerOptions Json = Options();

    // each thread writes its frames through one buffer and writer: a frame costs only its own bytes
    [ThreadStatic] private static ArrayBufferWriter<byte>? _threadBuffer;
    [ThreadStatic] private static Utf8JsonWriter? _threadWriter;

    /// <summary>A frame in an array of its own (the game's client and tests; the server sends through <see cref="Rent()"/>).</summary>
    public static byte[] Encode(string method, params object?[] args)
    {
        var writer = Begin(method);
        foreach (var arg in args) WriteArgument(writer, arg);
        return Finish().ToArray();
    }

    /// <summary>
    /// Starts a frame on this thread's writer with the method's name; write its arguments in order, then
    /// <see cref="Rent()"/> it. No other frame may be begun on this thread in between.
    /// </summary>
    public static Utf8JsonWriter Begin(string method)
    {
        var buffer = _threadBuffer ??= new ArrayBufferWriter<byte>(1024);
        var writer = _threadWriter ??= new Utf8JsonWriter(buffer);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartArray();
        writer.WriteStringValue(method);
        return writer;
    }

    /// <summary>One argument of any type the wire carries, as the serializer writes it.</summary>
    public static void WriteArgument(Utf8JsonWriter writer, object? arg) =>
        JsonSerializer.Serialize(writer, arg, arg?.GetType() ?? typeof(object), Json);

    /// <summary>A list of values, field by field.</summary>
    public static void WriteValues(Utf8JsonWriter writer, WireValue[] values)
    {
        writer.WriteStartArray();
        foreach (var value in values)
        {
            if (value == null) writer.WriteNullValue();
            else WireValueConverter.WriteValue(writer, value);
        }
        writer.WriteEndArray();
    }

    /// <summary>A whole frame in a buffer from the shared pool.</summary>
    public static PooledFrame Rent(string method, params object?[] args)
    {
        var writer = Begin(method);
        foreach (var arg in args) WriteArgument(writer, arg);
        return Rent();
    }

    /// <summary>Ends the frame begun on this thread and copies it into a buffer from the shared pool.</summary>
    public static PooledFrame Rent()
    {
        var written = Finish();
        var buffer = ArrayPool<byte>.Shared.Rent(written.Length);
        written.CopyTo(buffer);
        return new PooledFrame(buffer, written.Length);
    }

    private static ReadOnlySpan<byte> Finish()
    {
        var writer = _threadWriter!;
        writer.WriteEndArray();
        writer.Flush();
        return _threadBuffer!.WrittenSpan;
    }

    /// <summary>
    /// The method of <paramref name="methods"/> a frame names and its arguments as that method's types, or why the
    /// frame is none: not a JSON array, an unknown name, too few or too many arguments, an argument of another type.
    /// The name is matched and the common argument types read without the serializer's detours.
    /// </summary>
    public static string? TryDecode(ReadOnlySpan<byte> frame, RoomMethods methods, out MethodInfo? method, out object?[] args)
    {
        method = null;
        args = [];
        try
        {
            var reader = new Utf8JsonReader(frame);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray) return "not a JSON array";
            if (!reader.Read() || reader.TokenType != JsonTokenType.String) return "no method name";
            if (methods.Find(ref reader) is not { } found) return $"unknown method \"{Printable(reader.GetString()!)}\"";
            var name = found.Method.Name;
            var types = found.ParameterTypes;
            var values = types.Length == 0 ? [] : new object?[types.Length];
            for (var i = 0; i < types.Length; i++)
            {
                if (!reader.Read() || reader.TokenType == JsonTokenType.EndArray) return $"{name} takes {types.Length} arguments";
                values[i] = ReadArgument(ref reader, types[i]);
            }
            if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) return $"{name} takes {types.Length} arguments";
            if (reader.Read()) return "more after the array";
            method = found.Method;
            args = values;
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return $"malformed: {e.Message}"; // the reader's own faults (a text where a number goes) included
        }
    }

    private static object? ReadArgument(ref Utf8JsonReader reader, Type type)
    {
        if (type == typeof(int)) return reader.GetInt32();
        if (type == typeof(long)) return reader.GetInt64();
        if (type == typeof(string)) return reader.TokenType == JsonTokenType.Null ? null : reader.GetString() ?? throw new JsonException("a text is a string");
        if (type == typeof(WireValue[])) return WireValueConverter.ReadValues(ref reader);
        return JsonSerializer.Deserialize(ref reader, type, Json);
    }

    private static string Printable(string name) => new(name.Take(64).Select(c => char.IsControl(c) ? '?' : c).ToArray());

    private static JsonSerializerOptions Options()
    {
        var options = new JsonSerializerOptions(JsonSerializerDefaults.Web);
        RoomWire.Configure(options);
        return options;
    }
}
