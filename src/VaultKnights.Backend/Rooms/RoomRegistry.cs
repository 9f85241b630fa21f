namespace VaultKnights.Backend.Rooms;

/// <summary>
/// Every room of the service and its rules: random joins by lobby property and size, unique names,
/// merged property updates, the master client and its hand-over, remote calls to all, the others or the
/// master, and the master's scene changes; a member writes only its own side's properties (<see cref="RoomSides"/>).
/// Rooms are found through <see cref="RoomIndex{TValue}"/>, never by walking them all. One lock guards it all, and every event is handed to the members' sinks while it is held, so each member
/// sees changes in the one order the registry made them.
/// The value type is the transport's (the game's room values in process, the same over the network).
/// </summary>
public sealed class RoomRegistry<TValue> where TValue : IEquatable<TValue>
{
    private readonly object _gate = new();
    private readonly RoomIndex<TValue> _rooms = new();
    private long _nextSession = 1;

    public RoomSession<TValue> Connect(IRoomMemberSink<TValue> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            var session = new RoomSession<TValue>(this, _nextSession++, sink);
            sink.Connected();
            return session;
        }
    }

    public int RoomCount => Read(() => _rooms.Count);

    /// <summary>The room of that name as a newcomer would see it, or null.</summary>
    public RoomSnapshot<TValue>? FindRoom(string name) => Read(() => Find(name)?.Snapshot());

    internal T Read<T>(Func<T> read)
    {
        lock (_gate) return read();
    }

    internal void JoinRandom(RoomSession<TValue> s, IReadOnlyDictionary<string, TValue> expected, int maxPlayers)
    {
        lock (_gate)
        {
            var refusal = CanEnter(s);
            var room = refusal == null ? _rooms.FirstMatch(expected, maxPlayers) : null;
            if (room == null)
            {
                s.Sink.JoinRandomFailed(refusal ?? RoomFailure.NoMatchFound);
                return;
            }
            Enter(s, room);
        }
    }

    internal void Create(RoomSession<TValue> s, string name, RoomOptions<TValue> options)
    {
        lock (_gate)
        {
            var refusal = CanEnter(s) ?? CanCreate(name, options);
            if (refusal != null)
            {
                s.Sink.CreateRoomFailed(refusal.Value);
                return;
            }
            var room = new Room<TValue>(name, options);
            _rooms.Add(room);
            Enter(s, room);
        }
    }

    internal bool Leave(RoomSession<TValue> s)
    {
        lock (_gate)
        {
            if (s.Room == null) return false;
            Exit(s);
            s.Sink.LeftRoom();
            return true;
        }
    }

    internal bool SetProperties(RoomSession<TValue> s, IReadOnlyDictionary<string, TValue> changes)
    {
        lock (_gate)
        {
            if (s.Room is not { } room || changes.Count == 0) return false;
            if (RoomSides.Refusal(room.Properties, changes, s.ActorNumber == room.MasterActor) != null) return false;
            room.Merge(changes);
            _rooms.Update(room);
            var copy = new Dictionary<string, TValue>(changes, StringComparer.Ordinal);
            foreach (var m in room.Members) m.Sink.PropertiesChanged(copy);
            return true;
        }
    }

    internal bool SetRoomState(RoomSession<TValue> s, bool? isVisible, bool? isOpen, int? maxPlayers)
    {
        lock (_gate)
        {
            if (s.Room is not { } room) return false;
            if (maxPlayers is { } max && (max < 1 || max < room.Members.Count)) return false;
            room.IsVisible = isVisible ?? room.IsVisible;
            room.IsOpen = isOpen ?? room.IsOpen;
            room.MaxPlayers = maxPlayers ?? room.MaxPlayers;
            _rooms.Update(room);
            foreach (var m in room.Members) m.Sink.RoomStateChanged(room.IsVisible, room.IsOpen, room.MaxPlayers);
            return true;
        }
    }

    internal bool SetMasterClient(RoomSession<TValue> s, int actor)
    {
        lock (_gate)
        {
            if (s.Room is not { } room || room.MasterActor != s.ActorNumber || !room.HasActor(actor)) return false;
            if (actor == room.MasterActor) return true;
            room.SetMaster(actor);
            foreach (var m in room.Members) m.Sink.MasterClientSwitched(actor);
            return true;
        }
    }

    internal bool Send(RoomSession<TValue> s, CallTarget target, int viewId, string method, IReadOnlyList<TValue> args)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        lock (_gate)
        {
            if (s.Room is not { } room) return false;
            var copy = args.ToArray();
            foreach (var m in room.Members)
            {
                var receives = target switch
                {
                    CallTarget.All => true,
                    CallTarget.Others => m != s,
                    CallTarget.MasterClient => m.ActorNumber == room.MasterActor,
                    _ => throw new ArgumentOutOfRangeException(nameof(target)),
                };
                if (receives) m.Sink.CallReceived(s.ActorNumber, viewId, method, copy);
            }
            return true;
        }
    }

    internal bool LoadScene(RoomSession<TValue> s, string scene)
    {
        ArgumentException.ThrowIfNullOrEmpty(scene);
        lock (_gate)
        {
            if (s.Room is not { } room || room.MasterActor != s.ActorNumber) return false;
            room.Scene = scene;
            foreach (var m in room.Members)
                if (m != s) m.Sink.SceneLoadRequested(scene);
            return true;
        }
    }

    internal void Disconnect(RoomSession<TValue> s, string reason)
    {
        lock (_gate)
        {
            if (!s.Connected) return;
            if (s.Room != null) Exit(s);
            s.Connected = false;
            s.Sink.Disconnected(reason);
        }
    }

    private RoomFailure? CanEnter(RoomSession<TValue> s) =>
        !s.Connected ? RoomFailure.NotConnected : s.Room != null ? RoomFailure.AlreadyInRoom : null;

    private RoomFailure? CanCreate(string name, RoomOptions<TValue> options) =>
        string.IsNullOrWhiteSpace(name) ? RoomFailure.InvalidName
        : options.MaxPlayers < 1 ? RoomFailure.InvalidMaxPlayers
        : Find(name) != null ? RoomFailure.NameInUse
        : null;

    private Room<TValue>? Find(string name) => _rooms.Find(name);

    private void Enter(RoomSession<TValue> s, Room<TValue> room)
    {
        var others = room.Members.ToArray();
        s.ActorNumber = room.Add(s);
        s.Room = room;
        _rooms.Update(room);
        s.Sink.JoinedRoom(room.Snapshot(), s.ActorNumber);
        foreach (var m in others) m.Sink.PlayerEntered(s.ActorNumber);
    }

    /// <summary>Takes a member out; the others see it leave and, when it was the master, who took over.</summary>
    private void Exit(RoomSession<TValue> s)
    {
        var room = s.Room!;
        var actor = s.ActorNumber;
        var handedOver = room.Remove(s, out var newMaster);
        s.Room = null;
        s.ActorNumber = 0;
        foreach (var m in room.Members) m.Sink.PlayerLeft(actor);
        if (handedOver)
            foreach (var m in room.Members) m.Sink.MasterClientSwitched(newMaster);
        if (room.IsEmpty) _rooms.Remove(room);
        else _rooms.Update(room);
    }
}
