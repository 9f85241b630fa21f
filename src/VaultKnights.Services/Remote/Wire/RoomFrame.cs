using System.Buffers;
using System.Reflection;
using System.Text.Json;

namespace VaultKnights.Services.Remote.Wire;

/// <summary>
/// One room message on the socket: a WebSocket text message holding a JSON array, the method's name first and
/// then its arguments in the order the method declares them, e.g. <c>["Send",1,0,"Swap",[{"k":4,"a":[3,4]}]]</c>.
/// </summary>
public static class RoomFrame
{
    private static readonly JsonSerializerOptions Json = Options();

    // each thread writes its frames through one buffer and writer: a frame costs only its own bytes
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    public static byte[] Encode(string method, params object?[] args)
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(1024);
        var writer = t_writer ??= new Utf8JsonWriter(buffer);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartArray();
        writer.WriteStringValue(method);
        foreach (var arg in args) JsonSerializer.Serialize(writer, arg, arg?.GetType() ?? typeof(object), Json);
        writer.WriteEndArray();
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The method of <paramref name="methods"/> a frame names and its arguments as that method's types, or why the
    /// frame is none: not a JSON array, an unknown name, too few or too many arguments, an argument of another type.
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
            var name = reader.GetString()!;
            if (methods.Find(name) is not { } found) return $"unknown method \"{Printable(name)}\"";
            var parameters = found.GetParameters();
            var values = new object?[parameters.Length];
            for (var i = 0; i < parameters.Length; i++)
            {
                if (!reader.Read() || reader.TokenType == JsonTokenType.EndArray) return $"{name} takes {parameters.Length} arguments";
                values[i] = JsonSerializer.Deserialize(ref reader, parameters[i].ParameterType, Json);
            }
            if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) return $"{name} takes {parameters.Length} arguments";
            if (reader.Read()) return "more after the array";
            method = found;
            args = values;
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return $"malformed: {e.Message}"; // the reader's own faults (a text where a number goes) included
        }
    }

    private static string Printable(string name) => new(name.Take(64).Select(c => char.IsControl(c) ? '?' : c).ToArray());

    private static JsonSerializerOptions Options()
    {
        var options = new JsonSerializerOptions(JsonSerializerDefaults.Web);
        RoomWire.Configure(options);
        return options;
    }
}
