using System.Threading.Channels;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using VaultKnights.Engine;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Services.Remote.Wire;
using VaultKnights.Services.Rooms;

namespace VaultKnights.Services.Remote;

/// <summary>
/// The room service on the game server, over SignalR. Operations are sent in the order the game makes
/// them, without waiting; what the server's registry reports comes back as events that are queued on the
/// device's frame in the order they arrive, which is the registry's order. A dropped connection (or one
/// that could not be opened, or a server that stays silent past the keep-alive) raises
/// <see cref="IRoomService.Disconnected"/>, and the game's own connection watch takes it from there.
/// </summary>
public sealed class RemoteRoomService : RoomClient
{
    private readonly RemoteServer _server;
    private readonly WireLimits _limits = new();
    private HubLink? _link;
    private long _pings;
    private long _sentCount;

    public RemoteRoomService(Device device, RemoteServer server) : base(device) => _server = server;

    /// <summary>Operations sent since this client was made (pings not counted).</summary>
    public long Sent => Interlocked.Read(ref _sentCount);

    public override void Connect()
    {
        if (_link != null) return; // open, or opening
        ResetSession();
        var link = new HubLink(this, Device, _server);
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

    public override void CreateRoom(string name, RoomOptions options)
    {
        var wire = new WireRoomOptions(options.MaxPlayers, options.IsVisible, options.IsOpen, RoomWire.ToWire(options.Properties), options.LobbyKeys.ToArray());
        if (!Send(nameof(IRoomHub.Create), name, wire)) Pump.Enqueue(() => HandleCreateRoomFailed("NotConnected"));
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

    /// <summary>
    /// One connection to the hub: its sends go out one after another through a queue, so their order on the
    /// wire is the game's; its events only count while it is this client's current connection.
    /// </summary>
    private sealed class HubLink
    {
        private readonly RemoteRoomService _owner;
        private readonly Device _device;
        private readonly RemoteServer _server;
        private readonly HubConnection _hub;
        private readonly Channel<(string Method, object?[] Args)> _outgoing = Channel.CreateUnbounded<(string, object?[])>();
        private readonly Dictionary<long, TaskCompletionSource> _pongs = new();
        private int _ended;
        private volatile string? _stopReason; // set when this device closes the link itself

        public HubLink(RemoteRoomService owner, Device device, RemoteServer server)
        {
            _owner = owner;
            _device = device;
            _server = server;
            var url = new Uri(server.BaseUri, $"{RoomWire.HubPath.TrimStart('/')}?{RoomWire.VersionQuery}={RoomWire.Version}");
            _hub = new HubConnectionBuilder()
                .WithUrl(url, HttpTransportType.WebSockets, o =>
                {
                    o.SkipNegotiation = true;
                    o.AccessTokenProvider = () => Task.FromResult(server.Token);
                })
                .AddJsonProtocol(o => RoomWire.Configure(o.PayloadSerializerOptions))
                .Build();
            _hub.ServerTimeout = TimeSpan.FromSeconds(30);
            _hub.HandshakeTimeout = server.Timeout;
            On();
            _hub.Closed += e =>
            {
                End(_stopReason ?? (e == null ? "ServerClosed" : $"ConnectionLost: {e.Message}"));
                return Task.CompletedTask;
            };
        }

        /// <summary>
        /// Opens the connection once the device has signed in (the hub knows players only by their token; a game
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
                using var timeout = new CancellationTokenSource(_server.Timeout);
                await _hub.StartAsync(timeout.Token);
                _ = SendLoopAsync(); // each queued send counts as activity, the loop itself does not
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or System.Net.WebSockets.WebSocketException or TimeoutException)
            {
                End($"ConnectFailed: {RemoteFailure.Describe(e)}");
            }
            finally { _server.Activity.End(); }
        }

        public async Task StopAsync(string reason)
        {
            _stopReason = reason;
            try { await _hub.StopAsync(); }
            catch (Exception e) when (e is OperationCanceledException or InvalidOperationException) { }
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
                    await _hub.SendCoreAsync(method, args, timeout.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or InvalidOperationException or IOException)
                {
                    var what = RemoteFailure.Describe(e);
                    _device.Post(() => _device.Log.Warning($"Room service: {method} not sent: {what}"));
                    End("ConnectionLost: a send did not go out");
                }
                finally { _server.Activity.End(); }
            }
        }

