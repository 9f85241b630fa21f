namespace VaultKnights.Backend.Rooms;

/// <summary>
/// Who may write which room property: the keys of a match's two sides belong to their players. "M_" keys
/// and the two block colours ("M_Elem", "G_Elem", drawn by the master) are the master's; every other "G_" key
/// is the guest's; keys of neither side (the creator's "arena") only the master writes. One exception lets
/// the master hand its role over: an update that only swaps the current values of "M_"/"G_" pairs moves
/// nothing new into the room.
/// </summary>
public static class RoomSides
{
    public const string MasterPrefix = "M_";
    public const string GuestPrefix = "G_";

    private static readonly HashSet<string> MasterDraws = new(StringComparer.Ordinal) { "M_Elem", "G_Elem" };

    /// <returns>Null when the writer may make the update, else the first key it may not write.</returns>
    public static string? Refusal<TValue>(IReadOnlyDictionary<string, TValue> current, IReadOnlyDictionary<string, TValue> changes, bool byMaster)
        where TValue : IEquatable<TValue>
    {
        if (byMaster && IsSwap(current, changes)) return null;
        foreach (var key in changes.Keys)
            if (IsMasters(key) != byMaster)
                return $"\"{key}\" belongs to the {(byMaster ? "guest" : "master")}";
        return null;
    }

    private static bool IsMasters(string key) => MasterDraws.Contains(key) || !key.StartsWith(GuestPrefix, StringComparison.Ordinal);

    /// <summary>Each changed key is one half of a pair whose other half changes too, and each takes the other's current value.</summary>
    private static bool IsSwap<TValue>(IReadOnlyDictionary<string, TValue> current, IReadOnlyDictionary<string, TValue> changes)
        where TValue : IEquatable<TValue>
    {
        foreach (var (key, value) in changes)
        {
            var pair = Pair(key);
            if (pair == null || MasterDraws.Contains(key)) return false;
            if (!changes.ContainsKey(pair) || !current.TryGetValue(pair, out var other) || !other.Equals(value)) return false;
        }
        return changes.Count > 0;
    }

    private static string? Pair(string key) =>
        key.StartsWith(MasterPrefix, StringComparison.Ordinal) ? GuestPrefix + key[MasterPrefix.Length..]
        : key.StartsWith(GuestPrefix, StringComparison.Ordinal) ? MasterPrefix + key[GuestPrefix.Length..]
        : null;
}
