using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Wire;

namespace VaultKnights.Server.Rooms;

/// <summary>
/// The room service's calls of one connection: every call is checked (shape, sizes, names, the profile-decided
/// values) and then handed to the connection's own registry session, so the sender of anything is the
/// authenticated connection itself. A refused call is logged and answered with a "Refused" event in the
/// caller's stream (clients send without waiting for answers); nothing changes.
/// </summary>
internal sealed class RoomHub : IRoomHub
{
    private readonly RoomMember _member;
    private readonly RoomValueCheck _check;
    private readonly ILogger _log;
    private readonly Cluster.ClusterMatchmaker? _cluster;
    private readonly Records.RoomStreams? _streams;

    /// <param name="cluster">The shared lobby's searches, when this server is one node of several.</param>
    /// <param name="streams">Where relayed calls are kept until the players' match records are in.</param>
    public RoomHub(RoomMember member, RoomValueCheck check, ILogger log, Cluster.ClusterMatchmaker? cluster = null, Records.RoomStreams? streams = null)
    {
        _member = member;
        _check = check;
        _log = log;
        _cluster = cluster;
        _streams = streams;
    }

    /// <summary>
    /// Taken from the value check, so the hub has no second set of limits to keep in step.
    /// </summary>
    private WireLimits Limits => _check.Limits;

    public Task JoinRandom(Dictionary<string, WireValue> expected, int maxPlayers)
    {
        const string op = nameof(JoinRandom);
        if (RoomWire.TryFromWire(expected, Limits, out var values) is { } bad) return Refuse(op, bad);
        if (maxPlayers < 0 || maxPlayers > Limits.MaxRoomSize) return Refuse(op, $"room size {maxPlayers}");
        if (_cluster != null) return _cluster.JoinRandomAsync(_member, values, maxPlayers);
        _member.Session.JoinRandom(values, maxPlayers);
        return Task.CompletedTask;
    }

    public Task JoinSeat(string room, string ticket, Dictionary<string, WireValue> expected, int maxPlayers, int attempt)
    {
        const string op = nameof(JoinSeat);
        if (_cluster == null) return Refuse(op, "this server is a single node");
        if (RoomWire.CheckName(room, Limits.MaxRoomNameLength) is { } badName) return Refuse(op, $"room name {badName}");
        if (RoomWire.CheckName(ticket, Limits.MaxKeyLength) is { } badTicket) return Refuse(op, $"ticket {badTicket}");
        if (RoomWire.TryFromWire(expected, Limits, out var values) is { } bad) return Refuse(op, bad);
        if (maxPlayers < 0 || maxPlayers > Limits.MaxRoomSize || attempt < 0) return Refuse(op, $"room size {maxPlayers}");
        return _cluster.JoinSeatAsync(_member, room, ticket, values, maxPlayers, attempt);
    }

    public Task Create(string name, WireRoomOptions options)
    {
        const string op = nameof(Create);
        if (RoomWire.CheckName(name, Limits.MaxRoomNameLength) is { } badName) return Refuse(op, $"room name {badName}");
        if (options == null || options.MaxPlayers < 1 || options.MaxPlayers > Limits.MaxRoomSize) return Refuse(op, "room size");
        if (RoomWire.TryFromWire(options.Properties, Limits, out var properties) is { } bad) return Refuse(op, bad);
        if (options.LobbyKeys == null || options.LobbyKeys.Length > Limits.MaxProperties
            || options.LobbyKeys.Any(k => RoomWire.CheckName(k, Limits.MaxKeyLength) != null)) return Refuse(op, "lobby keys");
        if (_check.CheckCreate(properties) is { } badValue) return Refuse(op, badValue);
        var room = new RoomOptions<RoomValue>
        {
            MaxPlayers = options.MaxPlayers,
            IsVisible = options.IsVisible,
            IsOpen = options.IsOpen,
            Properties = properties,
            LobbyKeys = options.LobbyKeys,
        };
        if (_cluster != null) return _cluster.CreateAsync(_member, name, room);
        _member.Session.Create(name, room);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Takes back the seat this account left mid-match; the registry checks the seat is this account's. With several
    /// nodes a room hosted on another one sends the client on there.
    /// </summary>
    public Task Rejoin(string room)
    {
        if (RoomWire.CheckName(room, Limits.MaxRoomNameLength) is { } badName) return Refuse(nameof(Rejoin), $"room name {badName}");
        if (_cluster != null) return _cluster.RejoinAsync(_member, room);
        _member.Session.Rejoin(room);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The session call is evaluated before Applied runs, so Applied only reports an outcome that
    /// has already happened.
    /// </summary>
    public Task Leave() => Applied(nameof(Leave), _member.Session.Leave());

    public Task SetProperties(Dictionary<string, WireValue> changes)
    {
        const string op = nameof(SetProperties);
        if (RoomWire.TryFromWire(changes, Limits, out var values) is { } bad) return Refuse(op, bad);
        if (_check.CheckWrite(_member, values) is { } wrong) return Refuse(op, wrong);
        return Applied(op, _member.Session.SetProperties(values));
    }

    public Task SetRoomState(bool? isVisible, bool? isOpen, int? maxPlayers)
    {
        if (maxPlayers is < 1 || maxPlayers > Limits.MaxRoomSize) return Refuse(nameof(SetRoomState), $"room size {maxPlayers}");
        return Applied(nameof(SetRoomState), _member.Session.SetRoomState(isVisible, isOpen, maxPlayers), "not in a room, or not its master");
    }

    public Task SetMasterClient(int actorNumber) => Applied(nameof(SetMasterClient), _member.Session.SetMasterClient(actorNumber));

    public Task Send(int target, int viewId, string method, WireValue[] args)
    {
        const string op = nameof(Send);
        if (!Enum.IsDefined((CallTarget)target)) return Refuse(op, $"target {target}");
        if (RoomWire.CheckName(method, Limits.MaxKeyLength) is { } badMethod) return Refuse(op, $"method name {badMethod}");
        if (RoomWire.TryFromWire(args, Limits, out var values) is { } bad) return Refuse(op, bad);
        var room = _member.Session.RoomName;
        if (!_member.Session.Send((CallTarget)target, viewId, method, values)) return Refuse(op, "not in a room, or not allowed");
        if (room != null) _streams?.Relayed(room, _member.AccountId, method, values);
        return Task.CompletedTask;
    }

    public Task LoadScene(string scene)
    {
        if (RoomWire.CheckName(scene, Limits.MaxKeyLength) is { } bad) return Refuse(nameof(LoadScene), $"scene name {bad}");
        return Applied(nameof(LoadScene), _member.Session.LoadScene(scene));
    }

    /// <summary>Answers behind every event already queued for this connection (and, on a node of several, every room change shared).</summary>
    public async Task Ping(long token)
    {
        if (_cluster != null) await _cluster.WaitMirroredAsync();
        _member.Outbox.Pong(token);
    }

    private Task Applied(string operation, bool applied, string reason = "not in a room, or not allowed") =>
        applied ? Task.CompletedTask : Refuse(operation, reason);

    /// <summary>Logs the refusal and tells the caller in its event stream; the call changes nothing.</summary>
    public Task Refuse(string operation, string reason)
    {
        // The same reason goes to the log and to the client, so it must hold only what the caller
        // may see. The event is queued like any other: if the outbox is already completed or full
        // it is dropped, and this log line is the only trace.
        _log.LogWarning("Room call {Operation} of {Account} refused: {Reason}", operation, _member.AccountId, reason);
        _member.Outbox.Refused(operation, reason);
        return Task.CompletedTask;
    }
}
