/*
 * Rebuilds a MatchRecord from the lines MatchRecordCodec.Write produces; MatchRecordCodec.Read
 * makes one reader per text. Read walks the lines in order and passes each through Parse, which
 * opens the JSON and hands its root object to ReadHeader, ReadEvent or ReadEnd. Those take members
 * out through small helpers such as Need, Int, Text and Ints, which check kind and range before a
 * value is used. The helpers share _line, which Read sets before each line is parsed so that Fail
 * can name it. The key names must match the codec's writing methods, so a change there needs the
 * same change here.
 */
using System.Globalization;
using System.Text.Json;
using VaultKnights.Protocol.Match;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Protocol.Records;

/// <summary>
/// Reads the lines of a match record, checking each value's kind and range as it goes: the first thing wrong
/// refuses the whole record with the line it is on and what is wrong there.
/// </summary>
internal sealed class MatchRecordReader
{
    /// <summary>
    /// Counted in characters and checked before the JSON parser sees the line.
    /// </summary>
    private const int MaxLineLength = 16 * 1024;
    /// <summary>
    /// Upper bound for the length of "skillCost"; a shorter list is accepted.
    /// </summary>
    private const int MaxKnights = 16;

    private readonly string _text;
    /// <summary>
    /// Number of the line being read, counted from 1; the helpers do not get it passed, so it must
    /// be set before Parse is called.
    /// </summary>
    private int _line;

    public MatchRecordReader(string text) => _text = text;

    /// <summary>
    /// Checks the whole text's size and line count first, then the header, then the order of the
    /// events, which no single line can show.
    /// </summary>
    public MatchRecord Read()
    {
        if (_text.Length > MatchRecordCodec.MaxBytes) throw new MatchRecordException($"the record is larger than {MatchRecordCodec.MaxBytes / (1024 * 1024)} MiB");
        var lines = _text.Split('\n');
        // The writer ends each line with a newline, so Split leaves an empty last piece that is no
        // line: "h\ne\n" gives three pieces and a count of 2. Empty text gives one empty piece and
        // a count of 0. An empty line elsewhere is counted and refused by Parse.
        var count = lines.Length > 0 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
        if (count == 0) throw new MatchRecordException("the record is empty");
        // The 2 stands for the header line and the end line around the events.
        if (count > MatchRecordCodec.MaxEvents + 2) throw new MatchRecordException($"the record holds more than {MatchRecordCodec.MaxEvents} events");
        _line = 1;
        var record = new MatchRecord { Header = Parse(lines[0], ReadHeader) };
        var settled = 0;
        var at = 0;
        for (var i = 1; i < count; i++)
        {
            _line = i + 1;
            if (record.End != null) throw Fail("the record goes on after its end line");
            var line = lines[i];
            // The end line is told by its raw text, before any parsing. This relies on the writer
            // putting "end" first with no space before it, so WriteEnd must keep that member
            // first.
            if (line.StartsWith("{\"end\"", StringComparison.Ordinal))
            {
                record.End = Parse(line, ReadEnd);
                continue;
            }
            var e = Parse(line, ReadEvent);
            // Equal times pass, since several events may come in the same millisecond; a step back
            // in time is refused.
            if (e.At < at) throw Fail($"time {e.At} ms comes after {at} ms");
            at = e.At;
            // The counter moves on inside the comparison, and just for settled events because the
            // kind is tested first. After actions 1 and 2, an event numbered 4 raises it to 3 and
            // is refused with "settled action 4 where 3 was due".
            if (e.Kind == MatchEvent.Kinds.Settled && e.Number != ++settled) throw Fail($"settled action {e.Number} where {settled} was due");
            record.Events.Add(e);
        }
        // Without this check, a file cut off exactly between two lines would pass as a shorter
        // match.
        if (record.End == null) throw new MatchRecordException($"the record stops after line {count} without its end line (it is cut short)");
        return record;
    }

