/*
 * Plays whole simulated matches through a running TestServer and then reads the results back over
 * HTTP, as a player's device would. Play runs the match and hands back both phones' own records
 * with their tokens; the tests compare these with what the "matches" endpoint lists, returns, or
 * refuses to take. One theory withholds phone B's report so that the test can post altered ones in
 * its place. The derived class runs the same tests over PostgreSQL by overriding Settings alone.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using VaultKnights.Game.Records;
using VaultKnights.Protocol.Api;
using VaultKnights.Protocol.Records;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Services.Remote;
using VaultKnights.Simulation;
using VaultKnights.Simulation.Replay;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Records;

/// <summary>Two phones play through the real server; the server keeps each one's record of the match, checked against what it relayed.</summary>
public class ServerMatchRecordTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body. xUnit builds a new instance
    /// of the class for each test, so no server or stored match carries over between tests.
    /// </summary>
    private TestServer _server = null!;

    /// <summary>The server's settings: its own SQLite file unless a store is named.</summary>
    protected virtual Dictionary<string, string?>? Settings => null;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync(Settings);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private sealed record Played(MatchRecord A, MatchRecord B, string TokenA, string TokenB);

    /// <summary>Plays a match through the server; <paramref name="bReports"/> false makes phone B a game that never reports.</summary>
    private Played Play(int seed, bool bReports = true)
    {
        // The predicate is asked per device: phone A reports in every case, phone B only when
        // bReports is true.
        var services = new ServerMatchServices(_server.Address) { ReportsRecords = d => bReports || d.Name != "B" };
        using var match = new SimulatedMatch(seed, services: services, record: true);
        var result = match.Run();
        Assert.Null(result.Desync);
        Assert.Null(result.Failure);
        var records = match.TakeRecords();
        // Run returning does not mean that the phones' traffic with the server is over. Waiting
        // for both to go idle, up to 30 seconds each, keeps the tests from listing matches before
        // a report has arrived.
        foreach (var phone in new[] { match.A, match.B })
            Assert.True(services.ServerOf(phone.Device).Activity.WhenIdle().Wait(TimeSpan.FromSeconds(30)));
        return new Played(records.Single(r => r.Phone == "A").Record, records.Single(r => r.Phone == "B").Record,
            services.ServerOf(match.A.Device).Token!, services.ServerOf(match.B.Device).Token!);
    }

    /// <summary>
    /// The query is appended to the path as it stands, so a caller that passes one must include the
    /// leading question mark.
    /// </summary>
    private async Task<MatchRecordsApi.ListAnswer> ListAsync(string token, string query = "")
    {
        using var http = _server.Client(token);
        return (await http.GetFromJsonAsync<MatchRecordsApi.ListAnswer>("matches" + query, JsonSerializerOptions.Web))!;
    }

    [ServiceFact]
    public async Task The_servers_record_of_a_match_is_what_each_phone_recorded()
    {
        var played = Play(3);
        var listA = await ListAsync(played.TokenA);
        var listB = await ListAsync(played.TokenB);
        var id = Assert.Single(listA.Matches).Id;
        Assert.Equal(id, Assert.Single(listB.Matches).Id);
        Assert.Null(listA.Next);

        var kept = new List<MatchRecord>();
        foreach (var (token, recorded) in new[] { (played.TokenA, played.A), (played.TokenB, played.B) })
        {
            using var http = _server.Client(token);
            var text = await http.GetStringAsync($"matches/{id}");
            // The comparison is on the encoded text, so a difference in any field the codec writes
            // fails here, not just a difference in the moves.
            Assert.Equal(MatchRecordCodec.Write(recorded), text);
            kept.Add(MatchRecordCodec.Read(text));
        }
        // the same match on both devices: the same hash after every action both settled
        Assert.NotEmpty(kept[0].Settled);
        // Compares the hashes pairwise and in order, and fails if one side has more of them. Two
        // empty sequences would also be equal, which is why the check for a non-empty one comes
        // first.
        Assert.Equal(kept[0].Settled.Select(e => e.Hash), kept[1].Settled.Select(e => e.Hash));
        Assert.Equal(kept[0].Header.RoomName, kept[1].Header.RoomName);
        Assert.True(_server.Log.Contains("both records agree"));
        Assert.False(kept[0].End!.Outcome == kept[1].End!.Outcome, "one phone won, the other lost");
    }

    [ServiceFact]
    public async Task A_match_read_from_the_server_on_another_computer_replays_with_every_hash_equal()
    {
        var played = Play(6);
        // the same account signed in on another computer, with nothing of its own kept there
        using var elsewhere = new RemoteServer(_server.Address) { Token = played.TokenB };
        // Only the token ties this history to the player: the collector is new and empty, so the
        // match listed below has to come from the server.
        var history = new RemoteMatchRecords(elsewhere, new MatchRecordCollector(), null, new VaultKnights.Engine.Diagnostics.Log("elsewhere"));
        var listed = Assert.Single(await history.RecentAsync(20));
        Assert.Null(listed.Problem);
        var replay = RecordCheck.Check(listed.Record!);
        Assert.True(replay.Departure == null, replay.Departure?.ToString());
        // A replay that stopped early could show no departure either. Equal counts prove that it
        // got through as many settled actions as phone B recorded.
        Assert.Equal(played.B.Settled.Count(), replay.Settled);
    }

    [ServiceFact]
    public async Task Another_account_never_reads_a_match_it_did_not_play()
    {
        var played = Play(4);
        var id = Assert.Single((await ListAsync(played.TokenA)).Matches).Id;
        using var guest = _server.Client();
        var stranger = (await (await guest.PostAsync("auth/guest", null)).Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;
        using var http = _server.Client(stranger);
        // The stranger is signed in, so the answer is NotFound, the same status a report for an
        // unknown room gets, while the callers without a token below get Unauthorized.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"matches/{id}")).StatusCode);
        Assert.Empty((await ListAsync(stranger)).Matches);
        using var anonymous = _server.Client();
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.GetAsync("matches")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.GetAsync($"matches/{id}")).StatusCode);
    }

    public static TheoryData<string, HttpStatusCode, string> Reports => new()
    {
        { "one message changed", HttpStatusCode.UnprocessableEntity, "was not relayed from the other player" },
        { "one own message changed", HttpStatusCode.UnprocessableEntity, "was not relayed from this player" },
        { "another account's record", HttpStatusCode.UnprocessableEntity, "recorded by another account" },
        { "cut short", HttpStatusCode.UnprocessableEntity, "cut short" },
        { "another room", HttpStatusCode.NotFound, "no match of yours" },
        { "no record", HttpStatusCode.BadRequest, "needs the room and the record" },
    };

    /// <summary>Phone B never reported: a report made for it is checked against what the room relayed; the true one is then kept.</summary>
    [ServiceTheory]
    [MemberData(nameof(Reports))]
    public async Task A_report_that_does_not_match_the_relayed_stream_is_refused(string change, HttpStatusCode status, string reason)
    {
        var played = Play(5, bReports: false);
        var room = played.B.Header.RoomName!;
        // Picks who reports, what text and for which room; each case departs from phone B's true
        // report in one respect. For the cut, a text "a\nb\nc\n" splits into a, b, c and an empty
        // piece; skipping the last two and adding a newline gives "a\nb\n", so exactly the last
        // line is lost. The default arm serves "no record" with an empty text.
        var (token, sent, where) = change switch
        {
            "one message changed" => (played.TokenB, MatchRecordCodec.Write(ChangeMessage(played.B, own: false)), room),
            "one own message changed" => (played.TokenB, MatchRecordCodec.Write(ChangeMessage(played.B, own: true)), room),
            "another account's record" => (played.TokenA, MatchRecordCodec.Write(played.B), room),
            "cut short" => (played.TokenB, string.Join('\n', MatchRecordCodec.Write(played.B).Split('\n').SkipLast(2)) + "\n", room),
            "another room" => (played.TokenB, MatchRecordCodec.Write(played.B), room + "x"),
            _ => (played.TokenB, "", room),
        };
        using var http = _server.Client(token);
        var refused = await http.PostAsJsonAsync("matches", new MatchRecordsApi.Report(where, sent));
        Assert.Equal(status, refused.StatusCode);
        Assert.Contains(reason, await refused.Content.ReadAsStringAsync());
        // Phone B's list is read even where phone A's token sent the report, since it is B's
        // record that must not have been stored.
        Assert.Empty((await ListAsync(played.TokenB)).Matches);

        using var b = _server.Client(played.TokenB);
        // A refused attempt must not use up the player's chance to report: the untouched record
        // for the same room is still accepted. Phone A reported during Play, so this second record
        // also completes the pair that the log line speaks of.
        var kept = await b.PostAsJsonAsync("matches", new MatchRecordsApi.Report(room, MatchRecordCodec.Write(played.B)));
        Assert.Equal(HttpStatusCode.OK, kept.StatusCode);
        Assert.Single((await ListAsync(played.TokenB)).Matches);
        Assert.True(_server.Log.Contains("both records agree"));
    }

    /// <summary>The first message of the kind given gets one argument changed (or, without arguments, another method name).</summary>
    private static MatchRecord ChangeMessage(MatchRecord record, bool own)
    {
        var events = record.Events.ToList();
        // FindIndex gives -1 when no message of that side exists; the assertion turns that into a
        // readable failure before the index is used.
        var i = events.FindIndex(e => e.Kind == MatchEvent.Kinds.Message && e.Own == own);
        Assert.True(i >= 0, $"the record has no {(own ? "own " : "")}message");
        var message = events[i];
        // A first argument of 4 becomes 5 with the rest kept, so the message stays well formed and
        // differs in content only. Without a leading integer the method name gets an X instead.
        events[i] = message.Args.Count > 0 && message.Args[0].Kind == RoomValueKind.Int
            ? message with { Args = [RoomValue.Of(message.Args[0].Int + 1), .. message.Args.Skip(1)] }
            : message with { Method = message.Method + "X" };
        // The change was made on a copied list and a copied event, so the record passed in stays
        // intact. The caller relies on this when it later sends the same record as the true one.
        return new MatchRecord { Header = record.Header, Events = events, End = record.End };
    }
}

/// <summary>The same on the PostgreSQL store that several nodes share.</summary>
[RequiresServices(ServiceKind.Postgres)]
public sealed class PostgresServerMatchRecordTests : ServerMatchRecordTests
{
    /// <summary>
    /// The getter asks for a new database each time it is read. InitializeAsync reads it once per
    /// test, so each test starts on its own database although the PostgreSQL instance is shared.
    /// </summary>
    protected override Dictionary<string, string?> Settings => new()
    {
        [VaultKnights.Server.Hosting.StoreSetup.KindKey] = "postgres",
        [$"ConnectionStrings:{VaultKnights.Server.Hosting.StoreSetup.PostgresConnection}"] = PrivatePostgres.Shared.NewDatabase(),
    };
}
