using System.Net.WebSockets;
using System.Reflection;
using VaultKnights.Protocol.Wire;
using VaultKnights.Server.Hosting;

namespace VaultKnights.Server.Rooms;

/// <summary>
/// One client's connection to the room service: a WebSocket whose text messages are room frames. Calls are read
/// one at a time in the order sent, held to the connection's call limit and handed to its <see cref="RoomHub"/>;
/// each runs inside a <see cref="DeliveryBatch"/>, so the events it causes are written by this thread as soon as
/// the call is done. The socket is also the member's outbox's client: one event, one frame.
/// </summary>
internal sealed class RoomSocket : IRoomHubClient
{
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    private readonly WebSocket _socket;
    private readonly ServerSettings _settings;
    private readonly int _maxBytes;
    private readonly CallBucket _bucket;
    private readonly ILogger _log;
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public RoomSocket(WebSocket socket, ServerSettings settings, ILogger log)
    {
        _socket = socket;
        _settings = settings;
        _maxBytes = (int)Math.Min(settings.MaxMessageBytes, Array.MaxLength);
        _bucket = new CallBucket(settings.HubCallBurst, settings.HubCallsPerSecond, TimeProvider.System);
        _log = log;
    }

    /// <summary>Reads and applies calls until the client closes, the connection breaks or a frame is too large.</summary>
    public async Task RunAsync(RoomMember member, RoomHub hub)
    {
        var reason = "ConnectionLost";
        using var reader = new FrameReader(_maxBytes);
        try
        {
            while (true)
            {
                var type = await reader.ReadAsync(_socket);
                if (type == null)
                {
                    _log.LogWarning("Room connection {Connection} of {Account} closed: a message over {Max} bytes", member.ConnectionId, member.AccountId, _maxBytes);
                    await CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "message too big");
                    return;
                }
                if (type == WebSocketMessageType.Close)
                {
                    reason = "ClientClosed";
                    await CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null);
                    return;
                }
                var call = Apply(reader.Frame, type.Value, member, hub);
                if (!call.IsCompleted) await call; // a call waiting for the shared lobby: the next frame is read after it
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            _log.LogDebug("Room connection {Connection} broke: {Reason}", member.ConnectionId, e.Message);
        }
        finally
        {
            DeliveryBatch.Run(() => member.Session.Disconnect(reason));
            member.Outbox.Complete();
            _ended.TrySetResult();
        }
    }

    /// <summary>
    /// One call: over the limit it is refused whatever it holds; a frame that is no call is refused too. The hub's
    /// calls are done when they return or, when one waits for the shared lobby, when its task completes (the next
    /// frame is read only then, which keeps the sender's order).
    /// </summary>
    private Task Apply(ReadOnlySpan<byte> frame, WebSocketMessageType type, RoomMember member, RoomHub hub)
    {
        MethodInfo? method = null;
        object?[] args = [];
        var error = type == WebSocketMessageType.Text ? RoomFrame.TryDecode(frame, RoomMethods.Calls, out method, out args) : "not a text message";
        var operation = method?.Name ?? "frame";
        var batch = DeliveryBatch.Open();
        try
        {
            if (!_bucket.TryTake())
            {
                _log.LogWarning("Room call {Operation} of {Account} refused: over {Rate} calls per second", operation, member.AccountId, _settings.HubCallsPerSecond);
                member.Outbox.Refused(operation, "too many calls");
            }
            else if (error != null) hub.Refuse(operation, error);
            else return Invoke(hub, operation, method!, args);
            return Task.CompletedTask;
        }
        finally { batch.Close(); }
    }

    /// <summary>A fault of the server's own in one call is logged and refused; the connection and its room go on.</summary>
    private Task Invoke(RoomHub hub, string operation, MethodInfo method, object?[] args)
    {
        Task call;
        try { call = RoomMethods.Invoke(hub, method, args); }
        catch (Exception e)
        {
            Failed(hub, operation, e);
            return Task.CompletedTask;
        }
        return call.IsCompletedSuccessfully ? Task.CompletedTask : Finish(hub, operation, call);
    }

    private async Task Finish(RoomHub hub, string operation, Task call)
    {
        try { await call; }
        catch (Exception e) { Failed(hub, operation, e); }
    }

    private void Failed(RoomHub hub, string operation, Exception e)
    {
        _log.LogError(e, "Room call {Operation} failed", operation);
        hub.Refuse(operation, "server error");
    }

    /// <summary>Says goodbye with a close frame and waits a little for the client's answer; then cuts the connection.</summary>
    public async Task CloseAsync(string reason)
    {
        await CloseOutputAsync(WebSocketCloseStatus.EndpointUnavailable, reason);
        if (await Task.WhenAny(_ended.Task, Task.Delay(CloseWait)) != _ended.Task) _socket.Abort();
    }

    /// <summary>Cuts the connection at once (a client too far behind); the read loop then ends it as a lost connection.</summary>
    public void Abort() => _socket.Abort();

    private async Task CloseOutputAsync(WebSocketCloseStatus status, string? description)
    {
        if (_socket.State is not (WebSocketState.Open or WebSocketState.CloseReceived)) return;
        try
        {
            using var wait = new CancellationTokenSource(CloseWait);
            await _socket.CloseOutputAsync(status, description, wait.Token);
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException) { }
    }

    // Every frame is written on the sending thread's writer and sent from a pooled buffer. The busiest events are
    // written argument by argument; the rare ones go through the serializer.
    private Task Write(string method, params object?[] args) => RoomFrame.Rent(method, args).SendAsync(_socket, CancellationToken.None);

    private Task Send() => RoomFrame.Rent().SendAsync(_socket, CancellationToken.None);

    public Task Connected() => Write(nameof(Connected));
    public Task Disconnected(string reason) => Write(nameof(Disconnected), reason);
    public Task JoinedRoom(WireRoom room, int actorNumber) => Write(nameof(JoinedRoom), room, actorNumber);
    public Task JoinRandomFailed(string reason) => Write(nameof(JoinRandomFailed), reason);
    public Task CreateRoomFailed(string reason) => Write(nameof(CreateRoomFailed), reason);
    public Task RejoinFailed(string reason) => Write(nameof(RejoinFailed), reason);
    public Task Moved(string address, string room, string ticket, Dictionary<string, WireValue> expected, int maxPlayers, int attempt) =>
        Write(nameof(Moved), address, room, ticket, expected, maxPlayers, attempt);
    public Task LeftRoom() => Write(nameof(LeftRoom));
    public Task PlayerEntered(int actorNumber) => Write(nameof(PlayerEntered), actorNumber);
    public Task PlayerLeft(int actorNumber) => Write(nameof(PlayerLeft), actorNumber);
    public Task MasterClientSwitched(int actorNumber) => Write(nameof(MasterClientSwitched), actorNumber);
    public Task PropertiesChanged(Dictionary<string, WireValue> changes) => Write(nameof(PropertiesChanged), changes);
    public Task RoomStateChanged(bool isVisible, bool isOpen, int maxPlayers) => Write(nameof(RoomStateChanged), isVisible, isOpen, maxPlayers);
    public Task SceneLoadRequested(string scene) => Write(nameof(SceneLoadRequested), scene);
    public Task CallReceived(int senderActor, int viewId, string method, WireValue[] args)
    {
        var writer = RoomFrame.Begin(nameof(CallReceived));
        writer.WriteNumberValue(senderActor);
        writer.WriteNumberValue(viewId);
        writer.WriteStringValue(method);
        RoomFrame.WriteValues(writer, args);
        return Send();
    }

    public Task Refused(string operation, string reason)
    {
        var writer = RoomFrame.Begin(nameof(Refused));
        writer.WriteStringValue(operation);
        writer.WriteStringValue(reason);
        return Send();
    }

    public Task Pong(long token)
    {
        var writer = RoomFrame.Begin(nameof(Pong));
        writer.WriteNumberValue(token);
        return Send();
    }
}