    /// <summary>
    /// Opens one line and runs the given reader on its root. The document is disposed on return, so
    /// the reader must copy out plain values and keep no JsonElement in its result.
    /// </summary>
    private T Parse<T>(string line, Func<JsonElement, T> read)
    {
        if (line.Length > MaxLineLength) throw Fail($"the line is longer than {MaxLineLength} characters");
        JsonDocument document;
        try { document = JsonDocument.Parse(line); }
        catch (JsonException) { throw Fail("the line is not JSON"); }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw Fail("the line is not a JSON object");
            return read(document.RootElement);
        }
    }

    private MatchRecordHeader ReadHeader(JsonElement o)
    {
        // Format and version are tested before the other members, so a foreign file or another
        // version is named as such instead of failing on some missing member. These refusals carry
        // no line number.
        if (!o.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != MatchRecord.FormatName)
            throw new MatchRecordException("this is not a match record of this game");
        var version = Int(o, "version", 1, int.MaxValue);
        if (version != MatchRecord.FormatVersion)
            throw new MatchRecordException($"the record has format version {version}; this build reads version {MatchRecord.FormatVersion}");
        var room = new Dictionary<string, RoomValue>(StringComparer.Ordinal);
        foreach (var p in Need(o, "room", JsonValueKind.Object).EnumerateObject())
        {
            if (!IsPlayerKey(p.Name)) throw Fail($"\"room\" has the key \"{p.Name}\", which is no player's value");
            // When a key stands twice in the object, the later value replaces the earlier one.
            room[p.Name] = Value(p.Value, $"room value \"{p.Name}\"");
        }
        // Serves as a check: the set-up it returns is tested for null and dropped, and the header
        // keeps the raw values. It reads them as the master whatever the "master" member says.
        if (MatchSetup.TryRead(room, isMaster: true, _ => true, out var problem) == null) throw Fail($"the players' values are unusable: {problem}");
        var players = Int(o, "players", 1, 2);
        var started = Text(o, "started", 40);
        // The writer's round-trip form ends in "Z" and parses as UTC, which ToUniversalTime leaves
        // unchanged. A time with an offset is converted, and one with no zone is taken as this
        // machine's local time.
        if (!DateTime.TryParse(started, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var startedUtc))
            throw Fail($"\"started\" is no date: \"{started}\"");
        return new MatchRecordHeader
        {
            Build = Text(o, "build", 64),
            StartedUtc = startedUtc.ToUniversalTime(),
            Players = players,
            IsMaster = Bool(o, "master"),
            ComputerSeat = Bool(o, "computerSeat"),
            Seed = Int(o, "seed", int.MinValue, int.MaxValue),
            Draws = Long(o, "draws"),
            SkillCost = Ints(Need(o, "skillCost", JsonValueKind.Array), "\"skillCost\"", MaxKnights, 0, 1000),
            DefaultPower = Int(o, "defaultPower", 0, 1000),
            Room = room,
            Account = o.TryGetProperty("account", out _) ? Text(o, "account", 128) : null,
            RoomName = o.TryGetProperty("roomName", out _) ? Text(o, "roomName", 128) : null,
        };
    }

    /// <summary>
    /// The kind of an event is told by which key is present, tested in the order below; the first
    /// match wins. "t" is common to all kinds.
    /// </summary>
    private MatchEvent ReadEvent(JsonElement o)
    {
        var at = Int(o, "t", 0, int.MaxValue);
        if (o.TryGetProperty("in", out _)) return ReadInput(o, at);
        if (o.TryGetProperty("msg", out _))
        {
            // The writer leaves out "a" when there are no arguments and "own" when it is false, so
            // absence is a valid value for both.
            var args = o.TryGetProperty("a", out var a) ? Values(a) : [];
            var own = o.TryGetProperty("own", out _) && Bool(o, "own");
            return new MatchEvent { At = at, Kind = MatchEvent.Kinds.Message, Method = Text(o, "msg", 32), Own = own, Args = args };
        }
        if (o.TryGetProperty("n", out _))
            return new MatchEvent { At = at, Kind = MatchEvent.Kinds.Settled, Number = Int(o, "n", 1, int.MaxValue), Hash = Hash(o) };
        if (o.TryGetProperty("open", out var board))
        {
            // Ints refuses a list that is too long but accepts a short one, hence the exact count
            // on the next line. Both bounds, -1 and BlockColours, are allowed values.
            var cells = Ints(board, "\"open\"", BoardSize.CellCount, -1, BoardSize.BlockColours);
            if (cells.Length != BoardSize.CellCount) throw Fail($"the first board has {cells.Length} cells, not {BoardSize.CellCount}");
            return new MatchEvent { At = at, Kind = MatchEvent.Kinds.Opened, Board = cells, Hash = Hash(o) };
        }
        // For "left" and "back" the key's presence is enough; its value is not looked at.
        if (o.TryGetProperty("left", out _)) return new MatchEvent { At = at, Kind = MatchEvent.Kinds.Left };
        if (o.TryGetProperty("back", out _)) return new MatchEvent { At = at, Kind = MatchEvent.Kinds.Back };
        if (o.TryGetProperty("link", out var link))
            return new MatchEvent { At = at, Kind = MatchEvent.Kinds.Link, Connected = Bool(link, "connected"), Ready = Bool(link, "ready") };
        throw Fail("the line is no event this build knows");
    }

    private MatchEvent ReadInput(JsonElement o, int at)
    {
        var name = Text(o, "in", 8);
        // Names are compared through the codec's InputName, so reading follows writing. The cast
        // to a nullable kind makes "not found" null; without it FirstOrDefault would give the
        // enum's zero value and an unknown name would pass.
        var kind = Enum.GetValues<MatchInput.Kinds>().Where(k => MatchRecordCodec.InputName(k) == name).Cast<MatchInput.Kinds?>().FirstOrDefault()
                   ?? throw Fail($"\"{name}\" is no kind of input");
        var byComputer = o.TryGetProperty("cpu", out _) && Bool(o, "cpu");
        // Members a kind does not use stay 0 and are not looked for.
        int x = 0, y = 0, dx = 0, dy = 0;
        if (kind is MatchInput.Kinds.Swap or MatchInput.Kinds.Pick)
        {
            x = Int(o, "x", 0, BoardSize.Columns - 1);
            y = Int(o, "y", 0, BoardSize.Rows - 1);
        }
        if (kind == MatchInput.Kinds.Swap)
        {
            dx = Int(o, "dx", -1, 1);
            dy = Int(o, "dy", -1, 1);
            // Exactly one of the two must be 1 or -1: (0, -1) sums to 1 and passes, while (0, 0)
            // gives 0 and (1, 1) gives 2.
            if (Math.Abs(dx) + Math.Abs(dy) != 1) throw Fail($"the swap's direction ({dx}, {dy}) is not one step");
            // The start cell is already on the board, but its neighbour may not be: x 0 with dx -1
            // gives -1 and is refused.
            if (x + dx is < 0 or >= BoardSize.Columns || y + dy is < 0 or >= BoardSize.Rows)
                throw Fail($"the swap of ({x}, {y}) toward ({dx}, {dy}) leaves the board");
        }
        return new MatchEvent { At = at, Kind = MatchEvent.Kinds.Input, Input = new MatchInput(kind, byComputer, x, y, dx, dy) };
    }

    private MatchRecordEnd ReadEnd(JsonElement o)
    {
        var name = Text(o, "end", 16);
        // Same lookup as in ReadInput: the nullable cast keeps an unknown name from becoming the
        // first outcome.
        var outcome = Enum.GetValues<MatchRecordEnd.Outcomes>().Where(k => MatchRecordCodec.OutcomeName(k) == name)
                          .Cast<MatchRecordEnd.Outcomes?>().FirstOrDefault() ?? throw Fail($"\"{name}\" is no end of a match");
        var keys = new List<int[]>();
        foreach (var pair in Need(o, "keys", JsonValueKind.Array).EnumerateArray())
        {
            var entry = Ints(pair, "a key entry", 2, int.MinValue, int.MaxValue);
            // Ints has refused entries longer than two numbers, so this catches shorter ones. The
            // count is tested before adding, which lets at most MaxListLength pairs in.
            if (entry.Length != 2 || keys.Count >= MatchRecordCodec.MaxListLength) throw Fail("the keys are not kind and count pairs");
            keys.Add(entry);
        }
        var seconds = Need(o, "seconds", JsonValueKind.Number).GetDouble();
        if (seconds is < 0 or > 24 * 3600 || double.IsNaN(seconds)) throw Fail($"the match's length {seconds} s is out of range");
        return new MatchRecordEnd
        {
            Outcome = outcome,
            At = Int(o, "t", 0, int.MaxValue),
            Seconds = seconds,
            Rating = Int(o, "rating", int.MinValue, int.MaxValue),
            Gold = Int(o, "gold", int.MinValue, int.MaxValue),
            PassChip = Int(o, "chips", int.MinValue, int.MaxValue),
            Keys = keys,
        };
    }

    private RoomValue[] Values(JsonElement array)
    {
        if (array.ValueKind != JsonValueKind.Array) throw Fail("a message's arguments are not a list");
        if (array.GetArrayLength() > 8) throw Fail("a message has more than 8 arguments");
        return array.EnumerateArray().Select(v => Value(v, "a message's argument")).ToArray();
    }

    /// <summary>
    /// Reads what the codec's WriteValue writes. A bare number must be a whole 32-bit one; a float
    /// comes as an object, so 5 is read as an Int and {"f": 5} as a Float, while a bare 5.5 falls
    /// through to the refusal.
    /// </summary>
    private RoomValue Value(JsonElement v, string what) => v.ValueKind switch
    {
        JsonValueKind.Number when v.TryGetInt32(out var i) => RoomValue.Of(i),
        JsonValueKind.String => RoomValue.Of(v.GetString()!.Length <= 64 ? v.GetString()! : throw Fail($"{what} is longer than 64 characters")),
        JsonValueKind.True or JsonValueKind.False => RoomValue.Of(v.GetBoolean()),
        JsonValueKind.Array => RoomValue.Of(Ints(v, what, MatchRecordCodec.MaxListLength, int.MinValue, int.MaxValue)),
        JsonValueKind.Object when v.TryGetProperty("f", out var f) && f.ValueKind == JsonValueKind.Number => RoomValue.Of(f.GetSingle()),
        _ => throw Fail($"{what} is of no kind a room carries"),
    };

    /// <summary>
    /// Both min and max are allowed values, and an empty list passes; a caller that needs an exact
    /// length checks it afterwards.
    /// </summary>
    private int[] Ints(JsonElement array, string what, int maxLength, int min, int max)
    {
        if (array.ValueKind != JsonValueKind.Array) throw Fail($"{what} is not a list");
        if (array.GetArrayLength() > maxLength) throw Fail($"{what} has more than {maxLength} entries");
        var values = new int[array.GetArrayLength()];
        var i = 0;
        foreach (var v in array.EnumerateArray())
        {
            // The kind is tested first because TryGetInt32 throws on an element that is not a
            // number.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n) || n < min || n > max)
                throw Fail($"{what} has the entry {v.GetRawText()}, which is no whole number in {min}..{max}");
            values[i++] = n;
        }
        return values;
    }

    /// <summary>
    /// Expects the full 16 hex digits HashText writes, leading zeros included: 255 is
    /// "00000000000000ff", and "ff" is refused although it would parse.
    /// </summary>
    private ulong Hash(JsonElement o)
    {
        var text = Text(o, "hash", 16);
        if (text.Length != 16 || !ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hash))
            throw Fail($"\"{text}\" is no state hash");
        return hash;
    }

    /// <summary>
    /// A member that holds JSON null is present but of the wrong kind, so it is refused too; Text
    /// relies on this when it takes GetString as not null.
    /// </summary>
    private JsonElement Need(JsonElement o, string name, JsonValueKind kind)
    {
        if (!o.TryGetProperty(name, out var v)) throw Fail($"\"{name}\" is missing");
        if (v.ValueKind != kind) throw Fail($"\"{name}\" is not of kind {kind.ToString().ToLowerInvariant()}");
        return v;
    }

    /// <summary>
    /// Both bounds are allowed values. A number written with a fraction, even 5.0, is refused.
    /// </summary>
    private int Int(JsonElement o, string name, int min, int max)
    {
        var v = Need(o, name, JsonValueKind.Number);
        if (!v.TryGetInt32(out var n) || n < min || n > max) throw Fail($"\"{name}\" is {v.GetRawText()}, not a whole number in {min}..{max}");
        return n;
    }

    private long Long(JsonElement o, string name)
    {
        var v = Need(o, name, JsonValueKind.Number);
        if (!v.TryGetInt64(out var n) || n < 0) throw Fail($"\"{name}\" is {v.GetRawText()}, not a whole number of at least 0");
        return n;
    }

    /// <summary>
    /// Does its own lookup instead of calling Need, because true and false are two separate JSON
    /// kinds and Need compares with one.
    /// </summary>
    private bool Bool(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) throw Fail($"\"{name}\" is missing");
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail($"\"{name}\" is not true or false");
        return v.GetBoolean();
    }

    private string Text(JsonElement o, string name, int maxLength)
    {
        var text = Need(o, name, JsonValueKind.String).GetString()!;
        if (text.Length > maxLength) throw Fail($"\"{name}\" is longer than {maxLength} characters");
        return text;
    }

    /// <summary>
    /// The prefixes are case-sensitive, and a bare "M_" or "G_" passes.
    /// </summary>
    private static bool IsPlayerKey(string key) =>
        key.Length <= 32 && (key.StartsWith("M_", StringComparison.Ordinal) || key.StartsWith("G_", StringComparison.Ordinal));

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// a ?? or a switch arm and the compiler knows the path ends there.
    /// </summary>
    private MatchRecordException Fail(string what) => new($"line {_line}: {what}");
}
