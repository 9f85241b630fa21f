using System.Collections.Concurrent;
using VaultKnights.Backend.Rooms;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Wire;

namespace VaultKnights.Server.Rooms;

/// <summary>
/// One connection's events, in the order the registry made them. The registry calls the sink under a lock,
/// so the sink only queues; one sender at a time takes them off the queue and writes them to the client one
/// after another, which keeps the order on the wire. Inside a <see cref="DeliveryBatch"/> (every hub call) the
/// calling thread sends them itself once the call is done and every lock released, saving a thread hand-over
/// per message; a write that has to wait, and events queued elsewhere, continue on the thread pool.
/// A client that falls too far behind, in events or in bytes, is cut off rather than let the queue grow: its
/// queue is emptied at once, so a member that stops reading gives its memory back.
/// </summary>
internal sealed class MemberOutbox : IRoomMemberSink<RoomValue>
{
    public const int Capacity = 4096;

    /// <summary>The default bound of a member's unsent events in bytes (see <see cref="EventSize"/>).</summary>
    public const long DefaultMaxBytes = 1 << 20;

    private readonly ConcurrentQueue<(Func<IRoomHubClient, Task> Send, long Bytes)> _events = new();
    private readonly TaskCompletionSource _drained = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly IRoomHubClient _client;
    private readonly ILogger _log;
    private readonly Action<string> _overflow;
    private readonly long _maxBytes;
    private int _queued;
    private long _queuedBytes;
    private int _sending;
    private int _overflowed;
    private volatile bool _completed;

    /// <param name="overflow">Told once, with how far behind the member fell, when it is cut off.</param>
    public MemberOutbox(IRoomHubClient client, ILogger log, Action<string> overflow, long maxBytes = DefaultMaxBytes)
    {
        _client = client;
        _log = log;
        _overflow = overflow;
        _maxBytes = maxBytes;
    }

    /// <summary>Where this member sits now, as the registry reported it (null outside a room).</summary>
    public volatile string? Room;
    public volatile int Actor;

    /// <summary>Done once <see cref="Complete"/> was called and everything queued before it was sent.</summary>
    public Task Drained => _drained.Task;

    public void Connected() => Queue(c => c.Connected());
    public void Disconnected(string reason) => Queue(c => c.Disconnected(reason));

    public void JoinedRoom(RoomSnapshot<RoomValue> room, int actorNumber)
    {
        Room = room.Name;
        Actor = actorNumber;
        var wire = RoomWire.ToWire(room);
        Queue(c => c.JoinedRoom(wire, actorNumber), EventSize.Of(room.Properties));
    }

    public void JoinRandomFailed(RoomFailure failure) => Queue(c => c.JoinRandomFailed(failure.ToString()));
    public void CreateRoomFailed(RoomFailure failure) => Queue(c => c.CreateRoomFailed(failure.ToString()));
    public void RejoinFailed(RoomFailure failure) => Queue(c => c.RejoinFailed(failure.ToString()));

    public void Moved(string address, string room, string ticket, Dictionary<string, WireValue> expected, int maxPlayers, int attempt) =>
        Queue(c => c.Moved(address, room, ticket, expected, maxPlayers, attempt));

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
        Queue(c => c.PropertiesChanged(wire), EventSize.Of(changes));
    }

    public void RoomStateChanged(bool isVisible, bool isOpen, int maxPlayers) => Queue(c => c.RoomStateChanged(isVisible, isOpen, maxPlayers));
    public void SceneLoadRequested(string scene) => Queue(c => c.SceneLoadRequested(scene));

    public void CallReceived(int senderActor, int viewId, string method, IReadOnlyList<RoomValue> args)
    {
        var wire = RoomWire.ToWire(args);
        Queue(c => c.CallReceived(senderActor, viewId, method, wire), EventSize.Of(args) + EventSize.Text(method));
    }

    public void Refused(string operation, string reason) => Queue(c => c.Refused(operation, reason), EventSize.Frame + EventSize.Text(reason));

    public void Pong(long token) => Queue(c => c.Pong(token));

    /// <summary>No more events: <see cref="Drained"/> completes once what is queued has been sent.</summary>
    public void Complete()
    {
        _completed = true;
        SendSoon();
    }

    /// <summary>True once the member fell too far behind and was cut off.</summary>
    public bool IsCutOff => Volatile.Read(ref _overflowed) != 0;

    private void Queue(Func<IRoomHubClient, Task> send, long bytes = EventSize.Frame)
    {
        if (_completed || IsCutOff) return;
        var count = Interlocked.Increment(ref _queued);
        var total = Interlocked.Add(ref _queuedBytes, bytes);
        if (count > Capacity || total > _maxBytes)
        {
            Interlocked.Decrement(ref _queued);
            Interlocked.Add(ref _queuedBytes, -bytes);
            CutOff(count > Capacity ? $"{Capacity} events" : $"{_maxBytes} bytes");
            return;
        }
        _events.Enqueue((send, bytes));
        if (!DeliveryBatch.Add(this)) SendSoon();
    }

    /// <summary>Drops everything queued (the member reads no more of it) and tells the owner once.</summary>
    private void CutOff(string behind)
    {
        if (Interlocked.Exchange(ref _overflowed, 1) != 0) return;
        while (_events.TryDequeue(out var dropped)) Forget(dropped.Bytes);
        _overflow(behind);
        SendSoon(); // lets a sender that is not waiting on a write see the empty queue and finish
    }

    private void Forget(long bytes)
    {
        Interlocked.Decrement(ref _queued);
        Interlocked.Add(ref _queuedBytes, -bytes);
    }

    /// <summary>Sends what is queued on this thread, unless another thread is already sending this member's events.</summary>
    internal void SendNow()
    {
        if (Interlocked.CompareExchange(ref _sending, 1, 0) == 0) SendQueued();
    }

    private void SendSoon()
    {
        if (Interlocked.CompareExchange(ref _sending, 1, 0) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static outbox => outbox.SendQueued(), this, preferLocal: false);
    }

    /// <summary>Runs as the one sender: until the queue is empty, or until a write has to wait (then it goes on after it).</summary>
    private void SendQueued()
    {
        while (true)
        {
            while (_events.TryDequeue(out var next))
            {
                Forget(next.Bytes);
                var sent = Start(next.Send);
                if (!sent.IsCompleted)
                {
                    _ = SendAfterAsync(sent);
                    return;
                }
                Observe(sent);
            }
            Volatile.Write(ref _sending, 0);
            // an event queued while the flag was still up had nobody to send it
            if (_events.IsEmpty || Interlocked.CompareExchange(ref _sending, 1, 0) != 0) break;
        }
        if ((_completed || IsCutOff) && _events.IsEmpty) _drained.TrySetResult();
    }

    private async Task SendAfterAsync(Task sent)
    {
        try { await sent; }
        catch (Exception e) { Lost(e); }
        SendQueued();
    }

    private Task Start(Func<IRoomHubClient, Task> send)
    {
        try { return send(_client); }
        catch (Exception e) { return Task.FromException(e); }
    }

    private void Observe(Task sent)
    {
        if (sent.Exception is { } e) Lost(e.GetBaseException());
    }

    /// <summary>A write to a connection that is going away; the connection's own close tells the registry.</summary>
    private void Lost(Exception e)
    {
        if (e is IOException or OperationCanceledException or ObjectDisposedException or System.Net.WebSockets.WebSocketException)
            _log.LogDebug("A room event could not be sent: {Reason}", e.Message);
        else
            _log.LogWarning(e, "A room event could not be sent");
    }
}
