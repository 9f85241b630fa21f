using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Wire;

namespace VaultKnights.ServerLoad;

/// <summary>
/// N matches through the server's room service: two guests per match sign in, connect, meet by arena (the
/// first opens a room there, the second joins at random with that arena) and send each other the match's
/// calls at the players' pace. Each call carries its send time, so the receiver measures the relay. With several
/// nodes the two guests of a match sign in on neighbouring nodes and follow the server's moves to the room's node.
/// Several driver processes share a run by match numbers: this one plays matches <paramref name="first"/> on.
/// </summary>
public sealed class RelayLoad(Uri[] nodes, int matches, TimeSpan duration, int first = 0)
{
    private const string ArenaKey = "arena";
    private const int Meeters = 32;
    private readonly Latencies _latencies = new();
    private readonly Latencies[] _byNode = nodes.Select(_ => new Latencies()).ToArray();
    private readonly ConcurrentBag<double> _searchMs = new();
    private readonly int[] _placed = new int[nodes.Length];
    private int[] _nodeOf = [];
    private int _crossed;
    private int _searchErrors;

    public RelayLoad(Uri server, int matches, TimeSpan duration) : this([server], matches, duration) { }

    public Latencies Latencies => _latencies;

    /// <summary>The relay times of the matches each node hosts.</summary>
    public IReadOnlyList<Latencies> ByNode => _byNode;

    /// <summary>How many matches each node hosts.</summary>
    public IReadOnlyList<int> Placed => _placed;

    /// <summary>From the joiner's search to its seat, in milliseconds, one a match.</summary>
    public IReadOnlyCollection<double> SearchMs => _searchMs;

    /// <summary>Searches refused or failed while meeting.</summary>
    public int SearchErrors => _searchErrors;

    /// <summary>Matches whose two players ended on different nodes (their messages would cross nodes).</summary>
    public int Crossed => _crossed;

    /// <summary>
    /// Meets the matches by <see cref="Meeters"/> meeters side by side, each with its own arena and one match at a
    /// time: a joiner then always finds its own match's room, never the room of another match still meeting.
    /// </summary>
    public async Task<List<LoadClient[]>> ConnectAsync()
    {
        var pairs = new LoadClient[matches][];
        _nodeOf = new int[matches];
        // the match numbers of a driver are its own, so its arenas are too
        await Task.WhenAll(Enumerable.Range(0, Math.Min(Meeters, matches)).Select(async arena =>
        {
            for (var m = arena; m < matches; m += Meeters)
            {
                var number = first + m;
                var (pair, node) = await MeetAsync($"Load{number}", first + arena, number % nodes.Length, (number + 1) % nodes.Length, _ => { });
                pairs[m] = pair;
                _nodeOf[m] = node;
                Interlocked.Increment(ref _placed[node]);
            }
        }));
        return [.. pairs];
    }

    /// <summary>This driver's figures, for the run's own process to merge; with when each client on <paramref name="victim"/> saw its socket close.</summary>
    public DriverReport Export(IEnumerable<LoadClient[]> pairs, int victim) => new(
        _latencies.Export(), _byNode.Select(n => n.Export()).ToArray(), [.. _searchMs], SearchErrors, Crossed, [.. _placed],
        victim < 0 ? [] : pairs.SelectMany(p => p).Where(c => c.Node == nodes[victim]).Select(c => c.ClosedAt).ToArray());

    /// <summary>Adds a driver's figures (measured from the same start) to this process's.</summary>
    public void Merge(DriverReport driver)
    {
        _latencies.Merge(driver.All);
        for (var n = 0; n < nodes.Length; n++)
        {
            _byNode[n].Merge(driver.ByNode[n]);
            _placed[n] += driver.Placed[n];
        }
        foreach (var ms in driver.SearchMs) _searchMs.Add(ms);
        _searchErrors += driver.SearchErrors;
        _crossed += driver.Crossed;
    }

    /// <summary>Starts this process's clocks without playing: its figures are merged from the drivers.</summary>
    public void StartAt(long playStart)
    {
        _latencies.StartAt(playStart);
        foreach (var node in _byNode) node.StartAt(playStart);
    }

    public async Task RunAsync(List<LoadClient[]> pairs, long? playStart = null)
    {
        var start = playStart ?? Stopwatch.GetTimestamp();
        StartAt(start);
        var until = DateTime.UtcNow - Stopwatch.GetElapsedTime(start) + Latencies.Warmup + duration;
        using var stop = new CancellationTokenSource(Latencies.Warmup + duration + TimeSpan.FromSeconds(5));
        await Task.WhenAll(pairs.Select((pair, m) => Play(m, pair, until, stop.Token)));
    }

