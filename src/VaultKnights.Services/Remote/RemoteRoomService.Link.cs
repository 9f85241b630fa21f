using System.Net.WebSockets;
using System.Threading.Channels;
using VaultKnights.Engine.Core;
using VaultKnights.Protocol.Wire;

namespace VaultKnights.Services.Remote;

public sealed partial class RemoteRoomService
{
    /// <summary>
    /// One WebSocket to the server's room service: its sends go out one after another through a queue, so their
    /// order on the wire is the game's; the frames it receives are the server's events, decoded and queued on the
    /// device's frame, and they only count while it is this client's current connection.
    /// </summary>
    private sealed class ServerLink : IRoomHubClient
    {
        /// <summary>Largest event frame taken from the server (a room's snapshot with all its properties fits many times).</summary>
        private const int MaxEventBytes = 1 << 20;

        private readonly RemoteRoomService _owner;
        private readonly Device _device;
        private readonly RemoteServer _server;
        private readonly Uri _node;
        private readonly bool _moved;
        private readonly ClientWebSocket _socket = new();
        private readonly Channel<(string Method, object?[] Args)> _outgoing = Channel.CreateUnbounded<(string, object?[])>();
        private readonly Dictionary<long, TaskCompletionSource> _pongs = new();
        private readonly TaskCompletionSource _receiving = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _ended;
        private volatile string? _stopReason; // set when this device closes the link itself

        /// <param name="node">The server node to connect to: the server's own address, or the node a search moved this client to.</param>
        /// <param name="moved">Whether this link follows a move: the game already counts itself connected, so the node's greeting is not news.</param>
        public ServerLink(RemoteRoomService owner, Device device, RemoteServer server, Uri? node = null, bool moved = false)
        {
            _owner = owner;
            _device = device;
            _server = server;
            _node = node ?? server.BaseUri;
            _moved = moved;
            _socket.Options.KeepAliveInterval = RoomWire.KeepAliveInterval;
            _socket.Options.KeepAliveTimeout = RoomWire.KeepAliveTimeout;
            _socket.Options.CollectHttpResponseDetails = true;
        }

        /// <summary>
        /// Opens the connection once the device has signed in (the server knows players only by their token; a game
        /// starting up connects while it signs in). The wait for sign-in is the player's, not the network's.
        /// </summary>
        public async Task StartAsync()
        {
            if (await Task.WhenAny(_server.WhenSignedIn(), Task.Delay(RemoteServer.SignInWait)) != _server.WhenSignedIn())
            {
                End("NotSignedIn");
                return;
            }
            _server.Activity.Begin();
            try
            {
                _socket.Options.SetRequestHeader("Authorization", $"Bearer {_server.Token}");
                using var timeout = new CancellationTokenSource(_server.Timeout);
                await _socket.ConnectAsync(RoomWire.SocketAddress(_node), timeout.Token);
                _ = ReceiveLoopAsync();
                _ = SendLoopAsync(); // each queued send counts as activity, the loop itself does not
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or InvalidOperationException or IOException)
            {
                var why = _socket.HttpResponseHeaders?.TryGetValue(RoomWire.RefusalHeader, out var said) == true ? $" ({string.Join(' ', said)})" : "";
                var refused = _socket.HttpStatusCode != 0 ? $"the server answered {(int)_socket.HttpStatusCode}{why}" : RemoteFailure.Describe(e);
                End($"ConnectFailed: {refused}");
            }
            finally { _server.Activity.End(); }
        }

        /// <summary>Closes the connection as this device's own choice; the server hears a clean close.</summary>
        public async Task StopAsync(string reason)
        {
            _stopReason = reason;
            if (_socket.State == WebSocketState.Open)
            {
                try
                {
                    using var timeout = new CancellationTokenSource(_server.Timeout);
                    await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, reason, timeout.Token);
                    await _receiving.Task.WaitAsync(_server.Timeout);
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException or TimeoutException or IOException) { }
            }
            End(reason);
        }

        /// <summary>Queues a send; it counts as network activity until it has gone out (or the link has ended).</summary>
        public bool Queue(string method, object?[] args)
        {
            if (Volatile.Read(ref _ended) != 0) return false;
            _server.Activity.Begin();
            if (_outgoing.Writer.TryWrite((method, args))) return true;
            _server.Activity.End();
            return false;
        }

