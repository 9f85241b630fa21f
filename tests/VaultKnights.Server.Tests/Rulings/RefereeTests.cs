/*
 * Sends match records to a RefereePool and checks the rulings and the number of processes started.
 * One test runs the real referee program on records of a match played once for the class; the
 * others run short shell scripts through /bin/sh that hang or die. Every pool has a single worker,
 * which makes the starts and the queueing predictable. Where a bound has to pass, a fake clock is
 * moved on by 4 s.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using VaultKnights.Protocol.Records;
using VaultKnights.Server.Rulings;
using VaultKnights.Simulation;

namespace VaultKnights.Server.Tests.Rulings;

/// <summary>
/// The referee program replays records with the game's own rules in its own process: a record bears out its
/// result or not, and a process that hangs or dies costs one ruling and is started again.
/// </summary>
public sealed class RefereeTests : IClassFixture<RefereeTests.Played>
{
    /// <summary>One match played headless, both phones recording: the winner's record first.</summary>
    public sealed class Played
    {
        public Played()
        {
            using var match = new SimulatedMatch(11, record: true);
            var result = match.Run();
            Assert.Null(result.Desync);
            var records = match.TakeRecords().Select(r => r.Record).ToArray();
            // Single throws unless exactly one record has the outcome, so a match without one
            // winner and one loser fails here, before any test uses it.
            Winner = records.Single(r => r.End!.Outcome == MatchRecordEnd.Outcomes.Won);
            Loser = records.Single(r => r.End!.Outcome == MatchRecordEnd.Outcomes.Lost);
        }

        public MatchRecord Winner { get; }
        public MatchRecord Loser { get; }
    }

    /// <summary>
    /// The tests of the class share this one instance, so the altered records are built anew from
    /// copies and these are left as they are.
    /// </summary>
    private readonly Played _played;

    public RefereeTests(Played played) => _played = played;

    /// <summary>
    /// The referee program must have been built where Find looks for it; otherwise Find gives null
    /// and this throws.
    /// </summary>
    private static RefereePool Real(TimeProvider? time = null) =>
        new(RefereeCommand.Find("")!.StartInfo, 1, TimeSpan.FromSeconds(30), time ?? TimeProvider.System, NullLogger.Instance);

    [Fact]
    public async Task Each_record_is_ruled_as_its_replay_ends_and_a_forged_one_does_not_bear_out_its_claim()
    {
        using var referee = Real();
        // Only the claimed outcome is changed. The events are still the loser's own, so the replay
        // ends as "Lost" whatever the record says.
        var forgedEnd = new MatchRecord { Header = _played.Loser.Header, Events = _played.Loser.Events, End = _played.Loser.End! with { Outcome = MatchRecordEnd.Outcomes.Won } };
        var events = _played.Loser.Events.ToList();
        var settled = events.FindIndex(e => e.Kind == MatchEvent.Kinds.Settled);
        // Adding 1 to the hash of the first settled action gives the record a state its replay
        // does not reach, and the ruling has to name that action as the departure.
        events[settled] = events[settled] with { Hash = events[settled].Hash + 1 };
        var forgedHash = new MatchRecord { Header = _played.Loser.Header, Events = events, End = _played.Loser.End };
        // The case claiming the win asks only for the outcome "Lost" and leaves departure and
        // error open, while the two honest records must have neither.
        var cases = new (string What, string Record, Func<RefereeRuling, bool> Holds)[]
        {
            ("the winner's record", MatchRecordCodec.Write(_played.Winner), r => r is { Outcome: "Won", Departure: null, Error: null }),
            ("the loser's record", MatchRecordCodec.Write(_played.Loser), r => r is { Outcome: "Lost", Departure: null, Error: null }),
            ("the loser's record claiming the win", MatchRecordCodec.Write(forgedEnd), r => r is { Outcome: "Lost" }),
            ("a record with a state it never had", MatchRecordCodec.Write(forgedHash), r => r.Departure?.Contains("settled action 1") == true),
            ("no record at all", "{\"format\":\"something else\"}\n", r => r.Error?.StartsWith("the record is refused") == true),
        };
        foreach (var (what, record, holds) in cases)
        {
            var ruling = await referee.ReplayAsync(record);
            Assert.True(holds(ruling), $"{what}: {ruling}");
        }
        Assert.Equal(1, referee.Starts); // one process ruled them all
    }

    /// <summary>
    /// Runs a script in place of the referee program. "cat &gt; /dev/null" swallows its input and
    /// never answers, so only the bound can end a replay; "read line; exit 3" takes one line and
    /// dies.
    /// </summary>
    private static Func<ProcessStartInfo> Shell(string script) => () => new ProcessStartInfo("/bin/sh", ["-c", script]);

    [Fact]
    public async Task A_replay_past_its_bound_ends_its_process_and_the_next_replay_starts_another()
    {
        var time = new FakeTimeProvider();
        using var referee = new RefereePool(Shell("cat > /dev/null"), 1, TimeSpan.FromSeconds(4), time, NullLogger.Instance);

        // Not awaited yet, because the script never answers and the fake clock only moves when the
        // test advances it.
        var first = referee.ReplayAsync(MatchRecordCodec.Write(_played.Winner));
        Assert.False(first.IsCompleted);
        time.Advance(TimeSpan.FromSeconds(4));
        var ruling = await first;

        Assert.Contains("past its bound of 4 s", ruling.Error);
        var second = referee.ReplayAsync(MatchRecordCodec.Write(_played.Winner));
        time.Advance(TimeSpan.FromSeconds(4));
        await second;
        // The first timeout ended its process, so the one worker had to start a second for the
        // next replay.
        Assert.Equal(2, referee.Starts);
    }

    [Fact]
    public async Task A_process_that_dies_is_started_again_for_the_next_replay()
    {
        // The real clock and a bound of 30 s are used, so that the error comes from the death of
        // the process and not from a timeout.
        using var referee = new RefereePool(Shell("read line; exit 3"), 1, TimeSpan.FromSeconds(30), TimeProvider.System, NullLogger.Instance);

        var first = await referee.ReplayAsync(MatchRecordCodec.Write(_played.Winner));
        var second = await referee.ReplayAsync(MatchRecordCodec.Write(_played.Winner));

        Assert.Contains("ended during the replay", first.Error);
        Assert.Contains("ended during the replay", second.Error);
        Assert.Equal(2, referee.Starts);
    }

    [Fact]
    public async Task Replays_beyond_the_free_workers_wait_their_turn_within_the_bound()
    {
        var time = new FakeTimeProvider();
        using var referee = new RefereePool(Shell("cat > /dev/null"), 1, TimeSpan.FromSeconds(4), time, NullLogger.Instance);

        // The first replay takes the only worker and the second has to queue. The texts need not
        // be records, since the script throws its input away.
        var busy = referee.ReplayAsync("a");
        var waiting = referee.ReplayAsync("b");
        // One step of 4 s ends both replays: time spent queueing counts against the bound as well,
        // and the one that never got a worker reports a different error.
        time.Advance(TimeSpan.FromSeconds(4));

        Assert.Contains("past its bound", (await busy).Error);
        Assert.Contains("every referee was busy", (await waiting).Error);
    }
}
