using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Backend.Rooms;

/// <summary>
/// Every room of the service and its rules: random joins by lobby property and size, unique names,
/// merged property updates, the master client and its hand-over, remote calls to all, the others or the
/// master, and the master's scene changes; a member writes only its own side's properties (<see cref="RoomSides"/>).
/// Rooms are found through <see cref="RoomIndex{TValue}"/>, never by walking them all.
/// Two kinds of lock, always taken in this order: the lobby's, for whatever the index or a room's membership
/// depends on (create, join, leave, disconnect, lobby-visible state and properties), and each room's own, held
/// for every change of that room and while its events are handed to the members' sinks. So the busy calls
/// (a match's messages) of different rooms never wait for each other, each room's operations are atomic, and
/// each member sees its room's changes in the one order they were made.
/// The value type is the transport's (the game's room values in process, the same over the network).
/// A member whose connection ends while its room plays a match (the master has moved the room to a scene) leaves
/// its seat kept for <see cref="SeatKept"/>: the others see it leave as always, and the same player may take the seat
/// back with <see cref="RoomSession{TValue}.Rejoin"/> until then, or until everyone else has left.
/// </summary>
public sealed class RoomRegistry<TValue> where TValue : IEquatable<TValue>
{
    private readonly object _lobby = new();
    private readonly RoomIndex<TValue> _rooms;
    private readonly TimeProvider _time;
    private long _lastSession;

    /// <summary>Why a session ended when a newer connection of its player took its seat back.</summary>
    public const string ReplacedReason = "RejoinedElsewhere";

    /// <summary>How long a seat left mid-match is kept by default.</summary>
    public static readonly TimeSpan DefaultSeatKept = TimeSpan.FromSeconds(60);

    /// <param name="watch">
    /// Told of each change of a room that a join depends on, with the room as it now is (null: it is gone), in the order
    /// the changes are made; called under the room's lock, so it only takes note (a shared lobby mirrors rooms so).
    /// </param>
    /// <param name="seatKept">How long a seat left mid-match waits for its player (<see cref="DefaultSeatKept"/>); zero keeps none.</param>
    /// <param name="time">The clock of the seats' time-to-live (the system's when null).</param>
    public RoomRegistry(Action<string, RoomSnapshot<TValue>?>? watch = null, TimeSpan? seatKept = null, TimeProvider? time = null)
    {
        _rooms = new RoomIndex<TValue>(watch);
        SeatKept = seatKept ?? DefaultSeatKept;
        if (SeatKept < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(seatKept));
        _time = time ?? TimeProvider.System;
    }

    public TimeSpan SeatKept { get; }