        private void End(string reason)
        {
            if (Interlocked.Exchange(ref _ended, 1) != 0) return;
            _outgoing.Writer.TryComplete();
            while (_outgoing.Reader.TryRead(out _)) _server.Activity.End();
            _ = _hub.DisposeAsync().AsTask();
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

        private void On()
        {
            var limits = _owner._limits;
            _hub.On(nameof(IRoomHubClient.Connected), () => Queue(_owner.HandleConnected));
            _hub.On<string>(nameof(IRoomHubClient.Disconnected), reason => End(reason));
            _hub.On<WireRoom, int>(nameof(IRoomHubClient.JoinedRoom), (room, actor) =>
            {
                var snapshot = RoomWire.FromWire(room, limits);
                Queue(() => _owner.HandleJoinedRoom(snapshot, actor));
            });
            _hub.On<string>(nameof(IRoomHubClient.JoinRandomFailed), reason => Queue(() => _owner.HandleJoinRandomFailed(reason)));
            _hub.On<string>(nameof(IRoomHubClient.CreateRoomFailed), reason => Queue(() => _owner.HandleCreateRoomFailed(reason)));
            _hub.On(nameof(IRoomHubClient.LeftRoom), () => Queue(_owner.HandleLeftRoom));
            _hub.On<int>(nameof(IRoomHubClient.PlayerEntered), actor => Queue(() => _owner.HandlePlayerEntered(actor)));
            _hub.On<int>(nameof(IRoomHubClient.PlayerLeft), actor => Queue(() => _owner.HandlePlayerLeft(actor)));
            _hub.On<int>(nameof(IRoomHubClient.MasterClientSwitched), actor => Queue(() => _owner.HandleMasterClientSwitched(actor)));
            _hub.On<Dictionary<string, WireValue>>(nameof(IRoomHubClient.PropertiesChanged), changes =>
            {
                if (RoomWire.TryFromWire(changes, limits, out var values) is { } error) Warn($"property update dropped: {error}");
                else Queue(() => _owner.HandlePropertiesChanged(values));
            });
            _hub.On<bool, bool, int>(nameof(IRoomHubClient.RoomStateChanged), (visible, open, max) => Queue(() => _owner.HandleRoomStateChanged(visible, open, max)));
            _hub.On<string>(nameof(IRoomHubClient.SceneLoadRequested), scene => Queue(() => _owner.HandleSceneLoadRequested(scene)));
            _hub.On<int, int, string, WireValue[]>(nameof(IRoomHubClient.CallReceived), (sender, view, method, args) =>
            {
                if (RoomWire.TryFromWire(args, limits, out var values) is { } error) Warn($"call \"{method}\" dropped: {error}");
                else Queue(() => _owner.HandleCallReceived(sender, view, method, values));
            });
            _hub.On<string, string>(nameof(IRoomHubClient.Refused), (operation, reason) => Queue(() =>
            {
                _device.Log.Warning($"Room service: {operation} refused by the server: {reason}");
                if (operation == nameof(IRoomHub.JoinRandom)) _owner.HandleJoinRandomFailed(reason);
                else if (operation == nameof(IRoomHub.Create)) _owner.HandleCreateRoomFailed(reason);
            }));
            _hub.On<long>(nameof(IRoomHubClient.Pong), token =>
            {
                TaskCompletionSource? pong;
                lock (_pongs) _pongs.Remove(token, out pong);
                pong?.TrySetResult();
            });
        }

        private void Warn(string text) => _device.Post(() => _device.Log.Warning($"Room service: {text}"));
    }
}