    private async Task Play(int match, LoadClient[] pair, DateTime until, CancellationToken stop)
    {
        try
        {
            await Pace.PlayAsync(first + match, until, async (side, isCascade) =>
            {
                var sent = Stopwatch.GetTimestamp();
                WireValue[] args = isCascade
                    ? [Stamp(sent, _nodeOf[match]), WireValue.From(RoomValue.Of(Board(match)))]
                    : [Stamp(sent, _nodeOf[match]), WireValue.From(RoomValue.Of(new int[Pace.SwapInts]))];
                await pair[side].SendAsync(nameof(IRoomHub.Send), 1, 0, isCascade ? "SetElem" : "Swap", args);
                _latencies.NoteSent(sent);
                _byNode[_nodeOf[match]].NoteSent(sent);
            }, stop);
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException) { } // its node is gone
    }

    /// <summary>The send time and the node of the match, which the receiver files the relay time under.</summary>
    private static WireValue Stamp(long sent, int node) => WireValue.From(RoomValue.Of(string.Create(CultureInfo.InvariantCulture, $"{sent}:{node}")));

    private static int[] Board(int match) => Enumerable.Range(0, Pace.SetElemInts).Select(i => (i * 7 + match) % 6).ToArray();

    /// <summary>
    /// One match meeting: the creator opens a room from its node, the guest searches from its own; returns the seated
    /// pair and the index of the node hosting the room. Every node a search is sent to is told to <paramref name="movedTo"/>.
    /// </summary>
    public async Task<(LoadClient[] Pair, int Node)> MeetAsync(string name, int arenaNumber, int creatorNode, int guestNode, Action<int> movedTo)
    {
        var arena = new Dictionary<string, WireValue> { [ArenaKey] = WireValue.From(RoomValue.Of(arenaNumber)) };
        var options = new WireRoomOptions(2, true, true, arena, [ArenaKey]);
        var first = await SeatedAsync(await LoadClient.ConnectAsync(nodes[creatorNode], OnEvent),
            c => c.SendAsync(nameof(IRoomHub.Create), name, options), movedTo);
        var entered = first.Expect(nameof(IRoomHubClient.PlayerEntered));
        var guest = await LoadClient.ConnectAsync(nodes[guestNode], OnEvent);
        var searched = Stopwatch.GetTimestamp();
        var second = await SeatedAsync(guest, c => c.SendAsync(nameof(IRoomHub.JoinRandom), arena, 2), movedTo);
        await entered;
        _searchMs.Add(Stopwatch.GetElapsedTime(searched).TotalMilliseconds);
        if (first.Node != second.Node) Interlocked.Increment(ref _crossed);
        return ([first, second], Array.IndexOf(nodes, second.Node));
    }

    /// <summary>
    /// Asks for a seat and follows the server's moves until the client is seated (a failed search is asked again, a few
    /// times in all); returns the seated connection.
    /// </summary>
    private async Task<LoadClient> SeatedAsync(LoadClient client, Func<LoadClient, Task> ask, Action<int> movedTo)
    {
        for (var step = 0; step < 5; step++)
        {
            var joined = client.Expect(nameof(IRoomHubClient.JoinedRoom));
            var moved = client.Expect(nameof(IRoomHubClient.Moved));
            var failed = client.Expect(nameof(IRoomHubClient.JoinRandomFailed));
            await ask(client);
            var first = await Task.WhenAny(joined, moved, failed);
            await first;
            if (first == joined) return client;
            if (first == failed) continue;
            var to = client.Moved!;
            movedTo(Array.IndexOf(nodes, new Uri((string)to[0]!)));
            var next = await LoadClient.ConnectAsync(nodes.First(n => n == new Uri((string)to[0]!)), OnEvent, client.Token);
            await client.DisposeAsync();
            client = next;
            var (room, ticket) = ((string)to[1]!, (string)to[2]!);
            if (ticket.Length > 0) ask = c => c.SendAsync(nameof(IRoomHub.JoinSeat), room, ticket, to[3], to[4], to[5]);
        }
        throw new InvalidOperationException("no seat after five searches and moves");
    }

    private void OnEvent(string name, object?[] args)
    {
        if (name == nameof(IRoomHubClient.CallReceived))
        {
            var received = Stopwatch.GetTimestamp();
            var stamp = ((WireValue[])args[3]!)[0].S!.Split(':');
            var sent = long.Parse(stamp[0], CultureInfo.InvariantCulture);
            _latencies.Add(sent, received);
            _byNode[int.Parse(stamp[1], CultureInfo.InvariantCulture)].Add(sent, received);
        }
        else if (name is nameof(IRoomHubClient.Refused) or nameof(IRoomHubClient.JoinRandomFailed))
        {
            Interlocked.Increment(ref _searchErrors);
            Console.Error.WriteLine($"{name} {string.Join(": ", args)}");
        }
    }
}
