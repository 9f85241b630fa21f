using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Backend.Rooms;

/// <summary>One room's state. Only the registry touches it, always under this room's lock (the object itself).</summary>
internal sealed class Room<TValue> where TValue : IEquatable<TValue>
{
    private readonly Dictionary<string, TValue> _properties;
    private readonly List<string> _lobbyKeys;
    private readonly List<RoomSession<TValue>> _members = new();
    private readonly List<KeptSeat> _kept = new();
    private int _nextActor = 1;

    public Room(string name, RoomOptions<TValue> options)
    {
        Name = name;
        MaxPlayers = options.MaxPlayers;
        IsVisible = options.IsVisible;
        IsOpen = options.IsOpen;
        _properties = new Dictionary<string, TValue>(options.Properties, StringComparer.Ordinal);
        _lobbyKeys = options.LobbyKeys.Distinct(StringComparer.Ordinal).ToList();
    }

    public string Name { get; }
    public int MaxPlayers { get; set; }
    public bool IsVisible { get; set; }
    public bool IsOpen { get; set; }
    public int MasterActor { get; private set; }
    public string? Scene { get; set; }
    public IReadOnlyList<RoomSession<TValue>> Members => _members;
    public IReadOnlyDictionary<string, TValue> Properties => _properties;
    public bool IsEmpty => _members.Count == 0;

    /// <summary>Creation order, which a random join fills first; set by the index.</summary>
    public long Order { get; set; }

    /// <summary>The lobby values the index lists this room under.</summary>
    public (string Key, TValue Value)[] Listed { get; set; } = [];

    public IEnumerable<(string Key, TValue Value)> LobbyPairs()
    {
        foreach (var key in _lobbyKeys)
            if (_properties.TryGetValue(key, out var value)) yield return (key, value);
    }

    /// <summary>Seats kept for members whose connection ended mid-match: nobody else may take them.</summary>
    public bool CanBeJoined => IsOpen && _members.Count + _kept.Count < MaxPlayers;

    /// <summary>A random join only sees visible, joinable rooms and only their lobby-listed properties.</summary>
    public bool Matches(IReadOnlyDictionary<string, TValue> expected, int maxPlayers)
    {
        if (!IsVisible || !CanBeJoined) return false;
        if (maxPlayers != 0 && MaxPlayers != maxPlayers) return false;
        foreach (var (key, value) in expected)
        {
            if (!_lobbyKeys.Contains(key, StringComparer.Ordinal)) return false;
            if (!_properties.TryGetValue(key, out var own) || !own.Equals(value)) return false;
        }
        return true;
    }

    /// <summary>Seats a member and gives it the next actor number (or its kept one); the first member is the master.</summary>
    public int Add(RoomSession<TValue> member, int? keptActor = null)
    {
        var actor = keptActor ?? _nextActor++;
        _members.Add(member);
        if (MasterActor == 0) MasterActor = actor;
        return actor;
    }

    /// <summary>Removes a member; when it was the master, the longest-seated member left takes over (0 when none).</summary>
    public bool Remove(RoomSession<TValue> member, out int newMaster)
    {
        newMaster = 0;
        var wasMaster = member.ActorNumber == MasterActor;
        _members.Remove(member);
        if (!wasMaster) return false;
        MasterActor = _members.Count > 0 ? _members.Min(m => m.ActorNumber) : 0;
        newMaster = MasterActor;
        return _members.Count > 0;
    }

    /// <summary>Keeps the seat of <paramref name="actor"/> for its owner until <paramref name="until"/>.</summary>
    public void Keep(int actor, string owner, DateTimeOffset until) => _kept.Add(new KeptSeat(actor, owner, until));

    /// <summary>
    /// Takes the seat kept for <paramref name="owner"/> out of the room: its actor number, or why there is none to
    /// take. A seat whose time has passed is gone either way.
    /// </summary>
    public RoomFailure? TakeKeptSeat(string owner, DateTimeOffset now, out int actor)
    {
        actor = 0;
        var i = _kept.FindIndex(k => k.Owner == owner);
        if (i < 0) return RoomFailure.NoKeptSeat;
        var seat = _kept[i];
        _kept.RemoveAt(i);
        if (now > seat.Until) return RoomFailure.SeatExpired;
        actor = seat.Actor;
        return null;
    }

    /// <summary>Seats kept past their time are given up.</summary>
    public void DropExpiredSeats(DateTimeOffset now) => _kept.RemoveAll(k => now > k.Until);

    public bool HasActor(int actor) => _members.Any(m => m.ActorNumber == actor);

    public void SetMaster(int actor) => MasterActor = actor;

    public void Merge(IReadOnlyDictionary<string, TValue> changes)
    {
        foreach (var (key, value) in changes) _properties[key] = value;
    }

    private sealed record KeptSeat(int Actor, string Owner, DateTimeOffset Until);

    public RoomSnapshot<TValue> Snapshot() => new(
        Name, MaxPlayers, IsVisible, IsOpen,
        new Dictionary<string, TValue>(_properties, StringComparer.Ordinal),
        _lobbyKeys.ToArray(),
        _members.Select(m => m.ActorNumber).ToArray(),
        MasterActor,
        Scene);
}
