using System.Text.Json;
using System.Threading.Channels;
using VaultKnights.Backend.Rooms.Lobby;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Server.Cluster;

/// <summary>
/// This server as one node of several: it tells the shared lobby it is alive every second (with its load, the room
/// connections it holds), sweeps away the rooms of nodes that fell silent, and mirrors its own rooms into the lobby in
/// the order they change, so a search on any node finds them. When the lobby cannot be reached the node goes on
/// relaying its rooms; what it could not mirror meanwhile is logged.
/// </summary>
public sealed class ClusterNode : BackgroundService
{
    private readonly Channel<(string? Name, RoomSnapshot<RoomValue>? Room, TaskCompletionSource? Barrier)> _changes =
        Channel.CreateUnbounded<(string?, RoomSnapshot<RoomValue>?, TaskCompletionSource?)>(new() { SingleReader = true });
    private readonly IServiceProvider _services;
    private readonly ILogger<ClusterNode> _log;
    private readonly TimeProvider _time;
    private bool _lobbyDown;

    public ClusterNode(ILobbyIndex lobby, ClusterSettings settings, IServiceProvider services, ILogger<ClusterNode> log, TimeProvider? time = null)
    {
        Lobby = lobby;
        Id = settings.NodeId;
        Address = settings.NodeAddress;
        _services = services;
        _log = log;
        _time = time ?? TimeProvider.System;
    }

    public ILobbyIndex Lobby { get; }
    public string Id { get; }
    public string Address { get; }
    public long NowMs => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The registry's note of a room change (under the room's lock: only queued here).</summary>
    public void Watch(string name, RoomSnapshot<RoomValue>? room) => _changes.Writer.TryWrite((name, room, null));

    /// <summary>Completes once every room change noted so far is in the shared lobby (or could not be put there).</summary>
    public Task Mirrored()
    {
        var barrier = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_changes.Writer.TryWrite((null, null, barrier))) barrier.TrySetResult();
        return barrier.Task;
    }

    /// <summary>The text a lobby value is compared by: its JSON form, the same on every node.</summary>
    public static string LobbyText(RoomValue value) => JsonSerializer.Serialize(value);

    protected override Task ExecuteAsync(CancellationToken stopping) => Task.WhenAll(MirrorAsync(stopping), BeatAsync(stopping));

    /// <summary>
    /// Sends the queued room changes in batches: every change read so far goes out at once (pipelined on the one Redis
    /// connection, which keeps their order) and the batch's barriers complete when all of it is in. One round trip
    /// per change would fall behind a burst of meetings, and a search would then find rooms long full.
    /// </summary>
    private async Task MirrorAsync(CancellationToken stopping)
    {
        var sent = new List<Task>(MirrorBatch);
        var barriers = new List<TaskCompletionSource>();
        try
        {
            while (await _changes.Reader.WaitToReadAsync(stopping))
            {
                while (sent.Count < MirrorBatch && _changes.Reader.TryRead(out var change))
                {
                    var (name, room, barrier) = change;
                    if (barrier != null) barriers.Add(barrier);
                    else sent.Add(Step(name!, room == null ? () => Lobby.UnlistAsync(name!) : () => Lobby.ListAsync(Listing(room), NowMs)));
                }
                await Task.WhenAll(sent);
                foreach (var barrier in barriers) barrier.TrySetResult();
                sent.Clear();
                barriers.Clear();
            }
        }
        catch (OperationCanceledException) { }
    }

    private const int MirrorBatch = 256;

    private RoomListing Listing(RoomSnapshot<RoomValue> room) => new(room.Name, Id, room.MaxPlayers, room.Actors.Count, room.IsOpen, room.IsVisible,
        room.LobbyKeys.Where(room.Properties.ContainsKey).ToDictionary(k => k, k => LobbyText(room.Properties[k]), StringComparer.Ordinal));

    private async Task BeatAsync(CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(LobbyTimes.Heartbeat, _time);
        var members = _services.GetRequiredService<Rooms.RoomMembers>();
        do
        {
            await Step("heartbeat", () => Lobby.HeartbeatAsync(Id, Address, members.Count, NowMs));
            await Step("sweep", async () =>
            {
                if (await Lobby.SweepAsync(Id, NowMs) is > 0 and var swept) _log.LogInformation("Swept {Count} rooms of silent nodes", swept);
            });
        }
        while (await WaitAsync(timer, stopping));
    }

    private static async Task<bool> WaitAsync(PeriodicTimer timer, CancellationToken stopping)
    {
        try { return await timer.WaitForNextTickAsync(stopping); }
        catch (OperationCanceledException) { return false; }
    }

    /// <summary>Runs one lobby step; an outage is logged when it starts and when it ends, not at every step.</summary>
    private async Task Step(string what, Func<Task> step)
    {
        try
        {
            await step();
            if (_lobbyDown) _log.LogInformation("The shared lobby is reachable again");
            _lobbyDown = false;
        }
        catch (LobbyUnavailableException e)
        {
            if (!_lobbyDown) _log.LogWarning("The shared lobby cannot be reached ({What}): {Reason}; rooms go on, searches find no room", what, e.Message);
            _lobbyDown = true;
        }
    }
}
