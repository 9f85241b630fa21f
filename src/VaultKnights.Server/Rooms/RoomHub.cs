using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.SignalR;
using VaultKnights.Backend.Rooms;
using VaultKnights.Server.Hosting;
using VaultKnights.Services.Remote.Wire;
using BackendRoomOptions = VaultKnights.Backend.Rooms.RoomOptions<VaultKnights.Game.Platform.Rooms.RoomValue>;

namespace VaultKnights.Server.Rooms;

/// <summary>
/// The room service over SignalR: every call is checked (shape, sizes, names, the profile-decided values)
/// and then handed to the connection's own registry session, so the sender of anything is the
/// authenticated connection itself. A refused call is logged and answered with a "Refused" event in the
/// caller's stream (clients send without waiting for answers); nothing changes.
/// </summary>
[Authorize(AuthenticationSchemes = TokenAuthentication.SchemeName)]
public sealed class RoomHub : Hub<IRoomHubClient>, IRoomHub
{
    private readonly RoomMembers _members;
    private readonly RoomValueCheck _check;
    private readonly IHubContext<RoomHub, IRoomHubClient> _context;
    private readonly ILogger<RoomHub> _log;

    public RoomHub(RoomMembers members, RoomValueCheck check, IHubContext<RoomHub, IRoomHubClient> context, ILogger<RoomHub> log)
    {
        _members = members;
        _check = check;
        _context = context;
        _log = log;
    }

    private WireLimits Limits => _check.Limits;

    public override Task OnConnectedAsync()
    {
        var account = TokenAuthentication.AccountOf(Context.User)!;
        var version = Context.GetHttpContext()?.Request.Query[RoomWire.VersionQuery].ToString();
        if (version != RoomWire.Version.ToString())
        {
            _log.LogWarning("Room connection of {Account} refused: wire version {Version}, this server speaks {Expected}", account, version, RoomWire.Version);
            Context.Abort();
            return Task.CompletedTask;
        }
        var context = Context;
        var outbox = new MemberOutbox(_context.Clients.Client(Context.ConnectionId), _log, () =>
        {
            _log.LogWarning("Room connection {Connection} of {Account} dropped: it fell {Count} events behind", context.ConnectionId, account, MemberOutbox.Capacity);
            context.Abort();
        });
        var session = _members.Registry.Connect(outbox);
        _members.TryAdd(new RoomMember(Context.ConnectionId, account, session, outbox));
        _log.LogInformation("Room connection {Connection} opened by {Account}", Context.ConnectionId, account);
        return Task.CompletedTask;
    }

    public override Task OnDisconnectedAsync(Exception? exception)
    {
        if (_members.Remove(Context.ConnectionId) is { } member)
        {
            member.Session.Disconnect(exception == null ? "ClientClosed" : "ConnectionLost");
            member.Outbox.Complete();
            _log.LogInformation("Room connection {Connection} of {Account} closed", member.ConnectionId, member.AccountId);
        }
        return Task.CompletedTask;
    }

    public Task JoinRandom(Dictionary<string, WireValue> expected, int maxPlayers)
    {
        const string op = nameof(JoinRandom);
        if (Me() is not { } member) return NotOpen(op);
        if (RoomWire.TryFromWire(expected, Limits, out var values) is { } bad) return Refuse(op, bad);
        if (maxPlayers < 0 || maxPlayers > Limits.MaxRoomSize) return Refuse(op, $"room size {maxPlayers}");
        member.Session.JoinRandom(values, maxPlayers);
        return Task.CompletedTask;
    }

