/*
 * Runs matches and bare profile writes against a TestServer and checks which ratings and rewards
 * end up in its store. The first class plays a SimulatedMatch whose phones report to the server,
 * then compares the store with the devices. The second keeps the phones from reporting and posts
 * their records by hand, one of them forged. The third plays no match: it seats RawClients in a
 * room, sets the room's properties and sends PATCH requests with worked-out numbers. xUnit makes a
 * new instance for each test and awaits InitializeAsync first, so each test has its own server and
 * store.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using VaultKnights.Backend.Store;
using VaultKnights.Game.Data;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Records;
using VaultKnights.Protocol.Wire;
using VaultKnights.Simulation;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Rulings;

/// <summary>
/// Match results through the real server: two phones play, the server decides the match from their records and
/// writes its ratings and rewards; the game's own writes of them are stored, and a write claiming more is refused.
/// </summary>
public sealed class ServerResultTests : IAsyncLifetime
{
    private TestServer _server = null!;

    /// <summary>
    /// A whole match sends many requests in a short time, so the limit per minute is set far above
    /// what two phones need.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.StartAsync(new() { ["VaultKnights:RequestsPerMinute"] = "100000" });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// What is left of one phone after a match: the account and token to act as that player, the
    /// record that tells who won, and the profile in the phone's memory, to be compared with the
    /// stored one.
    /// </summary>
    private sealed record Side(string Account, string Token, MatchRecord Record, UserData Device);

    /// <summary>Plays one match through the server; the winner's side first.</summary>
    private (Side Winner, Side Loser) Play(int seed)
    {
        var services = new ServerMatchServices(_server.Address);
        using var match = new SimulatedMatch(seed, services: services, record: true);
        var result = match.Run();
        // A match whose phones drifted apart or broke off gives records that prove nothing about
        // the server, so the test ends here.
        Assert.Null(result.Desync);
        Assert.Null(result.Failure);
        var records = match.TakeRecords();
        // Select is lazy: ToArray at its end makes the waits run now, for A and then B, so both
        // phones are done before the log is checked and the match is disposed.
        var sides = new[] { match.A, match.B }.Select(phone =>
        {
            // The phones may still be sending when the match ends; only once they are idle can the
            // device's profile and the store be compared.
            Assert.True(services.ServerOf(phone.Device).Activity.WhenIdle().Wait(TimeSpan.FromSeconds(30)));
            var record = records.Single(r => r.Phone == phone.Device.Name).Record;
            var remote = services.ServerOf(phone.Device);
            return new Side(record.Header.Account!, remote.Token!, record, phone.Device.Get<DataManager>()!.User_Data);
        }).ToArray();
        // No write of an honest match may be refused. On failure the message shows the log lines
        // that speak of a match or a profile.
        Assert.False(_server.Log.Contains("refused by the rule"), string.Join("\n", _server.Log.Lines.Select(l => l.Text).Where(t => t.Contains("Match") || t.Contains("Profile"))));
        // Only A's outcome is looked at, and anything but Won puts B first, so the seed must give
        // a match that has a winner.
        return sides[0].Record.End!.Outcome == MatchRecordEnd.Outcomes.Won ? (sides[0], sides[1]) : (sides[1], sides[0]);
    }

    /// <summary>
    /// Reads the store inside the server's process, past HTTP and its rules. A path starts with its
    /// own slash: "/Rating" reads UserData/{account}/Rating, and without one the whole profile
    /// comes back.
    /// </summary>
    private JsonNode? Stored(string account, string path = "") =>
        _server.Services.GetRequiredService<IJsonTreeStore>().Read(TreePath.Parse($"UserData/{account}{path}"));

    /// <summary>
    /// The body's keys are paths below the profile, such as Knights/0/K_Rating, so one request can
    /// change several values at different depths.
    /// </summary>
    private static Task<HttpResponseMessage> Patch(HttpClient http, string account, string body) =>
        http.PatchAsync($"tree/UserData/{account}", new StringContent(body, Encoding.UTF8, "application/json"));

    [Fact]
    public void An_honest_match_is_decided_by_both_records_and_every_write_of_the_game_is_stored()
    {
        var (winner, loser) = Play(3);

        Assert.True(_server.Log.Contains("both records agree"));
        Assert.Equal(2, _server.Log.Count("the server wrote"));
        // The stored tree is read into UserData and written out again, so both texts come from the
        // same serializer and differ only where a value differs.
        foreach (var side in new[] { winner, loser })
            Assert.Equal(RecordJson.Serialize(side.Device), RecordJson.Serialize(RecordJson.Read<UserData>(Stored(side.Account), "", [])!));
        // new players at 0: a win is worth 30, a loss is held at 0
        Assert.Equal(30, Stored(winner.Account, "/Rating")!.GetValue<int>());
        Assert.Equal(0, Stored(loser.Account, "/Rating")!.GetValue<int>());
        // A new profile starts from this template, so the expected gold and chips are the
        // template's amounts plus what the winner's own record says at its end.
        var template = RecordJson.Read<UserData>(_server.Services.GetRequiredService<IJsonTreeStore>().Read(TreePath.Parse("AdminData/DefaultUserData")), "", [])!;
        Assert.Equal(template.Gold + winner.Record.End!.Gold, Stored(winner.Account, "/Gold")!.GetValue<int>());
        Assert.Equal(template.PassChip + winner.Record.End.PassChip, Stored(winner.Account, "/PassChip")!.GetValue<int>());
    }

    [Fact]
    public async Task A_claim_beyond_what_the_server_decided_is_refused_and_changes_nothing()
    {
        var (winner, loser) = Play(4);
        // The claims are built on what is stored after the match, so each one exceeds it by a
        // known amount whatever the match paid.
        var won = RecordJson.Read<UserData>(Stored(winner.Account), "", [])!;
        var lost = RecordJson.Read<UserData>(Stored(loser.Account), "", [])!;
        // The ratings stand at 30 for the winner and 0 for the loser after one match, so 30 claims
        // a win for the loser and 60 a second one for the winner. In these raw strings double
        // braces insert a value and single ones are JSON.
        var cheats = new (string What, Side Side, string Body)[]
        {
            ("the loser claims the win", loser,
                $$"""{"Rating":30,"Knights/0/K_Rating":30,"Gold":{{lost.Gold + 20}},"PassChip":{{lost.PassChip + 12}},"Keys":[{{lost.Keys[0] + 3}},{{lost.Keys[1] + 1}},{{lost.Keys[2]}}]}"""),
            ("the winner takes a second win", winner, $$"""{"Rating":60,"Knights/0/K_Rating":60}"""),
            ("the winner takes more gold and chips", winner, $$"""{"Gold":{{won.Gold + 25}},"PassChip":{{won.PassChip + 3}}}"""),
        };
        foreach (var (what, side, body) in cheats)
        {
            // The whole profile is compared as text, so a claim of several values that was stored
            // only in part would show as well.
            var before = Stored(side.Account)!.ToJsonString();
            // The request carries the player's own token, so the refusal comes from the claim and
            // not from writing to another's profile; the rule's name in the answer confirms it.
            using var http = _server.Client(side.Token);
            var response = await Patch(http, side.Account, body);
            Assert.True(response.StatusCode == HttpStatusCode.Forbidden, what);
            Assert.Equal("match-result", JsonNode.Parse(await response.Content.ReadAsStringAsync())!["rule"]!.GetValue<string>());
            Assert.Equal(before, Stored(side.Account)!.ToJsonString());
        }
        // The count covers the log since the server started: one refusal for each claim, and none
        // from the match itself.
        Assert.Equal(cheats.Length, _server.Log.Count("refused by the rule match-result"));
    }
}

/// <summary>
/// Disputed results through the real server and its referee program: neither phone reports by itself; the true
/// winner's record alone is replayed and paid, and the loser's record claiming the win is replayed and ruled a loss.
/// </summary>
public sealed class DisputedResultTests : IAsyncLifetime
{
    private TestServer _server = null!;

    /// <summary>
    /// Only one record comes in at a time here, so the server is told not to wait for the
    /// partner's, and a result that is not yet decided is held for one second only.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.StartAsync(new()
    {
        ["VaultKnights:PartnerWaitSeconds"] = "0",
        ["VaultKnights:ResultWaitSeconds"] = "1",
        ["VaultKnights:ReplaySeconds"] = "60",
        ["VaultKnights:RequestsPerMinute"] = "100000",
    });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task A_forged_win_is_replayed_and_ruled_a_loss_while_the_true_winner_is_paid()
    {
        // With no record sent by the phones, the server has nothing to decide the match on until
        // the test posts the records below.
        var services = new ServerMatchServices(_server.Address) { ReportsRecords = _ => false };
        using var match = new SimulatedMatch(8, services: services, record: true);
        Assert.Null(match.Run().Desync);
        var records = match.TakeRecords().ToDictionary(r => r.Phone, r => r.Record);
        // Both phones must have finished their own requests, so that none of them mixes with the
        // reports posted below.
        foreach (var phone in new[] { match.A, match.B }) await services.ServerOf(phone.Device).Activity.WhenIdle().WaitAsync(TimeSpan.FromSeconds(30));
        var tokens = new[] { match.A, match.B }.ToDictionary(p => p.Device.Name, p => services.ServerOf(p.Device).Token!);
        // The keys are the phones' names. Single throws unless exactly one record ends in Won, so
        // a match without a clear winner stops the test here.
        var winner = records.Single(r => r.Value.End!.Outcome == MatchRecordEnd.Outcomes.Won).Key;
        var loser = records.Keys.Single(k => k != winner);
        // The loser's own header and events with the winner's ending: the claim is false, but
        // replaying the unchanged events still leads to the loss.
        var forged = new MatchRecord { Header = records[loser].Header, Events = records[loser].Events, End = records[winner].End };
        var results = _server.Services.GetRequiredService<VaultKnights.Server.Rulings.MatchResults>();

        // The true record goes first, and each is settled before the next is posted, so each is
        // ruled on by itself and not as one of a pair.
        foreach (var (phone, record) in new[] { (winner, records[winner]), (loser, forged) })
        {
            using var http = _server.Client(tokens[phone]);
            var kept = await http.PostAsync("matches", JsonContent(new VaultKnights.Protocol.Api.MatchRecordsApi.Report(record.Header.RoomName, MatchRecordCodec.Write(record))));
            // OK says only that the report was taken in: the forged one gets the same answer, and
            // the ruling follows afterwards.
            Assert.Equal(HttpStatusCode.OK, kept.StatusCode);
            await results.Settled();
        }

        var (won, lost) = (records[winner].Header.Account!, records[loser].Header.Account!);
        Assert.Equal(30, Stored(won, "/Rating")!.GetValue<int>());
        Assert.Equal(0, Stored(lost, "/Rating")!.GetValue<int>());
        // The log gives the ruling together with the replay's outcome, which shows that the replay
        // decided and not the agreement of two records.
        Assert.True(_server.Log.Contains($"{won} won (replayed: won)"));
        Assert.True(_server.Log.Contains($"{lost} lost (replayed: lost)"));
        // The ruling must also hold against a direct write: the loser now claims the 30 points in
        // the profile itself, and the profile has to stay as it was.
        var before = Stored(lost)!.ToJsonString();
        using var cheat = _server.Client(tokens[loser]);
        var claim = await cheat.PatchAsync($"tree/UserData/{lost}", new StringContent("""{"Rating":30,"Knights/0/K_Rating":30}""", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.Forbidden, claim.StatusCode);
        Assert.Contains("as lost (replayed: lost)", await claim.Content.ReadAsStringAsync());
        Assert.Equal(before, Stored(lost)!.ToJsonString());
    }

    /// <summary>
    /// The Web options write property names in camel case, the form ASP.NET Core reads and writes
    /// by default.
    /// </summary>
    private static StringContent JsonContent<T>(T body) => new(System.Text.Json.JsonSerializer.Serialize(body, System.Text.Json.JsonSerializerOptions.Web), Encoding.UTF8, "application/json");

    private JsonNode? Stored(string account, string path = "") =>
        _server.Services.GetRequiredService<IJsonTreeStore>().Read(TreePath.Parse($"UserData/{account}{path}"));
}

/// <summary>
/// The stake and an undecided result, on the server's virtual clock: a master rated 1200 against a guest rated 1320
/// stakes exactly what the formula gives for the two (20), and a result written while no record decides the match
/// waits for the decision and no longer.
/// </summary>
public sealed class StakeAndWaitTests : IAsyncLifetime
{
    /// <summary>
    /// This clock stands still until a test advances it, so a wait on the server cannot run out by
    /// itself, however slow the machine is.
    /// </summary>
    private readonly FakeTimeProvider _time = new(DateTimeOffset.UtcNow);
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync(time: _time);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    private string Stored(string user) => _server.Services.GetRequiredService<IJsonTreeStore>().Read(TreePath.Parse($"UserData/{user}"))!.ToJsonString();

    /// <summary>Two players seated in one room with their ratings and knights written; the master's account and client.</summary>
    private async Task<(string User, HttpClient Http, RawClient Master, RawClient Guest)> SeatedAsync()
    {
        var seats = new List<RawClient>();
        string? masterUser = null;
        HttpClient? masterHttp = null;
        // The order matters: the master has to create the room before the guest can join it, and
        // the seats are returned by their place in this list.
        foreach (var (side, rating) in new[] { ("M_", 1200), ("G_", 1320) })
        {
            var (user, token) = await RawClient.SignInAsync(_server);
            var profile = new UserData { UserName = "Staker", Rating = rating, Gold = 500, PassChip = 50, Keys = [3, 3, 3] };
            // Knight 3 at level 2 is also what the room properties below announce; its rating of
            // 300 is the base of the K_Rating values the tests write.
            profile.Knights[3].K_Level = 2;
            profile.Knights[3].K_Rating = 300;
            _server.SeedProfile(user, profile);
            var seat = await RawClient.ConnectAsync(_server, token, user);
            // Both sides pass the same arena value, so the guest's random join fits the room the
            // master has just opened.
            var arena = new Dictionary<string, WireValue> { ["arena"] = WireValue.From(12) };
            await seat.SendAsync(side == "M_" ? nameof(IRoomHub.Create) : nameof(IRoomHub.JoinRandom),
                side == "M_" ? ["Staked", new WireRoomOptions(2, true, true, arena, ["arena"])] : [arena, 2]);
            await seat.SettleAsync();
            // The prefix keeps the two players apart in the room's shared properties: M_Rating is
            // 1200 and G_Rating is 1320, the pair the stake is worked out from.
            await seat.SendAsync(nameof(IRoomHub.SetProperties), new Dictionary<string, WireValue>
            {
                [side + "Rating"] = WireValue.From(rating),
                [side + "Knight"] = WireValue.From(3),
                [side + "KnightLV"] = WireValue.From(2),
            });
            await seat.SettleAsync();
            seats.Add(seat);
            if (side == "M_") (masterUser, masterHttp) = (user, _server.Client(token));
        }
        return (masterUser!, masterHttp!, seats[0], seats[1]);
    }

    /// <summary>
    /// A match against the computer, whose values live on the device alone: the stake is one the formula can give,
    /// and the result is held to it, once, within what a win of it and the reward draws give.
    /// </summary>
    [Fact]
    public async Task A_match_against_the_computer_pays_one_result_within_its_stakes_bounds()
    {
        var (user, token) = await RawClient.SignInAsync(_server);
        var profile = new UserData { UserName = "Solo", Rating = 1200, Gold = 500, PassChip = 50, Keys = [3, 3, 3] };
        profile.Knights[3].K_Level = 2;
        profile.Knights[3].K_Rating = 300;
        _server.SeedProfile(user, profile);
        await using var seat = await RawClient.ConnectAsync(_server, token, user);
        // No guest joins and only M_ properties are set, so the room holds no second rating that
        // would fix one exact stake.
        await seat.SendAsync(nameof(IRoomHub.Create), "Computer", new WireRoomOptions(1, false, true, [], []));
        await seat.SettleAsync();
        await seat.SendAsync(nameof(IRoomHub.SetProperties), new Dictionary<string, WireValue>
        {
            ["M_Rating"] = WireValue.From(1200),
            ["M_Knight"] = WireValue.From(3),
            ["M_KnightLV"] = WireValue.From(2),
        });
        await seat.SettleAsync();
        using var http = _server.Client(token);
        // The steps build on each other, as the bodies give final values and not differences. From
        // 1200, a stake of 50 is refused and one of 30 leaves 1170. From there a win adding 80 is
        // refused and one adding 60 is stored as 1230. The last step asks for 30 more, but the
        // match has already paid its result.
        var steps = new (string What, string Body, HttpStatusCode Answer)[]
        {
            ("a stake the formula never gives", """{"Rating":1150,"Knights/3/K_Rating":250}""", HttpStatusCode.Forbidden),
            ("the stake", """{"Rating":1170,"Knights/3/K_Rating":270}""", HttpStatusCode.NoContent),
            ("a win worth more than any opponent gives", """{"Rating":1250,"Knights/3/K_Rating":350,"Gold":520,"PassChip":65,"Keys":[8,4,3]}""", HttpStatusCode.Forbidden),
            ("the win", """{"Rating":1230,"Knights/3/K_Rating":330,"Gold":520,"PassChip":61,"Keys":[8,4,3]}""", HttpStatusCode.NoContent),
            ("the win again", """{"Rating":1260,"Knights/3/K_Rating":360,"Gold":540,"PassChip":72,"Keys":[13,5,3]}""", HttpStatusCode.Forbidden),
        };
        foreach (var (what, body, answer) in steps)
            Assert.True((await http.PatchAsync($"tree/UserData/{user}", Json(body))).StatusCode == answer, what);
        // The refused second win has left the first one's rating in place.
        Assert.Contains("\"Rating\":1230", Stored(user));
        // The result is judged at once, without the wait for records; this test never advances the
        // clock, so such a wait would not end.
        Assert.False(_server.Log.Contains("waits for the server's result"));
    }

    [Fact]
    public async Task A_stake_is_exactly_what_the_rooms_two_ratings_put_at_stake()
    {
        var (user, http, master, guest) = await SeatedAsync();
        await using (master)
        await using (guest)
        {
            var before = Stored(user);
            // This takes 30 points, from 1200 to 1170 and from 300 to 270, while 1200 against 1320
            // puts 20 at stake; the answer has to name that figure.
            var even = await http.PatchAsync($"tree/UserData/{user}", Json("""{"Rating":1170,"Knights/3/K_Rating":270}"""));
            Assert.Equal(HttpStatusCode.Forbidden, even.StatusCode);
            Assert.Contains("this room's stake is 20", await even.Content.ReadAsStringAsync());
            Assert.Equal(before, Stored(user));

            // Exactly 20 less on both ratings: 1200 to 1180 for the player and 300 to 280 for the
            // knight.
            var stake = await http.PatchAsync($"tree/UserData/{user}", Json("""{"Rating":1180,"Knights/3/K_Rating":280}"""));
            Assert.Equal(HttpStatusCode.NoContent, stake.StatusCode);
        }
    }

    [Fact]
    public async Task A_result_no_record_decides_is_refused_once_the_wait_is_over()
    {
        var (user, http, master, guest) = await SeatedAsync();
        await using (master)
        await using (guest)
        {
            var stake = await http.PatchAsync($"tree/UserData/{user}", Json("""{"Rating":1180,"Knights/3/K_Rating":280}"""));
            Assert.Equal(HttpStatusCode.NoContent, stake.StatusCode);
            // Taken after the stake, so the last check shows that the stake stays paid when the
            // result is refused.
            var before = Stored(user);

            // Not awaited: the server holds this request open. It asks for 1240, which is 60 above
            // the staked 1180, with no record to support it.
            var result = http.PatchAsync($"tree/UserData/{user}", Json("""{"Rating":1240,"Knights/3/K_Rating":340,"Gold":520,"PassChip":65,"Keys":[8,4,3]}"""));
            // The log line shows that the request has reached its wait. If the clock moved before
            // that, the wait would start after the jump and not run out.
            await Until(() => _server.Log.Contains("waits for the server's result"));
            Assert.False(result.IsCompleted);
            // The length of the wait is read from fresh settings and not repeated here; the extra
            // tenth of a second carries the clock past its end.
            _time.Advance(TimeSpan.FromSeconds(new VaultKnights.Server.Hosting.ServerSettings().ResultWaitSeconds + 0.1));
            var answer = await result;

            Assert.Equal(HttpStatusCode.Forbidden, answer.StatusCode);
            // The status alone would also fit a match ruled as lost; this text tells that it was
            // left undecided.
            Assert.Contains(VaultKnights.Server.ProfileChanges.MatchResultAction.Undecided, await answer.Content.ReadAsStringAsync());
            Assert.Equal(before, Stored(user));
        }
    }

    /// <summary>Waits for something the server does on its own threads (a request reaching its wait), within a bound.</summary>
    private static async Task Until(Func<bool> condition)
    {
        // Polls in real time, not on the fake clock: 500 rounds of 10 ms, so about five seconds at
        // least. The condition is evaluated once more at the end, so it must stay true once it is
        // met, as a line in the log does.
        for (var i = 0; i < 500 && !condition(); i++) await Task.Delay(10);
        Assert.True(condition());
    }
}
