/*
 * Feeds hand-built match records to MatchResults and checks the profiles and notes that
 * ResultSettlement leaves in an in-memory store. The constructor puts both accounts in the state
 * they have during a match, with the stake already taken. Report hands in one side's record,
 * together with the partner's when that has come in before. FakeReferee answers replays from the
 * rulings a test has set and lists the accounts replayed. Decisions that need a replay may finish
 * after Report returns, so those tests await Settled before they read the store.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Microsoft.Extensions.Time.Testing;
using VaultKnights.Backend;
using VaultKnights.Backend.Store;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Records;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Server.Hosting;
using VaultKnights.Server.ProfileChanges;
using VaultKnights.Server.Rulings;

namespace VaultKnights.Server.Tests.Rulings;

/// <summary>
/// How the server decides a match from its players' records, on the virtual clock with a referee whose rulings
/// the test sets: agreeing records decide at once, any doubt goes to a replay, and each decision is written into
/// the profile against the stake taken.
/// </summary>
public sealed class MatchResultsTests : IDisposable
{
    private const string Master = "master-account";
    private const string Guest = "guest-account";

    private readonly BackendDatabase _db = BackendDatabase.OpenInMemory();
    private readonly IJsonTreeStore _store;
    private readonly FakeTimeProvider _time = new();
    private readonly FakeReferee _referee = new();
    private readonly ResultSettlement _settlement;
    private readonly MatchResults _results;

    public MatchResultsTests()
    {
        _store = new JsonTreeStore(_db);
        _settlement = new ResultSettlement(_store, new ProfileLocks(), NullLogger<ResultSettlement>.Instance);
        _results = new MatchResults(_referee, _settlement, _time, Options.Create(new ServerSettings()), NullLogger<MatchResults>.Instance);
        // both rated 1200 with knight 3 at 300: 30 at stake each way, taken already
        foreach (var account in new[] { Master, Guest })
        {
            var user = new UserData { UserName = "Player", Rating = 1170, Gold = 100, PassChip = 10, Keys = [1, 1, 1] };
            user.Knights[3].K_Level = 2;
            user.Knights[3].K_Rating = 270;
            _store.Set(TreePath.Parse($"UserData/{account}"), JsonNode.Parse(RecordJson.Serialize(user)));
            // The note holds the ratings from before the match beside the 30 taken from each. A
            // win therefore ends at 1200 + 30 = 1230 and 300 + 30 = 330, while a loss leaves the
            // 1170 and 270 written above as they stand.
            _store.Set(TreePath.Parse($"ServerData/{account}/Stake"), new MatchStake(1200, 300, 3, 30, 30, Computer: false).ToNode());
        }
    }

    public void Dispose()
    {
        // The results go first because they settle into the store, which works on this database.
        _results.Dispose();
        _db.Dispose();
    }

    /// <summary>
    /// Picks its ruling by the account in the record's own header, so a test can rule the two sides
    /// differently. An account without a ruling gets a failed one, not an exception.
    /// </summary>
    private sealed class FakeReferee : IReferee
    {
        public Dictionary<string, RefereeRuling> Rulings { get; } = new();
        public List<string> Replayed { get; } = new();

        public Task<RefereeRuling> ReplayAsync(string record, CancellationToken cancel = default)
        {
            var account = MatchRecordCodec.Read(record).Header.Account!;
            // A plain list does not stand concurrent additions, so the lock covers two replays
            // that overlap.
            lock (Replayed) Replayed.Add(account);
            return Task.FromResult(Rulings.GetValueOrDefault(account) ?? RefereeRuling.Failed("no ruling set"));
        }
    }

    /// <summary>A finished record of one side: three settled actions, the last one's hash <paramref name="finalHash"/>.</summary>
    private static MatchRecord Record(string account, bool won, ulong finalHash = 77, bool sawLeave = false, int gold = 20, int chips = 11)
    {
        var events = new List<MatchEvent>
        {
            new() { At = 10, Kind = MatchEvent.Kinds.Settled, Number = 1, Hash = 5 },
            new() { At = 20, Kind = MatchEvent.Kinds.Settled, Number = 2, Hash = 6 },
        };
        // The leave goes in between the second and third settled actions, which keeps the times
        // rising: 20, 25, 30.
        if (sawLeave) events.Add(new MatchEvent { At = 25, Kind = MatchEvent.Kinds.Left });
        events.Add(new MatchEvent { At = 30, Kind = MatchEvent.Kinds.Settled, Number = 3, Hash = finalHash });
        return new MatchRecord
        {
            Header = new MatchRecordHeader
            {
                Build = "test",
                StartedUtc = new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc),
                Players = 2,
                IsMaster = account == Master,
                ComputerSeat = false,
                Seed = 1,
                Draws = 0,
                SkillCost = [3, 3, 3, 3, 3, 3, 3, 3],
                DefaultPower = 10,
                Account = account,
                RoomName = "Room",
                Room = new[] { ("M_", 0), ("G_", 1) }.SelectMany(side => new (string Key, RoomValue Value)[]
                {
                    (side.Item1 + "Name", RoomValue.Of("Player")), (side.Item1 + "Knight", RoomValue.Of(3)), (side.Item1 + "KnightLV", RoomValue.Of(2)),
                    (side.Item1 + "Level", RoomValue.Of(1)), (side.Item1 + "Item", RoomValue.Of("None")), (side.Item1 + "Rating", RoomValue.Of(1200)),
                    (side.Item1 + "Elem", RoomValue.Of(side.Item2)),
                }).ToDictionary(p => p.Key, p => p.Value),
            },
            Events = events,
            End = won
                ? new MatchRecordEnd { Outcome = MatchRecordEnd.Outcomes.Won, At = 40, Seconds = 40, Rating = 30, Gold = gold, PassChip = chips, Keys = [[0, 5], [1, 2]] }
                : new MatchRecordEnd { Outcome = MatchRecordEnd.Outcomes.Lost, At = 40, Seconds = 40, Rating = -30, Gold = 7, PassChip = 8, Keys = [[0, 2]] },
        };
    }

    /// <summary>
    /// The record goes in twice, parsed and as encoded text, and the text is the form a referee
    /// reads. A null partner means that the other side has not reported yet.
    /// </summary>
    private void Report(MatchRecord record, MatchRecord? partner = null) =>
        _results.Reported("match-1", record.Header.Account!, record, MatchRecordCodec.Write(record), partner, partner?.Header.Account);

    /// <summary>
    /// Reads from the store on each call, so a profile fetched before a settlement does not show
    /// what it wrote.
    /// </summary>
    private UserData Profile(string account) => RecordJson.Read<UserData>(_store.Read(TreePath.Parse($"UserData/{account}")), "", [])!;

    private JsonNode? Note(string account, string name) => _store.Read(TreePath.Parse($"ServerData/{account}/{name}"));

    [Fact]
    public void Two_records_on_the_same_final_state_decide_the_match_at_once_and_pay_what_the_records_say()
    {
        var (winner, loser) = (Record(Master, won: true), Record(Guest, won: false));
        // The loser reports first, without a partner, and the second report brings both records
        // together. There is no await and no step of the clock, so the decision has to be made and
        // written inside that second call.
        Report(loser);
        Report(winner, loser);

        Assert.Empty(_referee.Replayed);
        var won = Profile(Master);
        // The record's rewards are added to the seeded profile: 100 + 20 = 120 gold and 10 + 11 =
        // 21 chips.
        Assert.Equal((1230, 330, 120, 21), (won.Rating, won.Knights[3].K_Rating, won.Gold, won.PassChip));
        // Key rewards are pairs of index and count, so [0, 5] and [1, 2] turn [1, 1, 1] into [6,
        // 3, 1].
        Assert.Equal([6, 3, 1], won.Keys);
        var lost = Profile(Guest);
        // The loser's rating does not move, as its 30 went with the stake, but its own rewards are
        // still paid: 100 + 7 gold and 10 + 8 chips.
        Assert.Equal((1170, 270, 107, 18), (lost.Rating, lost.Knights[3].K_Rating, lost.Gold, lost.PassChip));
        Assert.Equal([3, 1, 1], lost.Keys);
        foreach (var account in new[] { Master, Guest })
        {
            // The stake note is gone once the match is decided; while a record still waits for its
            // partner the note stays.
            Assert.Null(Note(account, MatchStake.Note));
            Assert.Equal("both records agree", Note(account, ResultSettlement.Note)!["How"]!.GetValue<string>());
        }
    }

    /// <summary>
    /// Each row holds the text expected from Disagreement, then the master's and the guest's
    /// record. The second row has a proper winner and loser and differs only in the last hash, 1
    /// against 2. In the third both outcome and hashes fit, so the leave event alone is enough for
    /// doubt.
    /// </summary>
    public static TheoryData<string, MatchRecord, MatchRecord> Doubts => new()
    {
        { "both say won", Record(Master, won: true), Record(Guest, won: true) },
        { "their final states differ", Record(Master, won: true, finalHash: 1), Record(Guest, won: false, finalHash: 2) },
        { "a device saw the other leave", Record(Master, won: true, sawLeave: true), Record(Guest, won: false) },
    };

    [Theory]
    [MemberData(nameof(Doubts))]
    public async Task Records_that_do_not_agree_are_both_replayed_and_the_rulings_decide(string why, MatchRecord master, MatchRecord guest)
    {
        Assert.Contains(why, MatchResults.Disagreement(master, guest) ?? "");
        // The rulings are set before the reports because a replay can begin as soon as the second
        // record is in.
        _referee.Rulings[Master] = new RefereeRuling("Won");
        _referee.Rulings[Guest] = new RefereeRuling("Lost");
        Report(guest);
        Report(master, guest);
        await _results.Settled();

        // The two replays may be asked for in either order, so the accounts are sorted before
        // comparing, which puts the guest first.
        Assert.Equal([Guest, Master], _referee.Replayed.Order());
        Assert.Equal(1230, Profile(Master).Rating);
        Assert.Equal(1170, Profile(Guest).Rating);
        Assert.StartsWith("replayed", Note(Master, ResultSettlement.Note)!["How"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_record_whose_partner_never_reports_is_replayed_alone_once_the_wait_is_over()
    {
        _referee.Rulings[Guest] = new RefereeRuling("Won");
        Report(Record(Guest, won: true));

        // The clock stops half a second short of the wait, where nothing may have been replayed
        // and the stake note must still be there. The further second below ends half a second past
        // it.
        _time.Advance(TimeSpan.FromSeconds(new ServerSettings().PartnerWaitSeconds - 0.5));
        Assert.Empty(_referee.Replayed);
        Assert.NotNull(Note(Guest, MatchStake.Note));
        _time.Advance(TimeSpan.FromSeconds(1));
        await _results.Settled();

        Assert.Equal([Guest], _referee.Replayed);
        Assert.Equal(1230, Profile(Guest).Rating);
        Assert.Equal(1170, Profile(Master).Rating); // the silent player keeps its stake taken
        Assert.NotNull(Note(Master, MatchStake.Note));
    }

    [Fact]
    public async Task A_record_that_saw_its_partner_leave_is_replayed_at_once()
    {
        _referee.Rulings[Master] = new RefereeRuling("Won");
        // No partner is given and the clock is not moved, so it is the leave event that makes the
        // wait for a second record unnecessary.
        Report(Record(Master, won: true, sawLeave: true));
        await _results.Settled();

        Assert.Equal([Master], _referee.Replayed);
        Assert.Equal(1230, Profile(Master).Rating);
    }

    /// <summary>
    /// Each row pairs the expected start of the "How" text with a ruling that must not count as a
    /// win. The first ruling says "Won" but carries a departure, and the departure outweighs the
    /// outcome. A replay that failed gives no win either.
    /// </summary>
    public static TheoryData<string, RefereeRuling> LostRulings => new()
    {
        { "the replay departs from the record", new RefereeRuling("Won", Departure: "settled action 2") },
        { "no ruling", RefereeRuling.Failed("the replay ran past its bound of 4 s") },
        { "replayed: lost", new RefereeRuling("Lost") },
    };

    /// <summary>A record claiming a win the replay does not bear out: the stake stays taken and its rewards are not paid.</summary>
    [Theory]
    [MemberData(nameof(LostRulings))]
    public async Task A_win_the_referee_does_not_uphold_keeps_the_stake_and_pays_nothing(string how, RefereeRuling ruling)
    {
        _referee.Rulings[Master] = ruling;
        Report(Record(Master, won: true, sawLeave: true));
        await _results.Settled();

        var profile = Profile(Master);
        // These are the seeded numbers unchanged: the stake is not given back, and the 20 gold and
        // 11 chips the record claims are not added.
        Assert.Equal((1170, 270, 100, 10), (profile.Rating, profile.Knights[3].K_Rating, profile.Gold, profile.PassChip));
        Assert.False(Note(Master, ResultSettlement.Note)!["Won"]!.GetValue<bool>());
        Assert.StartsWith(how, Note(Master, ResultSettlement.Note)!["How"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_win_is_worth_what_the_stake_took_whatever_the_records_header_says_of_the_opponent()
    {
        var forged = Record(Master, won: true, sawLeave: true);
        // Only the guest's rating in the room changes, from 1200 to 2400, and it does so in a
        // copied dictionary, so the record built above keeps its own header.
        var header = forged.Header with { Room = new Dictionary<string, RoomValue>(forged.Header.Room) { ["G_Rating"] = RoomValue.Of(2400) } };
        _referee.Rulings[Master] = new RefereeRuling("Won");
        Report(new MatchRecord { Header = header, Events = forged.Events, End = forged.End });
        await _results.Settled();

        Assert.Equal(1230, Profile(Master).Rating); // the stake took 30, so the win gives 30, not the 40 a higher opponent would
    }

    [Fact]
    public void Rewards_outside_the_draws_for_the_result_are_not_paid_though_the_rating_is()
    {
        // The outcomes and final hashes agree, so the match is decided without a replay and only
        // the gold is out of range. That one value costs the whole set of rewards: the 11 chips,
        // which are paid in the agreeing case, are withheld too and the count stays at 10.
        var (winner, loser) = (Record(Master, won: true, gold: 5000), Record(Guest, won: false));
        Report(loser);
        Report(winner, loser);

        var profile = Profile(Master);
        Assert.Equal((1230, 100, 10), (profile.Rating, profile.Gold, profile.PassChip));
    }

    [Fact]
    public void A_write_waiting_for_the_result_goes_on_when_it_is_settled()
    {
        // The task is taken before any report, so it waits for a result still to come.
        var waiting = _settlement.NextResult(Master);
        Assert.False(waiting.IsCompleted);
        Report(Record(Guest, won: false));
        Report(Record(Master, won: true), Record(Guest, won: false));
        // Checked without awaiting, so the settlement has to release the waiting write before the
        // second Report returns.
        Assert.True(waiting.IsCompleted);
    }
}
