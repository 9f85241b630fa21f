/*
 * Sends profile writes over HTTP to a real server and compares the answer with what the store then
 * holds. Most tests seed the profile from Veteran, whose numbers are the base for the amounts in
 * the request bodies, and PlayerAsync signs the player in. Cheats and HonestWrites hold the writes
 * to refuse and to accept, while separate tests cover first nicknames, new profiles and the daily
 * bound on video rewards. The checks read the store directly, so they do not depend on the
 * server's read requests.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using VaultKnights.Backend.Store;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;
using VaultKnights.Server.ProfileChanges;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.ProfileChanges;

/// <summary>
/// Writes a hostile client makes to its own profile, through the real server: each is refused with 403 naming
/// the rule it breaks, logged, and the stored profile stays as it was. The game's own writes of the same kinds
/// are stored.
/// </summary>
public sealed class ProfileChangeTests : IAsyncLifetime
{
    private TestServer _server = null!;

    /// <summary>
    /// Two video rewards a day is the bound that the last test runs into. The server is started
    /// anew for each case, so its log and its players belong to that case alone.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.StartAsync(new() { ["VaultKnights:AdRewardsPerDay"] = "2" });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private static string Today => DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>A player some way into the game: knight 3 at level 2 with pieces, today's offers, a full purse.</summary>
    private static UserData Veteran()
    {
        // The request bodies below are worked out from these figures, so a change here means
        // recalculating them. For example, the second offer costs 1000 gold for 10 pieces of
        // knight 3, so taking it has to leave 4000 gold and 40 pieces.
        var user = new UserData
        {
            UserName = "Knightly",
            Gold = 5000,
            Dia = 3000,
            Rating = 1200,
            SafeExp = 80,
            PassChip = 100,
            TutorialNum = 3,
            Keys = [30, 15, 3],
            Items = [2, 2, 2, 2],
            LastDate = Today,
            LastDay = DateTime.UtcNow.Day,
            DailyItem1 = [0, 0, 0, 4, 0, 5],
            DailyItem2 = [0, 0, 1000, 5, 3, 10],
            DailyItem3 = [0, 1, 200, 4, 2, 1],
        };
        user.Knights[0].K_Level = 1;
        user.Knights[3].K_Level = 2;
        user.Knights[3].K_Piece = 30;
        user.Knights[3].K_Rating = 300;
        return user;
    }

    /// <summary>
    /// With null the account exists but has no profile, which the new-profile test needs. Otherwise
    /// the profile is seeded past the rules, so it can hold values a client could not write.
    /// </summary>
    private async Task<(string User, HttpClient Http)> PlayerAsync(UserData? profile)
    {
        var (user, token) = await RawClient.SignInAsync(_server);
        if (profile != null) _server.SeedProfile(user, profile);
        return (user, _server.Client(token));
    }

    /// <summary>
    /// Gives null when nothing is stored for the user, which is how a refused new profile is
    /// recognised.
    /// </summary>
    private JsonNode? Stored(string user) => _server.Services.GetRequiredService<IJsonTreeStore>().Read(TreePath.Parse($"UserData/{user}"));

    /// <summary>
    /// A null body sends no content at all, as the DELETE case needs; any other body is sent as
    /// written, so malformed values reach the server unchanged.
    /// </summary>
    private static Task<HttpResponseMessage> Send(HttpClient http, string verb, string path, string? body) =>
        http.SendAsync(new HttpRequestMessage(new HttpMethod(verb), path) { Content = body == null ? null : new StringContent(body, Encoding.UTF8, "application/json") });

    /// <summary>
    /// Many cases differ from an honest write in one point. A power-up from level 2 costs 50 gold
    /// and 10 pieces and adds 6 experience; the cheat has the right pieces and experience but
    /// leaves 4999 gold, so it pays just 1. A key with slashes in a PATCH body, such as
    /// Knights/3/K_Piece, names a nested field, and the fields of one body are judged together. An
    /// empty path addresses the whole profile.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Cheats => new()
    {
        // what; verb; path under the profile; body; the rule named
        { "a rating out of nowhere", "PUT", "/Rating", "99999", "unjustified-change" },
        { "a knight's level out of nowhere", "PUT", "/Knights/3/K_Level", "20", "power-up" },
        { "an unowned knight made level 20", "PUT", "/Knights/6/K_Level", "20", "unjustified-change" },
        { "gold out of thin air", "PATCH", "", """{"Gold":999999}""", "unjustified-change" },
        { "diamonds and keys out of thin air", "PATCH", "", """{"Dia":9999,"Keys":[99,99,99]}""", "unjustified-change" },
        { "a power-up paid with too little gold", "PATCH", "", """{"Knights/3/K_Level":3,"Knights/3/K_Piece":20,"Gold":4999,"SafeExp":86}""", "power-up" },
        { "a box richer than its bounds", "PATCH", "", """{"Keys/0":0,"Gold":6000,"Items/0":4}""", "safe-box" },
        { "a box with pieces for too many knights", "PATCH", "", """{"Keys/0":0,"Gold":5120,"Items/0":4,"Knights/0/K_Piece":12,"Knights/3/K_Piece":42,"Knights/4/K_Piece":12,"Knights/4/K_Level":1}""", "safe-box" },
        { "a daily offer taken without its price", "PATCH", "", """{"DailyItem2/0":1,"Knights/3/K_Piece":40}""", "daily-offer" },
        { "offers renewed for a day to come", "PATCH", "", """{"LastDate":"2999-01-01","LastDay":1,"RefreshCount":0}""", "daily-renewal" },
        { "a rating pass step not reached", "PATCH", "", """{"RatingPass/9":1,"Gold":6000}""", "pass-step" },
        { "a match result with no stake", "PATCH", "", """{"PassChip":112,"Gold":5020,"Keys":[35,16,3]}""", "match-result" },
        { "a stake outside any room", "PATCH", "", """{"Rating":1170,"Knights/3/K_Rating":270}""", "rating-stake" },
        { "a video's items for a kind the player holds", "PATCH", "", """{"Items":[2,2,4,2]}""", "ad-reward" },
        { "gold below zero", "PUT", "/Gold", "-5", "no-debt" },
        { "the tutorial counter sent back", "PUT", "/TutorialNum", "1", "forward-only" },
        { "a second nickname", "PUT", "/UserName", "\"Renamed\"", "nickname" },
        { "a sign-in time of the client's", "PUT", "/Time", "123", "server-time" },
        { "the whole profile removed", "DELETE", "", null!, "profile-shape" },
        { "a field of the wrong kind", "PUT", "/Gold", "\"lots\"", "profile-shape" },
    };

    [Theory]
    [MemberData(nameof(Cheats))]
    public async Task A_write_nothing_in_the_game_justifies_is_refused_naming_its_rule_and_changes_nothing(string what, string verb, string path, string body, string rule)
    {
        var (user, http) = await PlayerAsync(Veteran());
        // Kept as text so that the check at the end covers the whole profile, including fields the
        // request did not name.
        var before = Stored(user)!.ToJsonString();

        var response = await Send(http, verb, $"tree/UserData/{user}{path}", body);

        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        // The answer carries the rule twice: alone in "rule" for a program to read, and within the
        // message in "error".
        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Equal(rule, answer["rule"]!.GetValue<string>());
        Assert.Contains(rule, answer["error"]!.GetValue<string>());
        Assert.Equal(before, Stored(user)!.ToJsonString());
        Assert.True(_server.Log.Contains($"refused by the rule {rule}"), what);
    }

    // the name; whether the server keeps it as the first nickname
    public static TheoryData<string, bool> FirstNicknames => new()
    {
        { "Knight_1", true },
        { "\uAE30\uC0AC\uB2E8", true },
        // ideographs lie between the Hangul letters and the syllables: the nickname field turns each into "_"
        { "\u6F22\u5B57\u540D\u524D", false },
        { "A", false },
        { new string('a', 21), false },
    };

    [Theory]
    [MemberData(nameof(FirstNicknames))]
    public async Task The_first_nickname_is_one_the_nickname_field_can_leave(string name, bool kept)
    {
        var profile = Veteran();
        // The name has to be the default for the write to count as a first nickname. With
        // Veteran's own name each case would be a second nickname, which is refused whatever the
        // new name is.
        profile.UserName = ProfileInvariants.DefaultName;
        var (user, http) = await PlayerAsync(profile);

        // Serializing puts the name in quotes and escapes it where needed, since the body of a PUT
        // on a single field has to be a JSON value.
        var response = await Send(http, "PUT", $"tree/UserData/{user}/UserName", JsonSerializer.Serialize(name));

        Assert.Equal(kept ? HttpStatusCode.NoContent : HttpStatusCode.Forbidden, response.StatusCode);
        // A refused name must leave the default in place, so the player still has the first choice
        // open.
        Assert.Equal(kept ? name : ProfileInvariants.DefaultName, Stored(user)!["UserName"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_new_profile_is_the_operators_template_with_a_nickname_and_nothing_more()
    {
        // The template is read from the server's own store, so the test follows whatever default
        // profile the server was started with.
        var template = RecordJson.Read<UserData>(_server.Services.GetRequiredService<IJsonTreeStore>().Read(TreePath.Parse("AdminData/DefaultUserData")), "", [])!;
        var (rich, richHttp) = await PlayerAsync(null);
        // A copy made by writing the template out and reading it back. Changing the template
        // itself would put the cheat's gold into the honest profile too.
        var cheat = RecordJson.Read<UserData>(JsonNode.Parse(RecordJson.Serialize(template)), "", [])!;
        cheat.UserName = "Richie";
        cheat.Gold = 99999;
        var (honest, honestHttp) = await PlayerAsync(null);
        template.UserName = "Honest_1";

        var refused = await Send(richHttp, "PUT", $"tree/UserData/{rich}", RecordJson.Serialize(cheat));
        var stored = await Send(honestHttp, "PUT", $"tree/UserData/{honest}", RecordJson.Serialize(template));

        Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        Assert.Contains("new-profile", await refused.Content.ReadAsStringAsync());
        // The refused profile must leave nothing behind, not even the parts that match the
        // template.
        Assert.Null(Stored(rich));
        Assert.Equal(HttpStatusCode.NoContent, stored.StatusCode);
        Assert.Equal("Honest_1", Stored(honest)!["UserName"]!.GetValue<string>());
    }

    /// <summary>The game's own writes, each as its code makes it from the tables.</summary>
    public static TheoryData<string, string> HonestWrites()
    {
        // Taken from the table, so the expected grant follows the table's first step instead of
        // repeating its amount here.
        var firstStep = PassRewardTable.Current.BattlePass[0].Free;
        // A body holds the value after the grant, so the reward is added to Veteran's purse of
        // 5000 gold, 3000 diamonds and 30, 15 and 3 keys. A step giving 2 keys of index 1 would be
        // written as "Keys/1":17. For any other reward type the result is null and the case is
        // left out.
        var passGrant = firstStep.Type switch
        {
            PassReward.Gold => $"\"Gold\":{5000 + firstStep.Value}",
            PassReward.Dia => $"\"Dia\":{3000 + firstStep.Value}",
            PassReward.Keys => $"\"Keys/{firstStep.Index}\":{new[] { 30, 15, 3 }[firstStep.Index] + firstStep.Value}",
            _ => null,
        };
        // The amounts follow from Veteran: the low box takes all 30 keys of the first kind and
        // adds 120 gold, the gold pack gives 1000 gold for 80 diamonds, and the free offer raises
        // the first keys by 5 to 35 at no price. The renewal for diamonds costs 20, while the one
        // by video costs none and raises RefreshCount instead.
        var data = new TheoryData<string, string>
        {
            { "a power-up", """{"Knights/3/K_Level":3,"Knights/3/K_Piece":20,"Gold":4950,"SafeExp":86}""" },
            { "a low box for keys", """{"Keys":[0,15,3],"Gold":5120,"Knights/0/K_Piece":12,"Knights/5/K_Piece":7,"Knights/5/K_Level":5,"Items":[3,3,2,2]}""" },
            { "a high box for diamonds", """{"Dia":1911,"Gold":5550,"Knights/3/K_Piece":70,"Knights/5/K_Piece":6,"Knights/5/K_Level":5,"Knights/2/K_Piece":3,"Knights/2/K_Level":7,"Items":[4,4,3,3]}""" },
            { "a gold pack", """{"Gold":6000,"Dia":2920}""" },
            { "today's second offer", """{"DailyItem2/0":1,"Gold":4000,"Knights/3/K_Piece":40}""" },
            { "today's free offer", """{"DailyItem1/0":1,"Keys":[35,15,3]}""" },
            { "a renewal for diamonds", """{"DailyItem1":[0,0,0,4,1,2],"DailyItem2":[0,0,300,7,2,3],"DailyItem3":[0,0,200,4,1,1],"Dia":2980}""" },
            { "a renewal by video", """{"DailyItem1":[0,0,0,4,1,2],"DailyItem2":[0,0,300,7,2,3],"DailyItem3":[0,0,200,4,1,1],"RefreshCount":1}""" },
            { "a match item used", """{"Items/1":1}""" },
            { "the next tutorial step", """{"TutorialNum":4}""" },
            { "the sign-in stamp", """{"Time":{".sv":"timestamp"}}""" },
            { "the same values again", """{"Gold":5000,"Rating":1200}""" },
        };
        // In a raw string opened with two dollar signs only double braces insert a value, so the
        // single ones stay as JSON.
        if (passGrant != null) data.Add("the battle pass's first step", $$"""{"BattlePass/0":1,{{passGrant}}}""");
        return data;
    }

    [Theory]
    [MemberData(nameof(HonestWrites))]
    public async Task The_games_own_writes_are_stored(string what, string body)
    {
        var (user, http) = await PlayerAsync(Veteran());

        var response = await Send(http, "PATCH", $"tree/UserData/{user}", body);

        Assert.True(response.StatusCode == HttpStatusCode.NoContent, $"{what}: {await response.Content.ReadAsStringAsync()}");
        // Each field of the body is read back by its own path, so keys with slashes work as they
        // are. Time is left out because the body holds a timestamp placeholder there and not the
        // value to be stored.
        foreach (var (key, value) in JsonNode.Parse(body)!.AsObject())
            if (key != "Time") Assert.Equal(value!.ToJsonString(), Read(user, key)!.ToJsonString());
        Assert.False(_server.Log.Contains("refused by the rule"), what);
    }

    private JsonNode? Read(string user, string key) => _server.Services.GetRequiredService<IJsonTreeStore>().Read(TreePath.Parse($"UserData/{user}/{key}"));

    /// <summary>The game offers a video only for a kind of item the player has none of: each video's two are used, one a match, before the next.</summary>
    [Fact]
    public async Task Video_rewards_come_for_an_item_run_out_and_stop_at_the_days_bound()
    {
        // The third item starts at none, since a video for an item still held is refused under the
        // ad-reward rule.
        var profile = Veteran();
        profile.Items = [2, 2, 0, 2];
        var (user, http) = await PlayerAsync(profile);
        var steps = new[] { 2, 1, 0, 2, 1, 0, 2 }; // video, two matches, video, two matches, a third video
        var codes = new List<HttpStatusCode>();
        // The writes go one after another, because each is judged against the count the last one
        // left: 0 to 2 is a video, while 2 to 1 and 1 to 0 are items used.
        foreach (var count in steps) codes.Add((await Send(http, "PATCH", $"tree/UserData/{user}", $$"""{"Items/2":{{count}}}""")).StatusCode);

        // The first six pass, with videos at the first and fourth; the seventh would be the third
        // video of the day, over the bound of two.
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.NoContent, 6), HttpStatusCode.Forbidden], codes);
        // The count stays at 0, where the sixth write left it, so the refused video gave nothing.
        Assert.Equal(0, Read(user, "Items/2")!.GetValue<int>());
        Assert.True(_server.Log.Contains("2 video rewards were given today already"));
    }
}