    /// <param name="owner">The player the session belongs to; a session without one keeps no seat.</param>
    public RoomSession<TValue> Connect(IRoomMemberSink<TValue> sink, string? owner = null)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var session = new RoomSession<TValue>(this, Interlocked.Increment(ref _lastSession), sink, owner);
        sink.Connected(); // nobody else knows the session yet
        return session;
    }

    public int RoomCount
    {
        get { lock (_lobby) return _rooms.Count; }
    }

    /// <summary>The room of that name as a newcomer would see it, or null.</summary>
    public RoomSnapshot<TValue>? FindRoom(string name)
    {
        lock (_lobby)
        {
            if (_rooms.Find(name) is not { } room) return null;
            lock (room) return room.Snapshot();
        }
    }

    internal void JoinRandom(RoomSession<TValue> s, IReadOnlyDictionary<string, TValue> expected, int maxPlayers)
    {
        lock (_lobby)
        {
            var refusal = CanEnter(s);
            var room = refusal == null ? _rooms.FirstMatch(expected, maxPlayers) : null;
            if (room == null)
            {
                TellOutside(s, sink => sink.JoinRandomFailed(refusal ?? RoomFailure.NoMatchFound));
                return;
            }
            lock (room) Enter(s, room);
        }
    }

    /// <summary>
    /// Enters the room of that name if it can be joined (a seat the shared lobby held for this member); else, and for no
    /// name (the lobby had no seat), fails as a random join that found nothing.
    /// </summary>
    internal void JoinNamed(RoomSession<TValue> s, string? name)
    {
        lock (_lobby)
        {
            var refusal = CanEnter(s);
            var room = refusal == null && name != null ? _rooms.Find(name) : null;
            if (room == null || !room.CanBeJoined)
            {
                TellOutside(s, sink => sink.JoinRandomFailed(refusal ?? RoomFailure.NoMatchFound));
                return;
            }
            lock (room) Enter(s, room);
        }
    }

    internal void Rejoin(RoomSession<TValue> s, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_lobby)
        {
            var refusal = CanEnter(s) ?? (s.Owner == null ? RoomFailure.NoKeptSeat : null);
            var room = refusal == null ? _rooms.Find(name) : null;
            if (refusal == null && room == null) refusal = RoomFailure.RoomGone;
            if (refusal != null || room == null)
            {
                TellOutside(s, sink => sink.RejoinFailed(refusal ?? RoomFailure.RoomGone));
                return;
            }
            lock (room)
            {
                // The player's old connection may be dead before the service has seen it end: this one replaces it.
                if (room.Members.FirstOrDefault(m => m != s && m.Owner == s.Owner) is { } stale) Disconnect(stale, ReplacedReason);
                refusal = room.TakeKeptSeat(s.Owner!, _time.GetUtcNow(), out var actor);
                if (refusal != null) s.Sink.RejoinFailed(refusal.Value);
                else Enter(s, room, actor);
            }
        }
    }

    internal void Create(RoomSession<TValue> s, string name, RoomOptions<TValue> options)
    {
        lock (_lobby)
        {
            var refusal = CanEnter(s) ?? CanCreate(name, options);
            if (refusal != null)
            {
                TellOutside(s, sink => sink.CreateRoomFailed(refusal.Value));
                return;
            }
            var room = new Room<TValue>(name, options);
            lock (room)
            {
                _rooms.Add(room);
                Enter(s, room);
            }
        }
    }

    internal bool Leave(RoomSession<TValue> s)
    {
        lock (_lobby)
        {
            if (s.Room is not { } room) return false;
            lock (room)
            {
                Exit(s, room);
                s.Sink.LeftRoom();
            }
            return true;
        }
    }

    internal bool SetProperties(RoomSession<TValue> s, IReadOnlyDictionary<string, TValue> changes)
    {
        lock (_lobby) // lobby-listed values decide what a random join finds
        {
            if (s.Room is not { } room || changes.Count == 0) return false;
            lock (room)
            {
                if (RoomSides.Refusal(room.Properties, changes, s.ActorNumber == room.MasterActor) != null) return false;
                room.Merge(changes);
                _rooms.Update(room);
                var copy = new Dictionary<string, TValue>(changes, StringComparer.Ordinal);
                foreach (var m in room.Members) m.Sink.PropertiesChanged(copy);
                return true;
            }
        }
    }

    internal bool SetRoomState(RoomSession<TValue> s, bool? isVisible, bool? isOpen, int? maxPlayers)
    {
        lock (_lobby)
        {
            if (s.Room is not { } room) return false;
            lock (room)
            {
                // a guest reopening a room its master closed would let a third player into a match
                if (s.ActorNumber != room.MasterActor) return false;
                if (maxPlayers is { } max && (max < 1 || max < room.Members.Count)) return false;
                room.IsVisible = isVisible ?? room.IsVisible;
                room.IsOpen = isOpen ?? room.IsOpen;
                room.MaxPlayers = maxPlayers ?? room.MaxPlayers;
                _rooms.Update(room);
                foreach (var m in room.Members) m.Sink.RoomStateChanged(room.IsVisible, room.IsOpen, room.MaxPlayers);
                return true;
            }
        }
    }

    internal bool SetMasterClient(RoomSession<TValue> s, int actor)
    {
        if (LockRoomOf(s) is not { } room) return false;
        try
        {
            if (room.MasterActor != s.ActorNumber || !room.HasActor(actor)) return false;
            if (actor == room.MasterActor) return true;
            room.SetMaster(actor);
            foreach (var m in room.Members) m.Sink.MasterClientSwitched(actor);
            return true;
        }
        finally { Monitor.Exit(room); }
    }

    internal bool Send(RoomSession<TValue> s, CallTarget target, int viewId, string method, IReadOnlyList<TValue> args)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (target is not (CallTarget.All or CallTarget.Others or CallTarget.MasterClient)) throw new ArgumentOutOfRangeException(nameof(target));
        var copy = args.ToArray(); // before the lock: the caller's list is not the room's business
        if (LockRoomOf(s) is not { } room) return false;
        try
        {
            foreach (var m in room.Members)
            {
                var receives = target switch
                {
                    CallTarget.All => true,
                    CallTarget.Others => m != s,
                    _ => m.ActorNumber == room.MasterActor,
                };
                if (receives) m.Sink.CallReceived(s.ActorNumber, viewId, method, copy);
            }
            return true;
        }
        finally { Monitor.Exit(room); }
    }

    internal bool LoadScene(RoomSession<TValue> s, string scene)
    {
        ArgumentException.ThrowIfNullOrEmpty(scene);
        if (LockRoomOf(s) is not { } room) return false;
        try
        {
            if (room.MasterActor != s.ActorNumber) return false;
            room.Scene = scene;
            foreach (var m in room.Members)
                if (m != s) m.Sink.SceneLoadRequested(scene);
            return true;
        }
        finally { Monitor.Exit(room); }
    }

    internal void Disconnect(RoomSession<TValue> s, string reason)
    {
        lock (_lobby)
        {
            if (!s.Connected) return;
            if (s.Room is { } room)
                lock (room)
                {
                    KeepSeat(s, room);
                    Exit(s, room);
                }
            s.Connected = false;
            s.Sink.Disconnected(reason);
        }
    }

    /// <summary>
    /// Takes the lock of the room <paramref name="s"/> sits in and returns that room, or null outside a room.
    /// Membership changes only under the lobby's lock and the room's, so once the room is locked and still the
    /// session's, it stays so until released; a session that moved meanwhile is looked at again.
    /// </summary>
    private static Room<TValue>? LockRoomOf(RoomSession<TValue> s)
    {
        while (s.Room is { } room)
        {
            Monitor.Enter(room);
            if (s.Room == room) return room;
            Monitor.Exit(room);
        }
        return null;
    }

    /// <summary>
    /// An answer to a session that may sit in a room (a refused join): given under that room's lock, so it never
    /// overlaps the room's own events to the same sink. Called under the lobby's lock, so the room cannot change.
    /// </summary>
    private static void TellOutside(RoomSession<TValue> s, Action<IRoomMemberSink<TValue>> tell)
    {
        if (s.Room is not { } room)
        {
            tell(s.Sink);
            return;
        }
        lock (room) tell(s.Sink);
    }

    private RoomFailure? CanEnter(RoomSession<TValue> s) =>
        !s.Connected ? RoomFailure.NotConnected : s.Room != null ? RoomFailure.AlreadyInRoom : null;

    private RoomFailure? CanCreate(string name, RoomOptions<TValue> options) =>
        string.IsNullOrWhiteSpace(name) ? RoomFailure.InvalidName
        : options.MaxPlayers < 1 ? RoomFailure.InvalidMaxPlayers
        : _rooms.Find(name) != null ? RoomFailure.NameInUse
        : null;

    /// <summary>
    /// A connection that ends while its room plays a match with others in it leaves its seat kept for its player;
    /// under the lobby's lock and the room's.
    /// </summary>
    private void KeepSeat(RoomSession<TValue> s, Room<TValue> room)
    {
        var now = _time.GetUtcNow();
        room.DropExpiredSeats(now);
        if (SeatKept <= TimeSpan.Zero || s.Owner == null || room.Scene == null || room.Members.Count < 2) return;
        room.Keep(s.ActorNumber, s.Owner, now + SeatKept);
    }

    /// <summary>Seats a member (in its kept seat, when it takes one back); under the lobby's lock and the room's.</summary>
    private void Enter(RoomSession<TValue> s, Room<TValue> room, int? keptActor = null)
    {
        var others = room.Members.ToArray();
        s.ActorNumber = room.Add(s, keptActor);
        s.Room = room;
        _rooms.Update(room);
        s.Sink.JoinedRoom(room.Snapshot(), s.ActorNumber);
        foreach (var m in others) m.Sink.PlayerEntered(s.ActorNumber);
    }

    /// <summary>Takes a member out; the others see it leave and, when it was the master, who took over. Under the lobby's lock and the room's.</summary>
    private void Exit(RoomSession<TValue> s, Room<TValue> room)
    {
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
