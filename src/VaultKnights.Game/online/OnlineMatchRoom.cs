using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Match;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Online;

/// <summary>
/// The match's room on the room service: match messages go out on their own view, and every message that
/// comes in is checked before it may reach the match; one that fails is logged and dropped. It also tells
/// the match when the other player has left. Lives as long as the match scene.
/// </summary>
public sealed class OnlineMatchRoom : IMatchRoom, IDisposable
{
    /// <summary>The match messages' view; matchmaking's calls use <see cref="NetworkManager.ViewId"/>.</summary>
    public const int ViewId = 2;

    private readonly IRoomService _rooms;
    private readonly Log _log;
    private readonly Action<RemoteCall> _receive;
    private readonly Action _otherPlayerLeft;
    private readonly Action _otherPlayerBack;
    private readonly NetworkView _view;
    private RoomPlayer? _matchMaster; // the room's master when the match began: its roles stay
    private readonly Clock _clock;

    /// <summary>
    /// The match's room, playing on the set-up the stake was taken on, or on the room's values when no stake
    /// was taken in it; null when those values are unusable (matchmaking then refuses the match).
    /// </summary>
    /// <param name="wasMaster">A match taken up again: whether this device was its master (the room's may have moved).</param>
    public static OnlineMatchRoom? Open(Device device, IRoomService rooms, Action<RemoteCall> receive, Action otherPlayerLeft,
        Action otherPlayerBack, bool? wasMaster = null)
    {
        var network = device.Get<NetworkManager>();
        var setup = network?.Setup;
        var problem = "";
        if (setup == null && rooms.CurrentRoom is { } room)
            setup = MatchSetup.TryRead(room.Properties, wasMaster ?? rooms.IsMasterClient, _ => true, out problem);
        if (setup != null) return new OnlineMatchRoom(rooms, device.Time, device.Log, receive, otherPlayerLeft, otherPlayerBack, setup.ToProperties());
        if (network != null) network.RefuseMatch(problem);
        else device.Log.Error($"The match cannot start: {problem}.");
        return null;
    }

    /// <param name="receive">Gets every message that passed the checks, in the order they came.</param>
    /// <param name="otherPlayerLeft">Called when another member leaves the room.</param>
    /// <param name="properties">Both players' checked values.</param>
    private OnlineMatchRoom(IRoomService rooms, Clock clock, Log log, Action<RemoteCall> receive, Action otherPlayerLeft, Action otherPlayerBack,
        IReadOnlyDictionary<string, object?> properties)
    {
        _otherPlayerBack = otherPlayerBack;
        _rooms = rooms;
        _clock = clock;
        _log = log;
        _receive = receive;
        _otherPlayerLeft = otherPlayerLeft;
        _matchMaster = rooms.CurrentRoom?.MasterClient;
        _view = new NetworkView(rooms, ViewId, OnCall);
        _rooms.PlayerLeftRoom += OnPlayerLeft;
        _rooms.PlayerEnteredRoom += OnPlayerEntered;
        CustomProperties = properties;
    }

    public bool IsMasterClient => _rooms.IsMasterClient;

    public int PlayerCount => _rooms.CurrentRoom?.PlayerCount ?? 0;

    public bool InRoom => _rooms.InRoom;

    /// <summary>Both players' values, checked, as they were when the match began.</summary>
    public IReadOnlyDictionary<string, object?> CustomProperties { get; }

    public void Send(CallTarget target, string message, params RoomValue[] args)
    {
        if (_rooms is { IsConnected: true, IsConnectedAndReady: false } && HeldSince == null)
        {
            HeldSince = _clock.Time;
            MessageHeld?.Invoke();
        }
        _view.RPC(message, target, args);
    }

    /// <summary>A message was held for this device's connection while none was noted held (<see cref="HeldSince"/>).</summary>
    public event Action? MessageHeld;

    /// <summary>
    /// The game time at which this device first sent a match message while its own connection was away: the
    /// service keeps such messages until the connection is back, so they reach the other device that much late.
    /// Null when nothing was held since the note was last taken.
    /// </summary>
    public double? HeldSince { get; private set; }

    /// <summary>Takes the note of held messages (it is accounted for, or no longer of use).</summary>
    public double? TakeHeldSince()
    {
        var held = HeldSince;
        HeldSince = null;
        return held;
    }

    public void LeaveRoom()
    {
        if (_rooms.InRoom) _rooms.LeaveRoom();
    }

    public void Dispose()
    {
        _rooms.PlayerLeftRoom -= OnPlayerLeft;
        _rooms.PlayerEnteredRoom -= OnPlayerEntered;
        _view.Dispose();
    }

    private void OnCall(RemoteCall call)
    {
        if (MatchMessageValidator.TryValidate(call, _rooms.CurrentRoom, _rooms.LocalPlayer, out var reason, _matchMaster)) _receive(call);
        else _log.Warning($"Dropped \"{RemoteCallArgs.ShownName(call)}\" from {call.Sender.ActorNumber}: {reason}");
    }

    private void OnPlayerLeft(RoomPlayer player)
    {
        if (player != _rooms.LocalPlayer) _otherPlayerLeft();
    }

    private void OnPlayerEntered(RoomPlayer player)
    {
        if (player != _rooms.LocalPlayer) _otherPlayerBack();
    }

    /// <summary>
    /// The other player's side is handed back after the room's master role moved here: the turn's handshake follows
    /// the room's master from now on, so the messages are checked against it.
    /// </summary>
    public void FollowRoomMaster() => _matchMaster = _rooms.CurrentRoom?.MasterClient;
}
