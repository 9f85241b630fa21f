using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Backend.Rooms;

/// <summary>
/// The registry's rooms by name, and the rooms a random join may enter (visible, open, not full) by each
/// lobby property's current value, each in creation order: a join looks only at the rooms holding the
/// arena it asks for, and a full or closed room costs nothing. The registry calls <see cref="Update"/>
/// after every change to a room's members, state or properties, under its lock.
/// </summary>
internal sealed class RoomIndex<TValue> where TValue : IEquatable<TValue>
{
    private static readonly IComparer<Room<TValue>> ByAge = Comparer<Room<TValue>>.Create((a, b) => a.Order.CompareTo(b.Order));

    private readonly Dictionary<string, Room<TValue>> _byName = new(StringComparer.Ordinal);
    private readonly SortedSet<Room<TValue>> _joinable = new(ByAge);
    private readonly Dictionary<(string Key, TValue Value), SortedSet<Room<TValue>>> _byLobbyValue = new();
    private readonly Action<string, RoomSnapshot<TValue>?>? _watch;
    private long _nextOrder;

    public RoomIndex(Action<string, RoomSnapshot<TValue>?>? watch = null) => _watch = watch;

    public int Count => _byName.Count;

    public Room<TValue>? Find(string name) => _byName.GetValueOrDefault(name);

    public void Add(Room<TValue> room)
    {
        room.Order = _nextOrder++;
        _byName.Add(room.Name, room);
        Update(room);
    }

    public void Remove(Room<TValue> room)
    {
        Unlist(room);
        _byName.Remove(room.Name);
        _watch?.Invoke(room.Name, null);
    }

    public void Update(Room<TValue> room)
    {
        Unlist(room);
        _watch?.Invoke(room.Name, room.Snapshot());
        if (!room.IsVisible || !room.CanBeJoined) return;
        _joinable.Add(room);
        room.Listed = room.LobbyPairs().ToArray();
        foreach (var pair in room.Listed)
        {
            if (!_byLobbyValue.TryGetValue(pair, out var rooms)) _byLobbyValue[pair] = rooms = new SortedSet<Room<TValue>>(ByAge);
            rooms.Add(room);
        }
    }

    /// <summary>The oldest room a random join with these lobby values and size enters, or null.</summary>
    public Room<TValue>? FirstMatch(IReadOnlyDictionary<string, TValue> expected, int maxPlayers)
    {
        var candidates = _joinable;
        foreach (var (key, value) in expected)
        {
            if (!_byLobbyValue.TryGetValue((key, value), out var rooms)) return null;
            if (rooms.Count < candidates.Count) candidates = rooms;
        }
        return candidates.FirstOrDefault(r => r.Matches(expected, maxPlayers));
    }

    private void Unlist(Room<TValue> room)
    {
        _joinable.Remove(room);
        foreach (var pair in room.Listed)
        {
            var rooms = _byLobbyValue[pair];
            rooms.Remove(room);
            if (rooms.Count == 0) _byLobbyValue.Remove(pair);
        }
        room.Listed = [];
    }
}
