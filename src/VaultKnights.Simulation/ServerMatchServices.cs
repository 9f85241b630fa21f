using VaultKnights.Engine.Core;
using VaultKnights.Game.Records;
using VaultKnights.Services.Remote;
using VaultKnights.Services.Rooms;

namespace VaultKnights.Simulation;

/// <summary>
/// A running game server: each phone signs in, keeps its profile and joins rooms there over real HTTP and
/// room connections. The phones' clock is virtual and the network is not, so before each frame the
/// phones wait for their requests to come back, and after a frame that sent room messages both ping the
/// server twice: the first answers come behind every message the server had taken, the second behind
/// everything those messages made it send. Each frame then sees what a zero-delay network would deliver.
/// </summary>
public sealed class ServerMatchServices : MatchServices
{
    /// <summary>Longest real wait for the server before the match is given up.</summary>
    public static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(30);

    private static readonly SemaphoreSlim Lobby = new(1, 1);

    private readonly Uri[] _servers;
    private readonly List<(RemoteServer Server, RemoteRoomService Rooms)> _phones = new();
    private long _settledSends;

    /// <param name="servers">The server, or the nodes of one: each phone signs in on the next (phone A the first).</param>
    public ServerMatchServices(params Uri[] servers)
    {
        if (servers.Length == 0) throw new ArgumentException("No server named.", nameof(servers));
        _servers = servers;
    }

    public override RoomClient Attach(Device device)
    {
        var server = new RemoteServer(_servers[_phones.Count % _servers.Length]);
        var (_, _, rooms) = server.Attach(device);
        _phones.Add((server, rooms));
        _serverOf[device] = server;
        return rooms;
    }

    private readonly Dictionary<Device, RemoteServer> _serverOf = new();

    /// <summary>The server connection a phone of this match signed in on.</summary>
    public RemoteServer ServerOf(Device device) => _serverOf[device];

    /// <summary>Which phones report their match records to the server; the others play as a game that never reports.</summary>
    public Predicate<Device> ReportsRecords { get; init; } = _ => true;

    /// <summary>A phone reports its online match's record to the server, as the game does.</summary>
    public override IMatchRecordSink RecordSink(Device device, IMatchRecordSink kept) =>
        ReportsRecords(device) ? new RemoteMatchRecords(_serverOf[device], kept, null, device.Log) : kept;

    public override IDisposable MatchmakingTurn()
    {
        if (!Lobby.Wait(SettleLimit)) throw new SimulationException("Another match held the server's lobby too long.");
        return new Turn();
    }

    public override void BeforeFrame()
    {
        var sends = Sends();
        if (sends == _settledSends && _phones.All(p => p.Server.Activity.IsIdle)) return;
        WaitIdle();
        if (Sends() != _settledSends)
        {
            for (var round = 0; round < 2; round++) Wait(_phones.Select(p => p.Rooms.PingAsync()));
            WaitIdle();
        }
        _settledSends = Sends();
    }

    /// <summary>
    /// Waits for the phones' requests. One the server holds on purpose (a match's result waits there for the match's
    /// records, which the phones send only frames later) must not stop the phones' clock: once the requests have
    /// been out for <see cref="HoldLimit"/>, frames go on, each waiting only briefly, until they are all back.
    /// </summary>
    private void WaitIdle()
    {
        var idle = Task.WhenAll(_phones.Select(p => p.Server.Activity.WhenIdle()));
        _busySince ??= System.Diagnostics.Stopwatch.StartNew();
        if (idle.Wait(_busySince.Elapsed < HoldLimit ? HoldLimit - _busySince.Elapsed : HeldFrameWait))
        {
            _busySince = null;
            return;
        }
        if (_busySince.Elapsed > SettleLimit)
            throw new SimulationException($"The server did not answer within {SettleLimit.TotalSeconds:F0} s.");
    }

    /// <summary>How long the phones' clock stands still for the server's answers before it goes on without them.</summary>
    public static readonly TimeSpan HoldLimit = TimeSpan.FromMilliseconds(250);

    private static readonly TimeSpan HeldFrameWait = TimeSpan.FromMilliseconds(2);

    private System.Diagnostics.Stopwatch? _busySince;

    public override void Dispose()
    {
        foreach (var (server, rooms) in _phones)
        {
            rooms.Disconnect();
            server.Activity.WhenIdle().Wait(SettleLimit);
            server.Dispose();
        }
    }

    private sealed class Turn : IDisposable
    {
        private int _released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0) Lobby.Release();
        }
    }

    private long Sends() => _phones.Sum(p => p.Rooms.Sent);

    private static void Wait(IEnumerable<Task> tasks)
    {
        if (!Task.WaitAll(tasks.ToArray(), SettleLimit))
            throw new SimulationException($"The server did not answer within {SettleLimit.TotalSeconds:F0} s.");
    }
}
