using System.Collections.Concurrent;
using VaultKnights.Protocol.Records;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Server.Records;

/// <summary>
/// The calls each room relayed, in the order the server relayed them, kept until both players have reported their
/// records (or the room has been quiet for <see cref="QuietLimit"/>). A report is checked against
/// this stream, so a record the server keeps holds only what really passed between the two devices.
/// Bounded: a stream keeps at most as many calls as a record holds events, and the server at most
/// <see cref="MaxStreams"/> streams holding <see cref="MaxCalls"/> calls in all (the quietest dropped first).
/// </summary>
public sealed class RoomStreams(TimeProvider time, int maxCalls = RoomStreams.MaxCalls)
{
    public const int MaxStreams = 20_000;

    /// <summary>A match relays a few hundred calls: thousands of matches at once stay far below this.</summary>
    public const int MaxCalls = 2_000_000;

    public static readonly TimeSpan QuietLimit = TimeSpan.FromMinutes(30);

    private readonly ConcurrentDictionary<string, RoomStream> _rooms = new(StringComparer.Ordinal);
    private readonly object _sweeping = new();
    private long _calls;

    public int Count => _rooms.Count;

    /// <summary>The calls kept over all rooms.</summary>
    public long Calls => Interlocked.Read(ref _calls);

    /// <summary>A call the room relayed from <paramref name="account"/>.</summary>
    public void Relayed(string room, string account, string method, IReadOnlyList<RoomValue> args)
    {
        var now = time.GetUtcNow();
        while (true)
        {
            var stream = _rooms.GetOrAdd(room, name => Opened(name, now));
            if (stream.TryAdd(account, new RelayedCall(account, method, args.ToArray()), now, out var kept))
            {
                if (kept && Interlocked.Increment(ref _calls) > maxCalls) Sweep(now, DateTimeOffset.MinValue);
                return;
            }
            // a room of the same name with other players: theirs is a new stream
            _rooms.TryUpdate(room, Opened(room, now), stream);
        }
    }

    /// <summary>The stream of the room that <paramref name="account"/> played in, or null.</summary>
    public RoomStream? Find(string room, string account) =>
        _rooms.TryGetValue(room, out var stream) && stream.HasMember(account) ? stream : null;

    /// <summary>Both players have reported: the stream is no longer needed.</summary>
    public void Done(RoomStream stream)
    {
        if (_rooms.TryRemove(new KeyValuePair<string, RoomStream>(stream.Room, stream))) Interlocked.Add(ref _calls, -stream.Kept);
    }

    private RoomStream Opened(string room, DateTimeOffset now)
    {
        Sweep(now, now - QuietLimit);
        return new RoomStream(room, Guid.NewGuid().ToString("N"), now);
    }

    /// <summary>Drops the streams quiet since before <paramref name="quietBefore"/>, then the quietest while over a bound.</summary>
    private void Sweep(DateTimeOffset now, DateTimeOffset quietBefore)
    {
        lock (_sweeping)
        {
            foreach (var (_, stream) in _rooms)
                if (stream.LastCall < quietBefore) Done(stream);
            if (_rooms.Count < MaxStreams && Calls <= maxCalls) return;
            foreach (var stream in _rooms.Values.OrderBy(s => s.LastCall).ToList())
            {
                if (_rooms.Count < MaxStreams && Calls <= maxCalls * 9L / 10) break;
                Done(stream);
            }
        }
    }
}

/// <summary>A call a room relayed: who sent it, the method and its arguments.</summary>
public sealed record RelayedCall(string Sender, string Method, RoomValue[] Args);

/// <summary>
/// The calls relayed in one room from each of its two players, and the records they reported: a player's n-th
/// report is its record of the room's n-th match, checked against the calls after those its previous record took.
/// Each player's calls keep their order; between the two players only the receiver knows the order it took them in.
/// </summary>
public sealed class RoomStream(string room, string streamId, DateTimeOffset opened)
{
    private readonly object _gate = new();
    private readonly Dictionary<string, List<RelayedCall>> _calls = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<(MatchRecord Record, int Own, int Other)>> _reports = new(StringComparer.Ordinal);
    private DateTimeOffset _lastCall = opened;
    private int _count;