    public Task Create(string name, WireRoomOptions options)
    {
        const string op = nameof(Create);
        if (Me() is not { } member) return NotOpen(op);
        if (RoomWire.CheckName(name, Limits.MaxRoomNameLength) is { } badName) return Refuse(op, $"room name {badName}");
        if (options == null || options.MaxPlayers < 1 || options.MaxPlayers > Limits.MaxRoomSize) return Refuse(op, "room size");
        if (RoomWire.TryFromWire(options.Properties, Limits, out var properties) is { } bad) return Refuse(op, bad);
        if (options.LobbyKeys == null || options.LobbyKeys.Length > Limits.MaxProperties
            || options.LobbyKeys.Any(k => RoomWire.CheckName(k, Limits.MaxKeyLength) != null)) return Refuse(op, "lobby keys");
        if (_check.CheckCreate(properties) is { } badValue) return Refuse(op, badValue);
        member.Session.Create(name, new BackendRoomOptions
        {
            MaxPlayers = options.MaxPlayers,
            IsVisible = options.IsVisible,
            IsOpen = options.IsOpen,
            Properties = properties,
            LobbyKeys = options.LobbyKeys,
        });
        return Task.CompletedTask;
    }

    public Task Leave() => Apply(nameof(Leave), m => m.Session.Leave());

    public Task SetProperties(Dictionary<string, WireValue> changes)
    {
        const string op = nameof(SetProperties);
        if (Me() is not { } member) return NotOpen(op);
        if (RoomWire.TryFromWire(changes, Limits, out var values) is { } bad) return Refuse(op, bad);
        if (_check.CheckWrite(member, values) is { } wrong) return Refuse(op, wrong);
        return Apply(op, m => m.Session.SetProperties(values));
    }

    public Task SetRoomState(bool? isVisible, bool? isOpen, int? maxPlayers)
    {
        if (maxPlayers is < 1 || maxPlayers > Limits.MaxRoomSize) return Refuse(nameof(SetRoomState), $"room size {maxPlayers}");
        return Apply(nameof(SetRoomState), m => m.Session.SetRoomState(isVisible, isOpen, maxPlayers));
    }

    public Task SetMasterClient(int actorNumber) => Apply(nameof(SetMasterClient), m => m.Session.SetMasterClient(actorNumber));

    public Task Send(int target, int viewId, string method, WireValue[] args)
    {
        const string op = nameof(Send);
        if (!Enum.IsDefined((CallTarget)target)) return Refuse(op, $"target {target}");
        if (RoomWire.CheckName(method, Limits.MaxKeyLength) is { } badMethod) return Refuse(op, $"method name {badMethod}");
        if (RoomWire.TryFromWire(args, Limits, out var values) is { } bad) return Refuse(op, bad);
        return Apply(op, m => m.Session.Send((CallTarget)target, viewId, method, values));
    }

    public Task LoadScene(string scene)
    {
        if (RoomWire.CheckName(scene, Limits.MaxKeyLength) is { } bad) return Refuse(nameof(LoadScene), $"scene name {bad}");
        return Apply(nameof(LoadScene), m => m.Session.LoadScene(scene));
    }

    /// <summary>Answers behind every event already queued for this connection.</summary>
    public Task Ping(long token)
    {
        if (Me() is not { } member) return NotOpen(nameof(Ping));
        member.Outbox.Pong(token);
        return Task.CompletedTask;
    }

    private RoomMember? Me() => _members.Find(Context.ConnectionId);

    private Task Apply(string operation, Func<RoomMember, bool> apply)
    {
        if (Me() is not { } member) return NotOpen(operation);
        return apply(member) ? Task.CompletedTask : Refuse(operation, "not in a room, or not allowed");
    }

    private Task NotOpen(string operation) => Refuse(operation, "the connection is not open");

    /// <summary>Logs the refusal and tells the caller in its event stream; the call changes nothing.</summary>
    private Task Refuse(string operation, string reason)
    {
        _log.LogWarning("Room call {Operation} of {Account} refused: {Reason}", operation, TokenAuthentication.AccountOf(Context.User), reason);
        _members.Find(Context.ConnectionId)?.Outbox.Refused(operation, reason);
        return Task.CompletedTask;
    }
}
