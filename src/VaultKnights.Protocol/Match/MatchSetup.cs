using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Protocol.Match;

/// <summary>
/// Both players' set-up read from the room's properties, each value with its kind and range: the values a
/// match may be played and staked on. A room whose values are missing, of the wrong kind or out of range
/// (a peer may write anything under its own keys) gives no set-up, only the reason.
/// </summary>
public sealed record MatchSetup(MatchSetup.Side Master, MatchSetup.Side Guest)
{
    public const int MaxKnightLevel = Progression.MaxLevel;
    public static int MaxSafeLevel => Progression.SafeLevelHP.Count;
    public const int MaxNameLength = 20;
    public const int MaxItemNameLength = 32;

    /// <summary>One player's values; <see cref="Item"/> is the item's name, an unknown one plays as none.</summary>
    public sealed record Side(string Name, int Knight, int KnightLV, int Level, string Item, int Rating, int Elem);

    /// <param name="properties">The room's values.</param>
    /// <param name="ownsKnight">Whether the local player owns a knight: its own side must play one it has.</param>
    /// <param name="isMaster">This device is the room's master, so the "M_" side is its own.</param>
    /// <param name="problem">Why the values cannot start a match, when they cannot.</param>
    public static MatchSetup? TryRead(IReadOnlyDictionary<string, RoomValue> properties, bool isMaster, Func<int, bool> ownsKnight, out string problem)
    {
        var reader = new Reader(properties);
        var master = reader.Side(master: true);
        var guest = reader.Side(master: false);
        problem = reader.Problem ?? "";
        if (master == null || guest == null) return null;
        var own = isMaster ? master : guest;
        if (!ownsKnight(own.Knight)) problem = $"the own knight {own.Knight} is not in the profile";
        else if (master.Elem == guest.Elem) problem = $"both knights have block colour {master.Elem}";
        return problem.Length == 0 ? new MatchSetup(master, guest) : null;
    }

    /// <summary>The values as plain room properties, the form the match reads.</summary>
    public IReadOnlyDictionary<string, object?> ToProperties()
    {
        var properties = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (side, isMaster) in new[] { (Master, true), (Guest, false) })
        {
            string Key(string field) => RoomKey.For(field, isMaster);
            properties[Key(RoomKey.Name)] = side.Name;
            properties[Key(RoomKey.Knight)] = side.Knight;
            properties[Key(RoomKey.KnightLV)] = side.KnightLV;
            properties[Key(RoomKey.Level)] = side.Level;
            properties[Key(RoomKey.Item)] = side.Item;
            properties[Key(RoomKey.Rating)] = side.Rating;
            properties[Key(RoomKey.Elem)] = side.Elem;
        }
        return properties;
    }

    /// <summary>Reads values one by one and keeps the first problem met.</summary>
    private sealed class Reader(IReadOnlyDictionary<string, RoomValue> properties)
    {
        public string? Problem { get; private set; }

        public Side? Side(bool master)
        {
            string Key(string field) => RoomKey.For(field, master);
            var side = new Side(
                Text(Key(RoomKey.Name), 1, MaxNameLength),
                Int(Key(RoomKey.Knight), 0, Progression.KnightCount - 1),
                Int(Key(RoomKey.KnightLV), 1, MaxKnightLevel),
                Int(Key(RoomKey.Level), 1, MaxSafeLevel),
                Text(Key(RoomKey.Item), 1, MaxItemNameLength),
                Int(Key(RoomKey.Rating), 0, int.MaxValue),
                Int(Key(RoomKey.Elem), 0, BoardSize.BlockColours - 1));
            return Problem == null ? side : null;
        }

        private int Int(string key, int min, int max)
        {
            if (Value(key, RoomValueKind.Int) is not { } value) return 0;
            if (value.Int < min || value.Int > max) Fail($"\"{key}\" is {value.Int}, outside {min}..{(max == int.MaxValue ? "" : max)}");
            return value.Int;
        }

        private string Text(string key, int minLength, int maxLength)
        {
            if (Value(key, RoomValueKind.String) is not { } value) return "";
            var text = value.Text!;
            if (text.Length < minLength || text.Length > maxLength) Fail($"\"{key}\" has {text.Length} characters, outside {minLength}..{maxLength}");
            return text;
        }

        private RoomValue? Value(string key, RoomValueKind kind)
        {
            if (!properties.TryGetValue(key, out var value)) Fail($"the room has no \"{key}\"");
            else if (value.Kind != kind) Fail($"\"{key}\" is of kind {value.Kind}, not {kind}");
            else return value;
            return null;
        }

        private void Fail(string problem) => Problem ??= problem;
    }
}