    public string Room { get; } = room;

    public DateTimeOffset LastCall
    {
        get
        {
            lock (_gate) return _lastCall;
        }
    }

    /// <summary>The calls this stream keeps.</summary>
    public int Kept
    {
        get
        {
            lock (_gate) return _count;
        }
    }

    /// <returns>False when the room holds two other players; <paramref name="kept"/> false when the stream is full.</returns>
    internal bool TryAdd(string account, RelayedCall call, DateTimeOffset now, out bool kept)
    {
        lock (_gate)
        {
            kept = false;
            if (!_calls.TryGetValue(account, out var calls))
            {
                if (_calls.Count == 2) return false;
                _calls[account] = calls = new();
            }
            _lastCall = now;
            if (_count >= MatchRecordCodec.MaxEvents) return true;
            calls.Add(call);
            _count++;
            kept = true;
            return true;
        }
    }

    public bool HasMember(string account)
    {
        lock (_gate) return _calls.ContainsKey(account);
    }

    /// <summary>
    /// Checks the account's record against the relayed calls and takes it when it holds: every message from the
    /// other device must have been relayed from it, and every one of its own from it, each in its sender's order.
    /// </summary>
    /// <returns>Null, with the match's id and the other player's record of it when that is in already; else why the record is refused.</returns>
    public string? TryReport(string account, MatchRecord record, out string matchId, out MatchRecord? other)
    {
        lock (_gate)
        {
            if (!_reports.TryGetValue(account, out var mine)) _reports[account] = mine = new();
            // the same record again (a report sent twice when its answer was lost) is the same match
            var again = mine.Count > 0 && SameRecord(mine[^1].Record, record);
            var index = again ? mine.Count - 1 : mine.Count;
            matchId = $"{streamId}-{index + 1}";
            other = _reports.Where(r => r.Key != account && r.Value.Count > index).Select(r => r.Value[index].Record).FirstOrDefault();
            var own = _calls[account];
            var theirs = _calls.Where(c => c.Key != account).Select(c => c.Value).FirstOrDefault() ?? [];
            if (again) return null;
            var (ownAt, otherAt) = index == 0 ? (0, 0) : (mine[^1].Own, mine[^1].Other);
            var number = 0;
            var otherFirst = true;
            foreach (var message in record.Events.Where(e => e.Kind == MatchEvent.Kinds.Message))
            {
                number++;
                var calls = message.Own ? own : theirs;
                var at = message.Own ? ownAt : otherAt;
                bool Same(RelayedCall c) => c.Method == message.Method && c.Args.SequenceEqual(message.Args);
                // the other device's calls after the match's first one are all the match's (none may be left out); of
                // this device's own, only those it sent to all come back to it
                var first = message.Own || otherFirst;
                var found = first ? calls.FindIndex(at, Same) : at < calls.Count && Same(calls[at]) ? at : -1;
                if (found < 0)
                    return $"message {number} ({message}) was not relayed {(message.Own ? "from this player" : "from the other player")} in this room in that order";
                if (message.Own) ownAt = found + 1;
                else (otherAt, otherFirst) = (found + 1, false);
            }
            mine.Add((record, ownAt, otherAt));
            return null;
        }
    }

    private static bool SameRecord(MatchRecord a, MatchRecord b) =>
        a.Header.StartedUtc == b.Header.StartedUtc && a.Events.Count == b.Events.Count && a.End?.Outcome == b.End?.Outcome
        && a.Settled.Select(e => e.Hash).SequenceEqual(b.Settled.Select(e => e.Hash));

    /// <summary>Both players have reported, as many records each.</summary>
    public bool AllReported
    {
        get
        {
            lock (_gate)
                return _calls.Count == 2 && _calls.Keys.All(m => _reports.TryGetValue(m, out var r) && r.Count > 0)
                    && _reports.Values.Select(r => r.Count).Distinct().Count() == 1;
        }
    }
}
