using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Backend.Rooms;

/// <summary>
/// One client's connection to the registry. Every operation takes the registry's locks, so sessions may
/// be used from any thread; results and changes reach the client through its sink, in order.
/// </summary>
public sealed class RoomSession<TValue> where TValue : IEquatable<TValue>
{
    private readonly RoomRegistry<TValue> _registry;

    internal RoomSession(RoomRegistry<TValue> registry, long id, IRoomMemberSink<TValue> sink, string? owner)
    {
        _registry = registry;
        Id = id;
        Sink = sink;
        Owner = owner;
    }

    public long Id { get; }

    /// <summary>The player this session belongs to (an account); only that player may take back a seat it left mid-match.</summary>
    public string? Owner { get; }
    internal IRoomMemberSink<TValue> Sink { get; }
    private volatile Room<TValue>? _room;
    private volatile bool _connected = true;

    /// <summary>Changed only under the registry's lobby lock and the room's own; read anywhere.</summary>
    internal Room<TValue>? Room
    {
        get => _room;
        set => _room = value;
    }

    internal bool Connected
    {
        get => _connected;
        set => _connected = value;
    }

    /// <summary>Read and written under the lock of the session's room.</summary>
    internal int ActorNumber { get; set; }

    public bool IsConnected => Connected;

    /// <summary>The room this session sits in, or null.</summary>
    public string? RoomName => Room?.Name;

    /// <summary>Joins the oldest visible, open room with room to spare whose lobby properties equal <paramref name="expected"/>.</summary>
    /// <param name="maxPlayers">The room size asked for; 0 accepts any size.</param>
    public void JoinRandom(IReadOnlyDictionary<string, TValue> expected, int maxPlayers) =>
        _registry.JoinRandom(this, expected, maxPlayers);

    /// <summary>Joins the room of that name when it can be joined; else (and for null) fails as a random join that found nothing.</summary>
    public void JoinNamed(string? name) => _registry.JoinNamed(this, name);

    /// <summary>Creates a room and joins it as its master; a name already in use fails.</summary>
    public void Create(string name, RoomOptions<TValue> options) => _registry.Create(this, name, options);

    /// <summary>
    /// Takes back the seat this session's player left in room <paramref name="name"/> when its connection ended
    /// mid-match, with the same actor number; refused when the room is gone, no seat is kept for the player or its
    /// time has passed.
    /// </summary>
    public void Rejoin(string name) => _registry.Rejoin(this, name);

    public bool Leave() => _registry.Leave(this);

    /// <summary>Merges <paramref name="changes"/> into the room's properties; every member gets the update once.</summary>
    public bool SetProperties(IReadOnlyDictionary<string, TValue> changes) => _registry.SetProperties(this, changes);

    /// <summary>
    /// Changes the lobby visibility, openness or size; null keeps a setting. Only the master may; the size never
    /// drops below the members seated.
    /// </summary>
    public bool SetRoomState(bool? isVisible = null, bool? isOpen = null, int? maxPlayers = null) =>
        _registry.SetRoomState(this, isVisible, isOpen, maxPlayers);

    /// <summary>Hands the master role to another member; only the master may.</summary>
    public bool SetMasterClient(int actorNumber) => _registry.SetMasterClient(this, actorNumber);

    public bool Send(CallTarget target, int viewId, string method, IReadOnlyList<TValue> args) =>
        _registry.Send(this, target, viewId, method, args);

    /// <summary>The master records the room's scene and every other member is asked to load it.</summary>
    public bool LoadScene(string scene) => _registry.LoadScene(this, scene);

    /// <summary>
    /// Leaves the room (the others see the player leave) and ends the session; in a room whose match runs, the
    /// seat is kept for the player's rejoin for the registry's time-to-live.
    /// </summary>
    public void Disconnect(string reason) => _registry.Disconnect(this, reason);
}
