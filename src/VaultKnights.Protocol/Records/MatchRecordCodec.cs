using System.Globalization;
using System.Text;
using System.Text.Json;
using VaultKnights.Protocol.Match;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Protocol.Records;

/// <summary>
/// A match record as JSON lines: the header first, one line per event, the end last. Values of the room and of
/// messages are written plainly (a number, a string, a list of numbers, true or false; a float as {"f": x}).
/// </summary>
public static class MatchRecordCodec
{
    /// <summary>Lists of both players' values and the room's messages are short; a longer list is no record of ours.</summary>
    public const int MaxListLength = 256;

    /// <summary>An hour's match at its busiest stays far below this; a larger file is no record of ours.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    /// <summary>Events a record holds at most (a few thousand in the longest match); the recorder stops there.</summary>
    public const int MaxEvents = 100_000;

    public static string Write(MatchRecord record)
    {
        // Every line goes into one buffer, which becomes text once.
        var buffer = new MemoryStream();
        void Line(Action<Utf8JsonWriter> write)
        {
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                write(json);
                json.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
        }
        Line(json => WriteHeader(json, record.Header));
        foreach (var e in record.Events) Line(json => WriteEvent(json, e));
        if (record.End is { } end) Line(json => WriteEnd(json, end));
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Reads a record; one that is damaged, foreign, of another version or too large is refused with the reason.</summary>
    /// <exception cref="MatchRecordException">The record cannot be used; its message says why.</exception>
    public static MatchRecord Read(string text) => new MatchRecordReader(text).Read();

    public static string HashText(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>A value as the record writes it, for messages shown to people.</summary>
    public static string Show(RoomValue value) => value.Kind switch
    {
        RoomValueKind.Int => value.Int.ToString(CultureInfo.InvariantCulture),
        RoomValueKind.Float => value.Float.ToString(CultureInfo.InvariantCulture),
        RoomValueKind.Bool => value.Bool ? "true" : "false",
        RoomValueKind.String => $"\"{value.Text}\"",
        _ => "[" + string.Join(", ", value.Ints!) + "]",
    };

    private static void WriteHeader(Utf8JsonWriter json, MatchRecordHeader h)
    {
        json.WriteString("format", MatchRecord.FormatName);
        json.WriteNumber("version", MatchRecord.FormatVersion);
        json.WriteString("build", h.Build);
        json.WriteString("started", h.StartedUtc.ToString("O", CultureInfo.InvariantCulture));
        json.WriteNumber("players", h.Players);
        json.WriteBoolean("master", h.IsMaster);
        json.WriteBoolean("computerSeat", h.ComputerSeat);
        json.WriteNumber("seed", h.Seed);
        json.WriteNumber("draws", h.Draws);
        json.WriteStartArray("skillCost");
        foreach (var c in h.SkillCost) json.WriteNumberValue(c);
        json.WriteEndArray();
        json.WriteNumber("defaultPower", h.DefaultPower);
        json.WriteStartObject("room");
        foreach (var (key, value) in h.Room.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            json.WritePropertyName(key);
            WriteValue(json, value);
        }
        json.WriteEndObject();
        if (h.Account != null) json.WriteString("account", h.Account);
        if (h.RoomName != null) json.WriteString("roomName", h.RoomName);
    }

    private static void WriteEvent(Utf8JsonWriter json, MatchEvent e)
    {
        json.WriteNumber("t", e.At);
        switch (e.Kind)
        {
            case MatchEvent.Kinds.Opened:
                WriteInts(json, "open", e.Board);
                json.WriteString("hash", HashText(e.Hash));
                break;
            case MatchEvent.Kinds.Input:
                json.WriteString("in", InputName(e.Input.Kind));
                if (e.Input.ByComputer) json.WriteBoolean("cpu", true);
                if (e.Input.Kind is MatchInput.Kinds.Swap or MatchInput.Kinds.Pick)
                {
                    json.WriteNumber("x", e.Input.X);
                    json.WriteNumber("y", e.Input.Y);
                }
                if (e.Input.Kind == MatchInput.Kinds.Swap)
                {
                    json.WriteNumber("dx", e.Input.DirX);
                    json.WriteNumber("dy", e.Input.DirY);
                }
                break;
            case MatchEvent.Kinds.Message:
                json.WriteString("msg", e.Method);
                if (e.Own) json.WriteBoolean("own", true);
                if (e.Args.Count > 0)
                {
                    json.WriteStartArray("a");
                    foreach (var a in e.Args) WriteValue(json, a);
                    json.WriteEndArray();
                }
                break;
            case MatchEvent.Kinds.Settled:
                json.WriteNumber("n", e.Number);
                json.WriteString("hash", HashText(e.Hash));
                break;
            case MatchEvent.Kinds.Left:
                json.WriteBoolean("left", true);
                break;
            case MatchEvent.Kinds.Back:
                json.WriteBoolean("back", true);
                break;
            case MatchEvent.Kinds.Link:
                json.WriteStartObject("link");
                json.WriteBoolean("connected", e.Connected);
                json.WriteBoolean("ready", e.Ready);
                json.WriteEndObject();
                break;
        }
    }

    private static void WriteEnd(Utf8JsonWriter json, MatchRecordEnd end)
    {
        json.WriteString("end", OutcomeName(end.Outcome));
        json.WriteNumber("t", end.At);
        json.WriteNumber("seconds", Math.Round(end.Seconds, 2));
        json.WriteNumber("rating", end.Rating);
        json.WriteNumber("gold", end.Gold);
        json.WriteNumber("chips", end.PassChip);
        json.WriteStartArray("keys");
        foreach (var pair in end.Keys) WriteIntsValue(json, pair);
        json.WriteEndArray();
    }

    internal static string InputName(MatchInput.Kinds kind) => kind.ToString().ToLowerInvariant();

    public static string OutcomeName(MatchRecordEnd.Outcomes outcome) => outcome.ToString().ToLowerInvariant();

    private static void WriteValue(Utf8JsonWriter json, RoomValue value)
    {
        switch (value.Kind)
        {
            case RoomValueKind.Int: json.WriteNumberValue(value.Int); break;
            case RoomValueKind.Bool: json.WriteBooleanValue(value.Bool); break;
            case RoomValueKind.String: json.WriteStringValue(value.Text); break;
            case RoomValueKind.IntArray: WriteIntsValue(json, value.Ints!); break;
            default:
                json.WriteStartObject();
                json.WriteNumber("f", value.Float);
                json.WriteEndObject();
                break;
        }
    }

    private static void WriteInts(Utf8JsonWriter json, string name, IEnumerable<int> values)
    {
        json.WritePropertyName(name);
        WriteIntsValue(json, values);
    }

    private static void WriteIntsValue(Utf8JsonWriter json, IEnumerable<int> values)
    {
        json.WriteStartArray();
        foreach (var v in values) json.WriteNumberValue(v);
        json.WriteEndArray();
    }
}

/// <summary>A record that cannot be used: damaged, foreign, of another version or too large.</summary>
public sealed class MatchRecordException(string message) : Exception(message);
