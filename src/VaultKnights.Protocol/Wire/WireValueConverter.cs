/*
 * Reads and writes one wire value as a JSON object with short field names, straight on the reader
 * and writer. The serializer enters through the two overrides, which hand over to the static
 * methods; callers that already hold a reader or writer can use those directly. ReadValues calls
 * ReadValue for each element, and that calls ReadInts for an integer list. The lists are gathered
 * in per-thread buffers and copied out before returning, so no result shares memory with a buffer.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace VaultKnights.Protocol.Wire;

/// <summary>
/// A <see cref="WireValue"/> read and written field by field: the busiest part of every frame (a cascade's lists),
/// so it takes no detour through the serializer's constructor binding and its per-value allocations.
/// Fields it does not know are skipped, as the serializer would.
/// </summary>
public sealed class WireValueConverter : JsonConverter<WireValue>
{
    /// <summary>
    /// Scratch lists keep their capacity between calls. They are created on first use because an
    /// initializer on a thread-static field runs for one thread only.
    /// </summary>
    [ThreadStatic] private static List<int>? _threadInts;
    [ThreadStatic] private static List<WireValue>? _threadValues;

    public override WireValue Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadValue(ref reader);

    public override void Write(Utf8JsonWriter writer, WireValue value, JsonSerializerOptions options) => WriteValue(writer, value);

    /// <summary>A list of values (null for a JSON null), read straight off the reader.</summary>
    public static WireValue[]? ReadValues(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("values come as a list");
        var values = _threadValues ??= new List<WireValue>(16);
        values.Clear();
        // A null element keeps its place, so [null,{"k":1}] gives two entries, the first null.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            values.Add(reader.TokenType == JsonTokenType.Null ? null! : ReadValue(ref reader));
        if (reader.TokenType != JsonTokenType.EndArray) throw new JsonException("values end with their list");
        WireValue[] read = [.. values];
        // Emptied again after the copy, so the thread's buffer does not keep the values alive.
        values.Clear();
        return read;
    }

    public static WireValue ReadValue(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a value is an object");
        // Null means the field was absent. {"k":2,"i":0} gives kind 2 with i = 0, not null.
        int? k = null, i = null;
        float? f = null;
        bool? b = null;
        string? s = null;
        int[]? a = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // The raw UTF-8 bytes are compared, so no string is made for a name.
            var name = reader.ValueSpan;
            reader.Read();
            // A null field counts as absent; if a name repeats, its last non-null value wins.
            if (reader.TokenType == JsonTokenType.Null) continue;
            if (name.SequenceEqual("k"u8)) k = reader.GetInt32();
            else if (name.SequenceEqual("i"u8)) i = reader.GetInt32();
            else if (name.SequenceEqual("f"u8)) f = reader.GetSingle();
            else if (name.SequenceEqual("b"u8)) b = reader.GetBoolean();
            else if (name.SequenceEqual("s"u8)) s = reader.GetString();
            else if (name.SequenceEqual("a"u8)) a = ReadInts(ref reader);
            else reader.Skip();
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("a value ends with its object");
        // Only the kind is required: a missing or null "k" throws.
        return new WireValue(k ?? throw new JsonException("a value names its kind"), i, f, b, s, a);
    }

    private static int[] ReadInts(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("an array value is a list of numbers");
        var ints = _threadInts ??= new List<int>(64);
        ints.Clear();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) ints.Add(reader.GetInt32());
        return [.. ints];
    }

    public static void WriteValue(Utf8JsonWriter writer, WireValue value)
    {
        writer.WriteStartObject();
        writer.WriteNumber("k"u8, value.K);
        // Tests presence, not truth: 0, false and an empty string are still written, and only null
        // is left out.
        if (value.I is { } i) writer.WriteNumber("i"u8, i);
        if (value.F is { } f) writer.WriteNumber("f"u8, f);
        if (value.B is { } b) writer.WriteBoolean("b"u8, b);
        if (value.S is { } s) writer.WriteString("s"u8, s);
        if (value.A is { } a)
        {
            writer.WriteStartArray("a"u8);
            foreach (var n in a.Span) writer.WriteNumberValue(n);
            writer.WriteEndArray();
        }
        writer.WriteEndObject();
    }
}
