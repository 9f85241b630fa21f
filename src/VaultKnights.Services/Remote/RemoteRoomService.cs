using VaultKnights.Engine.Core;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Wire;
using VaultKnights.Services.Rooms;

namespace VaultKnights.Services.Remote;

/// <summary>
/// The room service on the game server, over one WebSocket (<see cref="ServerLink"/>). Operations are sent in
/// the order the game makes them, without waiting; what the server's registry reports comes back as events that
/// are queued on the device's frame in the order they arrive, which is the registry's order. A dropped connection
/// (or one that could not be opened, or a server that stays silent past the keep-alive) raises
/// <see cref="IRoomService.Disconnected"/>, and the game's own connection watch takes it from there.
/// </summary>
public sealed partial class RemoteRoomService : RoomClient
{
    private readonly RemoteServer _server;
    private readonly WireLimits _limits = new();
    private ServerLink? _link;
    private long _pings;
    private long _sentCount;
    private (string Name, WireRoomOptions Options)? _creating; // the last room asked for, should the server move its opening
    private (string Room, bool Moved)? _rejoining; // the last rejoin asked for, and whether it followed its one move yet

    public RemoteRoomService(Device device, RemoteServer server) : base(device) => _server = server;

    /// <summary>Operations sent since this client was made (pings not counted).</summary>
    public long Sent => Interlocked.Read(ref _sentCount);

    public override void Connect()
    {
        if (_link != null) return; // open, or opening
        ResetSession();
        _server.Node = _server.BaseUri; // a new session starts where the player pointed the game
        var link = new ServerLink(this, Device, _server);
        _link = link;
        _ = link.StartAsync();
        Interlocked.Increment(ref _sentCount);
    }

    public override void Disconnect()
    {
        if (_link is { } link) _ = _server.Activity.Track(() => link.StopAsync(ClientDisconnectReason));
    }

    public override void JoinRandomRoom(IReadOnlyDictionary<string, RoomValue> expected, int maxPlayers)
    {
        if (!Send(nameof(IRoomHub.JoinRandom), RoomWire.ToWire(expected), maxPlayers))
            Pump.Enqueue(() => HandleJoinRandomFailed("NotConnected"));
    }

    public override void CreateRoom(string name, RoomOptions<RoomValue> options)
    {
        var wire = new WireRoomOptions(options.MaxPlayers, options.IsVisible, options.IsOpen, RoomWire.ToWire(options.Properties), options.LobbyKeys.ToArray());
        _creating = (name, wire);
        if (!Send(nameof(IRoomHub.Create), name, wire)) Pump.Enqueue(() => HandleCreateRoomFailed("NotConnected"));
    }

    public override void RejoinRoom(string name)
    {
        _rejoining = (name, false);
        if (!Send(nameof(IRoomHub.Rejoin), name)) Pump.Enqueue(() => HandleRejoinFailed("NotConnected"));
    }

    public override void LeaveRoom() => SendInRoom(nameof(LeaveRoom), nameof(IRoomHub.Leave));

    public override void SetRoomProperties(IReadOnlyDictionary<string, RoomValue> changes) =>
        SendInRoom(nameof(SetRoomProperties), nameof(IRoomHub.SetProperties), RoomWire.ToWire(changes));

    public override void SetRoomVisible(bool isVisible) => SendInRoom(nameof(SetRoomVisible), nameof(IRoomHub.SetRoomState), isVisible, null, null);
    public override void SetRoomOpen(bool isOpen) => SendInRoom(nameof(SetRoomOpen), nameof(IRoomHub.SetRoomState), null, isOpen, null);
    public override void SetRoomMaxPlayers(int maxPlayers) => SendInRoom(nameof(SetRoomMaxPlayers), nameof(IRoomHub.SetRoomState), null, null, maxPlayers);

    public override void SetMasterClient(RoomPlayer player) =>
        SendInRoom(nameof(SetMasterClient), nameof(IRoomHub.SetMasterClient), player.ActorNumber);

    public override void Call(int viewId, string method, CallTarget target, IReadOnlyList<RoomValue> args)
    {
        if (!InRoom || !Send(nameof(IRoomHub.Send), (int)target, viewId, method, RoomWire.ToWire(args)))
            Device.Log.Warning($"Room call \"{method}\" not sent: this device is in no room.");
    }

    protected override void SendSceneLoad(string scene) => Send(nameof(IRoomHub.LoadScene), scene);

    /// <summary>Completes once the server has answered, behind every event it had queued for this device before.</summary>
    public Task PingAsync()
    {
        if (_link is not { } link) return Task.CompletedTask;
        return link.PingAsync(Interlocked.Increment(ref _pings));
    }

    /// <summary>The connection stayed lost past the resume window: the socket goes with it, so the server ends the session as lost.</summary>
    protected override void OnConnectionExpired()
    {
        base.OnConnectionExpired();
        if (_link is { } link) _ = _server.Activity.Track(() => link.StopAsync(ConnectionLostReason));
    }

    internal override void HandleDisconnected(string reason)
    {
        _link = null;
        base.HandleDisconnected(reason);
    }

    private void SendInRoom(string operation, string hubMethod, params object?[] args)
    {
        if (!InRoom || !Send(hubMethod, args)) Refused(operation);
    }

    private bool Send(string hubMethod, params object?[] args)
    {
        if (_link is not { } link || !link.Queue(hubMethod, args)) return false;
        Interlocked.Increment(ref _sentCount);
        return true;
    }
}
