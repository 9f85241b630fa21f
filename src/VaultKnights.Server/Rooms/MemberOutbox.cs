using System.Threading.Channels;
using VaultKnights.Backend.Rooms;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Services.Remote.Wire;

namespace VaultKnights.Server.Rooms;

/// <summary>
/// One connection's events, in the order the registry made them. The registry calls the sink under a
/// lock, so the sink only queues; one writer sends them to the client one after another, which keeps the
/// order on the wire. A client that falls too far behind is dropped rather than let the queue grow.
/// </summary>
internal sealed class MemberOutbox : IRoomMemberSink<RoomValue>
{
    public const int Capacity = 4096;

    private readonly Channel<Func<IRoomHubClient, Task>> _events =
        Channel.CreateBounded<Func<IRoomHubClient, Task>>(new BoundedChannelOptions(Capacity) { SingleReader = true, FullMode = BoundedChannelFullMode.DropWrite });
    private readonly Action _overflow;
    private int _overflowed;

    public MemberOutbox(Action overflow) => _overflow = overflow;

    /// <summary>Where this member sits now, as the registry reported it (null outside a room).</summary>
    public volatile string? Room;
    public volatile int Actor;

    public void Connected() => Queue(c => c.Connected());
    public void Disconnected(string reason) => Queue(c => c.Disconnected(reason));

    public void JoinedRoom(RoomSnapshot<RoomValue> room, int actorNumber)
    {
        Room = room.Name;
        Actor = actorNumber;
        var wire = RoomWire.ToWire(room);
        Queue(c => c.JoinedRoom(wire, actorNumber));
    }

    public void JoinRandomFailed(RoomFailure failure) => Queue(c => c.JoinRandomFailed(failure.ToString()));
    public void CreateRoomFailed(RoomFailure failure) => Queue(c => c.CreateRoomFailed(failure.ToString()));

    public void LeftRoom()
    {
        Room = null;
        Actor = 0;
        Queue(c => c.LeftRoom());
    }

    public void PlayerEntered(int actorNumber) => Queue(c => c.PlayerEntered(actorNumber));
    public void PlayerLeft(int actorNumber) => Queue(c => c.PlayerLeft(actorNumber));
    public void MasterClientSwitched(int actorNumber) => Queue(c => c.MasterClientSwitched(actorNumber));

    public void PropertiesChanged(IReadOnlyDictionary<string, RoomValue> changes)
    {
        var wire = RoomWire.ToWire(changes);
        Queue(c => c.PropertiesChanged(wire));
    }

    public void RoomStateChanged(bool isVisible, bool isOpen, int maxPlayers) => Queue(c => c.RoomStateChanged(isVisible, isOpen, maxPlayers));
    public void SceneLoadRequested(string scene) => Queue(c => c.SceneLoadRequested(scene));

    public void CallReceived(int senderActor, int viewId, string method, IReadOnlyList<RoomValue> args)
    {
        var wire = RoomWire.ToWire(args);
        Queue(c => c.CallReceived(senderActor, viewId, method, wire));
    }


    public void Refused(string operation, string reason) => Queue(c => c.Refused(operation, reason));

    public void Pong(long token) => Queue(c => c.Pong(token));

    /// <summary>No more events: the writer ends once it has sent what is queued.</summary>
    public void Complete() => _events.Writer.TryComplete();

    /// <summary>Sends the queued events to <paramref name="client"/> in order until <see cref="Complete"/>.</summary>
    public async Task PumpAsync(IRoomHubClient client, ILogger log)
    {
        await foreach (var send in _events.Reader.ReadAllAsync())
        {
            try { await send(client); }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
            {
                log.LogDebug("A room event could not be sent: {Reason}", e.Message);
            }
        }
    }

    private void Queue(Func<IRoomHubClient, Task> send)
    {
        if (_events.Writer.TryWrite(send)) return;
        if (Interlocked.Exchange(ref _overflowed, 1) == 0) _overflow();
    }
}