        public Task PingAsync(long token)
        {
            var pong = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_pongs) _pongs[token] = pong;
            if (!Queue(nameof(IRoomHub.Ping), [token])) pong.TrySetResult();
            return pong.Task;
        }

        /// <summary>Sends in order; each send waits only for the write, not for an answer.</summary>
        private async Task SendLoopAsync()
        {
            await foreach (var (method, args) in _outgoing.Reader.ReadAllAsync())
            {
                try
                {
                    using var timeout = new CancellationTokenSource(_server.Timeout);
                    await RoomFrame.Rent(method, args).SendAsync(_socket, timeout.Token);
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException or InvalidOperationException or IOException or ObjectDisposedException)
                {
                    var what = RemoteFailure.Describe(e);
                    _device.Post(() => _device.Log.Warning($"Room service: {method} not sent: {what}"));
                    End("ConnectionLost: a send did not go out");
                }
                finally { _server.Activity.End(); }
            }
        }

        /// <summary>Takes the server's frames one by one until it closes the connection or the connection breaks.</summary>
        private async Task ReceiveLoopAsync()
        {
            using var reader = new FrameReader(MaxEventBytes);
            var reason = "ServerClosed";
            try
            {
                WebSocketMessageType? type;
                while ((type = await reader.ReadAsync(_socket)) is { } read && read != WebSocketMessageType.Close) Handle(reader.Frame);
                if (type == null) throw new WebSocketException($"the server sent a message over {MaxEventBytes} bytes");
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
            {
                reason = $"ConnectionLost: {RemoteFailure.Describe(e)}";
            }
            finally
            {
                _receiving.TrySetResult();
                End(_stopReason ?? reason);
            }
        }

        private void Handle(ReadOnlySpan<byte> frame)
        {
            if (RoomFrame.TryDecode(frame, RoomMethods.Events, out var method, out var args) is { } error)
            {
                Warn($"an event dropped: {error}");
                return;
            }
            try { RoomMethods.Invoke(this, method!, args); }
            catch (FormatException e) { Warn($"{method!.Name} dropped: {e.Message}"); } // a room whose values are beyond the limits
        }

        private void End(string reason)
        {
            if (Interlocked.Exchange(ref _ended, 1) != 0) return;
            _outgoing.Writer.TryComplete();
            while (_outgoing.Reader.TryRead(out _)) _server.Activity.End();
            _socket.Abort(); // nothing more is read or sent: a pending receive ends and the loops with it
            _socket.Dispose();
            lock (_pongs)
            {
                foreach (var pong in _pongs.Values) pong.TrySetResult();
                _pongs.Clear();
            }
            Queue(() => _owner.HandleDisconnected(reason));
        }

        private void Queue(Action handle) => _owner.Pump.Enqueue(() =>
        {
            if (ReferenceEquals(_owner._link, this)) handle();
        });

        private void Warn(string text) => _device.Post(() => _device.Log.Warning($"Room service: {text}"));

        private static Task Done(Action then)
        {
            then();
            return Task.CompletedTask;
        }

        public Task Connected() => Done(() => { if (!_moved) Queue(_owner.HandleConnected); });
        public Task Disconnected(string reason) => Done(() => End(reason));

        public Task JoinedRoom(WireRoom room, int actorNumber)
        {
            var snapshot = RoomWire.FromWire(room, _owner._limits);
            return Done(() => Queue(() => _owner.HandleJoinedRoom(snapshot, actorNumber)));
        }

        public Task JoinRandomFailed(string reason) => Done(() => Queue(() => _owner.HandleJoinRandomFailed(reason)));
        public Task Moved(string address, string room, string ticket, Dictionary<string, WireValue> expected, int maxPlayers, int attempt) =>
            Done(() => Queue(() => _owner.HandleMoved(address, room, ticket, expected, maxPlayers, attempt)));

        public Task CreateRoomFailed(string reason) => Done(() => Queue(() => _owner.HandleCreateRoomFailed(reason)));
        public Task RejoinFailed(string reason) => Done(() => Queue(() => _owner.HandleRejoinFailed(reason)));
        public Task LeftRoom() => Done(() => Queue(_owner.HandleLeftRoom));
        public Task PlayerEntered(int actorNumber) => Done(() => Queue(() => _owner.HandlePlayerEntered(actorNumber)));
        public Task PlayerLeft(int actorNumber) => Done(() => Queue(() => _owner.HandlePlayerLeft(actorNumber)));
        public Task MasterClientSwitched(int actorNumber) => Done(() => Queue(() => _owner.HandleMasterClientSwitched(actorNumber)));

        public Task PropertiesChanged(Dictionary<string, WireValue> changes) => Done(() =>
        {
            if (RoomWire.TryFromWire(changes, _owner._limits, out var values) is { } error) Warn($"property update dropped: {error}");
            else Queue(() => _owner.HandlePropertiesChanged(values));
        });

        public Task RoomStateChanged(bool isVisible, bool isOpen, int maxPlayers) =>
            Done(() => Queue(() => _owner.HandleRoomStateChanged(isVisible, isOpen, maxPlayers)));

        public Task SceneLoadRequested(string scene) => Done(() => Queue(() => _owner.HandleSceneLoadRequested(scene)));

        public Task CallReceived(int senderActor, int viewId, string method, WireValue[] args) => Done(() =>
        {
            if (RoomWire.TryFromWire(args, _owner._limits, out var values) is { } error) Warn($"call \"{method}\" dropped: {error}");
            else Queue(() => _owner.HandleCallReceived(senderActor, viewId, method, values));
        });

        public Task Refused(string operation, string reason) => Done(() => Queue(() =>
        {
            _device.Log.Warning($"Room service: {operation} refused by the server: {reason}");
            if (operation == nameof(IRoomHub.JoinRandom)) _owner.HandleJoinRandomFailed(reason);
            else if (operation == nameof(IRoomHub.Create)) _owner.HandleCreateRoomFailed(reason);
            else if (operation == nameof(IRoomHub.Rejoin)) _owner.HandleRejoinFailed(reason);
        }));

        public Task Pong(long token)
        {
            TaskCompletionSource? pong;
            lock (_pongs) _pongs.Remove(token, out pong);
            pong?.TrySetResult();
            return Task.CompletedTask;
        }
    }
}
