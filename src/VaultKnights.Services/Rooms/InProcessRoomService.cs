using VaultKnights.Backend.Rooms;
using VaultKnights.Engine.Core;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Services.Rooms;

/// <summary>
/// One device's client of the room registry in this process. It only moves calls to the registry and
/// events back to the device's frame; the room rules live in the registry. Any number of devices may
/// share one registry. Operations and handlers run on the device's frame (its main thread).
/// </summary>
public sealed class InProcessRoomService : RoomClient
{
    private readonly RoomRegistry<RoomValue> _registry;
    private RoomEventInbox? _inbox;

    public InProcessRoomService(RoomRegistry<RoomValue> registry, Device device) : base(device) => _registry = registry;

    private RoomSession<RoomValue>? Session => _inbox?.Session;

    public override void Connect()
    {
        if (Session?.IsConnected == true) return; // connected, or its confirmation is on the way
        // A session this device ended itself may still have its report queued: it is dropped as stale.
        ResetSession();
        var inbox = new RoomEventInbox(this, Pump);
        _inbox = inbox;
        // The signed-in account owns the session: only it may take back a seat left mid-match.
        inbox.Session = _registry.Connect(inbox, Device.GetService<IAuthService>()?.CurrentUser?.UserId);
    }

    public override void Disconnect() => Session?.Disconnect(ClientDisconnectReason);

    public override void JoinRandomRoom(IReadOnlyDictionary<string, RoomValue> expected, int maxPlayers)
    {
        if (Session is { } s) s.JoinRandom(new Dictionary<string, RoomValue>(expected), maxPlayers);
        else Pump.Enqueue(() => HandleJoinRandomFailed(nameof(RoomFailure.NotConnected)));
    }

    public override void CreateRoom(string name, RoomOptions<RoomValue> options)
    {
        if (Session is not { } s)
        {
            Pump.Enqueue(() => HandleCreateRoomFailed(nameof(RoomFailure.NotConnected)));
            return;
        }
        // the registry keeps the room's own copies: the caller's collections may change afterwards
        s.Create(name, options with { Properties = new Dictionary<string, RoomValue>(options.Properties), LobbyKeys = options.LobbyKeys.ToArray() });
    }

    public override void RejoinRoom(string name)
    {
        if (Session is { } s) s.Rejoin(name);
        else Pump.Enqueue(() => HandleRejoinFailed(nameof(RoomFailure.NotConnected)));
    }

    public override void LeaveRoom()
    {
        if (Session?.Leave() != true) Refused(nameof(LeaveRoom));
    }

    public override void SetRoomProperties(IReadOnlyDictionary<string, RoomValue> changes)
    {
        if (Session?.SetProperties(new Dictionary<string, RoomValue>(changes)) != true) Refused(nameof(SetRoomProperties));
    }

    public override void SetRoomVisible(bool isVisible) => ChangeRoom(nameof(SetRoomVisible), isVisible: isVisible);
    public override void SetRoomOpen(bool isOpen) => ChangeRoom(nameof(SetRoomOpen), isOpen: isOpen);
    public override void SetRoomMaxPlayers(int maxPlayers) => ChangeRoom(nameof(SetRoomMaxPlayers), maxPlayers: maxPlayers);

    public override void SetMasterClient(RoomPlayer player)
    {
        if (Session?.SetMasterClient(player.ActorNumber) != true) Refused(nameof(SetMasterClient));
    }

    public override void Call(int viewId, string method, CallTarget target, IReadOnlyList<RoomValue> args)
    {
        var copy = args.ToArray();
        // While the connection is being got back the call waits in the link's resend buffer.
        Link.Send(() =>
        {
            if (Session?.Send(target, viewId, method, copy) != true)
                Device.Log.Warning($"Room call \"{method}\" not sent: this device is in no room.");
        });
    }

    protected override void OnConnectionExpired()
    {
        base.OnConnectionExpired();
        Session?.Disconnect(ConnectionLostReason);
    }

    protected override void SendSceneLoad(string scene) => Session?.LoadScene(scene);

    internal bool IsCurrent(RoomEventInbox inbox) => ReferenceEquals(inbox, _inbox);

    internal override void HandleDisconnected(string reason)
    {
        _inbox = null;
        base.HandleDisconnected(reason);
    }

    private void ChangeRoom(string operation, bool? isVisible = null, bool? isOpen = null, int? maxPlayers = null)
    {
        if (Session?.SetRoomState(isVisible, isOpen, maxPlayers) != true) Refused(operation);
    }
}
