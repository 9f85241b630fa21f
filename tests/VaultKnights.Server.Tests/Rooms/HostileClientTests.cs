/*
 * Runs a test server and sends it HTTP requests and raw WebSocket calls that break its rules, next
 * to a few that keep them. xUnit makes a new instance for each test, so each starts its own server
 * in InitializeAsync. Most room tests get a master and a guest from Pair, send from one of them,
 * settle the sender before the other, and then compare the events both recorded with the server's
 * log. The profile tests seed a stored profile before the client connects, then claim values in a
 * room and see whether they are accepted.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using VaultKnights.Backend.Store;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Wire;
using VaultKnights.Server.Rooms;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Rooms;

/// <summary>Clients that break the rules: each attempt is refused with a line in the server's log and changes nothing.</summary>
public sealed class HostileClientTests : IAsyncLifetime
{
    private TestServer _server = null!;

    /// <summary>
    /// The rate limits are pinned because the flood test works out its bounds from them. A test
    /// that sends far more than 50 calls in one go will run into them.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.StartAsync(new() { ["VaultKnights:HubCallBurst"] = "50", ["VaultKnights:HubCallsPerSecond"] = "10" });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private RoomRegistryView Rooms => new(_server.Services.GetRequiredService<RoomMembers>());

    private static WireValue Int(int i) => WireValue.From(i);
    private static WireValue Text(string s) => WireValue.From(s);

    private static Dictionary<string, WireValue> Arena(int arena) => new() { ["arena"] = Int(arena) };

    /// <summary>
    /// Gives a full room of two, with the master as actor 1 and the guest as actor 2. The order
    /// matters: the master settles first so that the room exists when the guest searches by arena,
    /// and settles again at the end so that the guest's arrival is not still on its way when the
    /// test begins.
    /// </summary>
    private static async Task<(RawClient Master, RawClient Guest)> Pair(TestServer server, string room = "R1")
    {
        var master = await RawClient.ConnectAsync(server);
        await master.SendAsync(nameof(IRoomHub.Create), room, new WireRoomOptions(2, true, true, Arena(1), ["arena"]));
        await master.SettleAsync();
        var guest = await RawClient.ConnectAsync(server);
        await guest.SendAsync(nameof(IRoomHub.JoinRandom), Arena(1), 2);
        await guest.SettleAsync();
        await master.SettleAsync();
        Assert.True(guest.Received(nameof(IRoomHubClient.JoinedRoom)));
        return (master, guest);
    }

    [Fact]
    public async Task Calls_before_sign_in_or_with_an_unknown_token_are_refused()
    {
        using var anonymous = _server.Client();
        using var forged = _server.Client("not-a-token");
        Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.GetAsync("tree/AdminData/GameData")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await forged.GetAsync("tree/AdminData/GameData")).StatusCode);
        await Assert.ThrowsAnyAsync<Exception>(() => RawClient.ConnectAsync(_server, token: "not-a-token"));
        // No token at all fails in the opening handshake, which is why a WebSocketException is
        // expected here, while the line above accepts any exception.
        await Assert.ThrowsAnyAsync<WebSocketException>(() => RawClient.OpenAsync(_server, token: null));
        Assert.Equal(0, _server.Services.GetRequiredService<RoomMembers>().Count);
        // The two HTTP requests alone make two such lines; "at least" leaves room for the socket
        // attempts to log the same.
        Assert.True(_server.Log.Count("401") >= 2);
    }

    [Fact]
    public async Task A_client_of_another_wire_version_is_turned_away()
    {
        // A failed connect is turned into null, so the test goes on to the log instead of ending
        // in the exception. Disposing a null does nothing, and a client that did connect would
        // still be disposed.
        await using var old = await RawClient.ConnectAsync(_server, wireVersion: RoomWire.Version + 1).ContinueWith(t => t.IsFaulted ? null : t.Result) ?? null!;
        Assert.True(_server.Log.Contains("wire version"));
        Assert.Equal(0, _server.Services.GetRequiredService<RoomMembers>().Count);
    }

    [Fact]
    public async Task The_sender_of_a_call_is_the_connection_whatever_the_message_says()
    {
        var (master, guest) = await Pair(_server);
        // a sender smuggled in as an extra argument does not bind to the hub's method: nothing is relayed
        await guest.SendAsync(nameof(IRoomHub.Send), 0, 7, "Emoji", new[] { Int(1) }, 1);
        // The values tell the two calls apart: the one with the extra argument carries 1, this one
        // carries 2. A single relayed call holding 2 proves that the first was dropped and that
        // the connection still worked afterwards.
        await guest.SendAsync(nameof(IRoomHub.Send), (int)CallTarget.Others, 7, "Emoji", new[] { Int(2) });
        await guest.SettleAsync();
        await master.SettleAsync();

        // Args follows the order of CallReceived: sender, view id, method, values. So Args[0] is
        // the sender and Args[3] the relayed values.
        var calls = master.Events.Where(e => e.Name == nameof(IRoomHubClient.CallReceived)).ToList();
        var call = Assert.Single(calls);
        Assert.Equal(2, call.Args[0]); // the guest's own actor number, given by the server
        Assert.Equal(2, ((WireValue[])call.Args[3]!)[0].I);
    }

    [Fact]
    public async Task A_closed_room_cannot_be_joined_nor_taken_by_its_name()
    {
        var master = await RawClient.ConnectAsync(_server);
        await master.SendAsync(nameof(IRoomHub.Create), "Closed", new WireRoomOptions(2, true, true, Arena(3), ["arena"]));
        // Only the second value is given, and false closes the room; the nulls name no change. The
        // join below looks for the same arena and size, so only the closing can keep it out.
        await master.SendAsync(nameof(IRoomHub.SetRoomState), null, false, null);
        await master.SettleAsync();
        var other = await RawClient.ConnectAsync(_server);
        await other.SendAsync(nameof(IRoomHub.JoinRandom), Arena(3), 2);
        // Creating under the name of a closed room must fail, not enter that room or replace it.
        // The player count at the end stays at 1, the master alone.
        await other.SendAsync(nameof(IRoomHub.Create), "Closed", new WireRoomOptions(2, true, true, Arena(3), ["arena"]));
        await other.SettleAsync();

        Assert.Contains(other.Events, e => e.Name == nameof(IRoomHubClient.JoinRandomFailed) && (string)e.Args[0]! == "NoMatchFound");
        Assert.Contains(other.Events, e => e.Name == nameof(IRoomHubClient.CreateRoomFailed) && (string)e.Args[0]! == "NameInUse");
        Assert.Equal(1, Rooms.PlayersIn("Closed"));
    }

    [Fact]
    public async Task A_flood_of_calls_is_cut_off_by_the_rate_limit()
    {
        var (master, guest) = await Pair(_server, "Flood");
        for (var i = 0; i < 300; i++) await guest.SendAsync(nameof(IRoomHub.Send), (int)CallTarget.Others, 7, "Emoji", new[] { Int(i) });
        await Task.Delay(200);
        await master.SettleAsync();

        var relayed = master.Events.Count(e => e.Name == nameof(IRoomHubClient.CallReceived));
        // About 50 calls pass as the burst and some 10 more for each second the sending takes, so
        // 120 would need around seven seconds (50 + 7 * 10). The range is wide enough for a slow
        // machine and still far below the 300 sent.
        Assert.InRange(relayed, 10, 120);
        Assert.Contains(guest.Events, e => e.Name == nameof(IRoomHubClient.Refused) && (string)e.Args[1]! == "too many calls");
        Assert.True(_server.Log.Contains("calls per second"));
    }

    /// <summary>
    /// Each row holds a description, the call as method name followed by its arguments, and a piece
    /// of the log line expected. The log text matters: it shows that the call was refused for the
    /// row's own reason and not for another. In the last row, for example, a guest's room size of
    /// 500 must be refused as a size.
    /// </summary>
    public static TheoryData<string, object?[], string> BadCalls => new()
    {
        { "a text over the limit", [nameof(IRoomHub.Send), 1, 7, "Emoji", new[] { Text(new string('x', 10_000)) }], "longer than" },
        { "an array over the limit", [nameof(IRoomHub.Send), 1, 7, "SetElem", new[] { WireValue.From(new int[5000]) }], "array longer" },
        { "too many arguments", [nameof(IRoomHub.Send), 1, 7, "Emoji", Enumerable.Repeat(Int(1), 40).ToArray()], "arguments" },
        { "an unknown target", [nameof(IRoomHub.Send), 9, 7, "Emoji", new[] { Int(1) }], "target" },
        { "a method name with control characters", [nameof(IRoomHub.Send), 1, 7, "Emo\u0001ji", new[] { Int(1) }], "control" },
        { "a value without its field", [nameof(IRoomHub.Send), 1, 7, "Emoji", new[] { new WireValue(0) }], "without its field" },
        { "a room size beyond the limit", [nameof(IRoomHub.SetRoomState), null, null, 500], "room size" },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public async Task Malformed_calls_are_refused_and_relay_nothing(string what, object?[] call, string logged)
    {
        var (master, guest) = await Pair(_server, "Bad" + what.Length);
        // The first element is the method and the rest are spread out as its arguments.
        await guest.SendAsync((string)call[0]!, call[1..]);
        await guest.SettleAsync();
        await master.SettleAsync();

        // RoomStateChanged is looked for as well because the room size row would show up there,
        // not as a relayed call.
        Assert.DoesNotContain(master.Events, e => e.Name is nameof(IRoomHubClient.CallReceived) or nameof(IRoomHubClient.RoomStateChanged));
        Assert.Contains(guest.Events, e => e.Name == nameof(IRoomHubClient.Refused));
        Assert.True(_server.Log.Contains(logged), what);
    }

    /// <summary>
    /// Raw frames, for what a typed call could not express; each row holds a description, the frame
    /// and a piece of the log line expected. Some rows differ from a good call in one spot: 1.5 for
    /// a whole number, or 9999999999, which is above the largest int, 2147483647.
    /// </summary>
    public static TheoryData<string, string, string> NoCalls => new()
    {
        { "not JSON", "hello", "malformed" },
        { "an object instead of the array", "{\"Send\":1}", "not a JSON array" },
        { "an unknown method", "[\"DropTables\"]", "unknown method" },
        { "too few arguments", "[\"Send\",1,7]", "takes 4 arguments" },
        { "an argument of another type", "[\"Send\",\"all\",7,\"Emoji\",[]]", "malformed" },
        { "a null where a number goes", "[\"SetMasterClient\",null]", "malformed" },
        { "a value's kind as text", "[\"Send\",1,7,\"Emoji\",[{\"k\":\"x\"}]]", "malformed" },
        { "a value's list holding text", "[\"Send\",1,7,\"Emoji\",[{\"k\":4,\"a\":[1,\"x\"]}]]", "malformed" },
        { "a value without its kind", "[\"Send\",1,7,\"Emoji\",[{\"i\":3}]]", "malformed" },
        { "more after the array", "[\"Leave\"][\"Leave\"]", "malformed" },
        { "a fraction where a whole number goes", "[\"Send\",1.5,7,\"Emoji\",[]]", "malformed" },
        { "a number beyond an int", "[\"SetMasterClient\",9999999999]", "malformed" },
        { "a number as text", "[\"Ping\",\"5\"]", "malformed" },
        { "a number where a name goes", "[\"Send\",1,7,5,[]]", "malformed" },
        { "the values as one object", "[\"Send\",1,7,\"Emoji\",{\"k\":0,\"i\":1}]", "malformed" },
        { "no list of values", "[\"Send\",1,7,\"Emoji\",null]", "no arguments" },
    };

    /// <summary>
    /// Sends three frames in a row: the bad one, a binary one, and a good call carrying 5. The bad
    /// two must give exactly one refusal each, and the good one must still reach the master over
    /// the same connection.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoCalls))]
    public async Task Frames_that_are_no_call_are_refused_and_the_connection_goes_on(string what, string frame, string logged)
    {
        var (master, guest) = await Pair(_server, "Frame" + what.Length);
        await guest.SendFrameAsync(Encoding.UTF8.GetBytes(frame));
        await guest.SendFrameAsync([1, 2, 3], WebSocketMessageType.Binary);
        await guest.SendAsync(nameof(IRoomHub.Send), (int)CallTarget.Others, 7, "Emoji", new[] { Int(5) });
        await guest.SettleAsync();
        await master.SettleAsync();

        Assert.Equal(2, guest.Events.Count(e => e.Name == nameof(IRoomHubClient.Refused)));
        Assert.True(_server.Log.Contains(logged), what);
        Assert.True(_server.Log.Contains("not a text message"));
        var call = Assert.Single(master.Events, e => e.Name == nameof(IRoomHubClient.CallReceived));
        Assert.Equal(5, ((WireValue[])call.Args[3]!)[0].I);
        // Both players are still in the room, so the frame with two Leave arrays did not run even
        // its first, well-formed half.
        Assert.Equal(2, Rooms.PlayersIn("Frame" + what.Length));
    }

    [Fact]
    public async Task An_oversized_message_ends_the_connection_and_changes_nothing()
    {
        var (master, guest) = await Pair(_server, "Huge");
        // 400 texts of 250 characters make 100,000 characters before keys and JSON. Each text is
        // short, so it is the message as a whole that is too large.
        var huge = Enumerable.Range(0, 400).ToDictionary(i => $"k{i}", i => Text(new string('y', 250)));
        await guest.SendAsync(nameof(IRoomHub.SetProperties), huge);
        // The guest loses its connection, so the test polls for the close instead of settling it.
        // The deadline turns a missing close into a failed assertion instead of a hang.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!guest.IsClosed && DateTime.UtcNow < deadline) await Task.Delay(10);
        await master.SettleAsync();

        Assert.True(guest.IsClosed);
        Assert.True(_server.Log.Contains("a message over"));
        Assert.DoesNotContain(master.Events, e => e.Name == nameof(IRoomHubClient.PropertiesChanged));
        // The master sees an ordinary departure, and none of the properties.
        Assert.Contains(master.Events, e => e.Name == nameof(IRoomHubClient.PlayerLeft));
    }

    [Fact]
    public async Task Another_accounts_profile_can_be_neither_read_nor_written()
    {
        var (victim, _) = await RawClient.SignInAsync(_server);
        var (_, attackerToken) = await RawClient.SignInAsync(_server);
        using var attacker = _server.Client(attackerToken);
        _server.SeedProfile(victim, new VaultKnights.Protocol.Profiles.UserData { Gold = 500 });

        Assert.Equal(HttpStatusCode.Forbidden, (await attacker.GetAsync($"tree/UserData/{victim}")).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await attacker.PutAsync($"tree/UserData/{victim}/Gold", Json("999999"))).StatusCode);
        // Here the path is split: the key in the body is relative to tree/UserData, so the other
        // account's id does not appear in the URL.
        Assert.Equal(HttpStatusCode.Forbidden, (await attacker.PatchAsync($"tree/UserData", Json($"{{\"{victim}/Gold\":1}}"))).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await attacker.PutAsync("tree/AdminData/GameData", Json("{}"))).StatusCode);
        var store = _server.Services.GetRequiredService<JsonTreeStore>();
        // Read straight from the store, past the HTTP permission checks. The gold is still the
        // seeded 500, not 999999 or 1.
        Assert.Equal(500, store.Read(TreePath.Parse($"UserData/{victim}/Gold"))!.GetValue<int>());
        // One line for each of the four requests above.
        Assert.True(_server.Log.Count("Permission denied") >= 4);
    }

    /// <summary>
    /// In order: a dot inside a segment, an empty segment, an encoded control character, and an
    /// encoded slash, which would become a separator if decoded before the path is split. The body
    /// is valid JSON, so only the path can be at fault.
    /// </summary>
    [Theory]
    [InlineData("tree/UserData/a.b")]
    [InlineData("tree/UserData//x")]
    [InlineData("tree/UserData/a%01b")]
    [InlineData("tree/UserData/a%2Fb")]
    public async Task Bad_paths_are_refused_with_400(string path)
    {
        var (_, token) = await RawClient.SignInAsync(_server);
        using var http = _server.Client(token);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PutAsync(path, Json("1"))).StatusCode);
        Assert.True(_server.Log.Contains("Tree request"));
    }

    [Fact]
    public async Task Over_long_paths_and_bodies_are_refused()
    {
        var (user, token) = await RawClient.SignInAsync(_server);
        using var http = _server.Client(token);
        // The paths lie under the user's own profile, so a refusal comes from the length and not
        // from missing rights.
        Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync($"tree/UserData/{user}/" + new string('a', 600))).StatusCode);
        // The quotes make the 300,000 characters one valid JSON string, leaving size as the only
        // fault. The test asks for no particular status, just for no success and nothing stored,
        // not even a shortened value.
        var body = Json("\"" + new string('z', 300_000) + "\"");
        Assert.False((await http.PutAsync($"tree/UserData/{user}/Big", body)).IsSuccessStatusCode);
        Assert.Null(_server.Services.GetRequiredService<JsonTreeStore>().Read(TreePath.Parse($"UserData/{user}/Big")));
    }

    /// <summary>
    /// Each row holds a description, the property key, the claimed value and whether it should be
    /// accepted. The numbers belong to the profile seeded in the test below: knight 3 at level 4,
    /// rating 1234, and SafeExp 80, which is expected to count as level 3. Change one side and the
    /// other must follow. M_ keys are the master's side and G_ keys the guest's; the client is
    /// alone here, so it is the master.
    /// </summary>
    public static TheoryData<string, string, WireValue, bool> ProfileClaims => new()
    {
        { "its own knight", "M_Knight", WireValue.From(3), true },
        { "a knight it does not own", "M_Knight", WireValue.From(5), false },
        { "a knight beyond the roster", "M_Knight", WireValue.From(40), false },
        { "its knight's level", "M_KnightLV", WireValue.From(4), true },
        { "a higher knight level", "M_KnightLV", WireValue.From(9), false },
        { "its rating", "M_Rating", WireValue.From(1234), true },
        { "a higher rating", "M_Rating", WireValue.From(2000), false },
        { "its safe level", "M_Level", WireValue.From(3), true },
        { "a higher safe level", "M_Level", WireValue.From(12), false },
        { "another player's name", "M_Name", WireValue.From("Someone"), false },
        { "the guest's side while alone in the room", "G_Rating", WireValue.From(1234), false },
        { "a value the profile does not decide", "M_Item", WireValue.From("Hammer"), true },
    };

    [Theory]
    [MemberData(nameof(ProfileClaims))]
    public async Task The_values_a_profile_decides_must_match_the_stored_profile(string what, string key, WireValue value, bool accepted)
    {
        var (user, token) = await RawClient.SignInAsync(_server);
        var profile = new VaultKnights.Protocol.Profiles.UserData { UserName = "Knightly", Rating = 1234, SafeExp = 80 };
        // Knight 3 is the only one given a level here. Knight 5 stays as UserData creates it and
        // counts as not owned.
        profile.Knights[3].K_Level = 4;
        _server.SeedProfile(user, profile);
        var client = await RawClient.ConnectAsync(_server, token, user);
        // String hash codes differ from one run to the next, so the room's name does too. Nothing
        // looks this room up by name.
        await client.SendAsync(nameof(IRoomHub.Create), "Claim" + what.GetHashCode(), new WireRoomOptions(2, true, true, Arena(1), ["arena"]));
        var claim = new Dictionary<string, WireValue> { [key] = value };
        // A level is judged together with its knight, so the claim names knight 3 as well: level 4
        // matches the profile, level 9 does not.
        if (key == "M_KnightLV") claim["M_Knight"] = WireValue.From(3);
        await client.SendAsync(nameof(IRoomHub.SetProperties), claim);
        await client.SettleAsync();

        // Exactly one of the two answers must come. An accepted change is also sent back to the
        // client that made it, so no second player is needed.
        Assert.Equal(accepted, client.Received(nameof(IRoomHubClient.PropertiesChanged)));
        Assert.Equal(!accepted, client.Received(nameof(IRoomHubClient.Refused)));
    }

    [Theory]
    [InlineData(true, true)]   // the whole swap before a hand-over
    [InlineData(false, false)] // the master takes the guest's knight alone
    public async Task Only_a_whole_swap_of_both_sides_lets_the_master_write_the_guests_values_on_its_side(bool whole, bool accepted)
    {
        var master = await ClientWithProfile("Magda", knight: 2, rating: 1100);
        var guest = await ClientWithProfile("Gus", knight: 6, rating: 1300);
        await master.SendAsync(nameof(IRoomHub.Create), "Swap" + whole, new WireRoomOptions(2, true, true, Arena(7), ["arena"]));
        await master.SettleAsync();
        await guest.SendAsync(nameof(IRoomHub.JoinRandom), Arena(7), 2);
        await guest.SettleAsync();
        // Each player first writes its own side from its own profile. That makes two changes, the
        // baseline for the count at the end.
        await master.SendAsync(nameof(IRoomHub.SetProperties), Side("M_", "Magda", 2, 1100));
        await guest.SendAsync(nameof(IRoomHub.SetProperties), Side("G_", "Gus", 6, 1300));
        await guest.SettleAsync();
        await master.SettleAsync();
        Assert.Equal(2, master.Events.Count(e => e.Name == nameof(IRoomHubClient.PropertiesChanged)));

        // Knight 6 belongs to the guest's profile, not the master's. Sent alone, these two keys
        // are therefore a claim the master's own profile does not bear out.
        var swap = new Dictionary<string, WireValue> { ["M_Knight"] = Int(6), ["M_KnightLV"] = Int(1) };
        if (whole)
        {
            // Here "mine" is what the master's side will hold, which is the guest's data, and
            // "theirs" the reverse. With the knight and its level on both sides the swap has ten
            // keys, and all go in one call so that the server can judge them together.
            foreach (var (field, mine, theirs) in new[] { ("Name", Text("Gus"), Text("Magda")), ("Level", Int(1), Int(1)), ("Rating", Int(1300), Int(1100)) })
            {
                swap["M_" + field] = mine;
                swap["G_" + field] = theirs;
            }
            swap["G_Knight"] = Int(2);
            swap["G_KnightLV"] = Int(1);
        }
        await master.SendAsync(nameof(IRoomHub.SetProperties), swap);
        await master.SettleAsync();

        // An accepted swap is the third change; a refused one leaves the count at 2.
        Assert.Equal(accepted ? 3 : 2, master.Events.Count(e => e.Name == nameof(IRoomHubClient.PropertiesChanged)));
        Assert.Equal(!accepted, master.Received(nameof(IRoomHubClient.Refused)));
    }

    /// <summary>
    /// The fixed 1s must agree with ClientWithProfile, which sets the knight to level 1 and leaves
    /// SafeExp alone. Otherwise the opening writes would be refused and the swap never tested.
    /// </summary>
    private static Dictionary<string, WireValue> Side(string prefix, string name, int knight, int rating) => new()
    {
        [prefix + "Name"] = Text(name),
        [prefix + "Knight"] = Int(knight),
        [prefix + "KnightLV"] = Int(1),
        [prefix + "Level"] = Int(1),
        [prefix + "Rating"] = Int(rating),
    };

    /// <summary>
    /// The profile is stored before the client connects, so it is there whenever the server looks
    /// it up. The same user and token tie the connection to it.
    /// </summary>
    private async Task<RawClient> ClientWithProfile(string name, int knight, int rating)
    {
        var (user, token) = await RawClient.SignInAsync(_server);
        var profile = new VaultKnights.Protocol.Profiles.UserData { UserName = name, Rating = rating };
        profile.Knights[knight].K_Level = 1;
        _server.SeedProfile(user, profile);
        return await RawClient.ConnectAsync(_server, token, user);
    }

    private static StringContent Json(string json) => new(json, System.Text.Encoding.UTF8, "application/json");

    /// <summary>What the server's registry holds, read the way a newcomer would see it.</summary>
    private sealed class RoomRegistryView(RoomMembers members)
    {
        /// <summary>
        /// A room that does not exist counts as 0 players, the same as an empty one.
        /// </summary>
        public int PlayersIn(string room) => members.Registry.FindRoom(room)?.Actors.Count ?? 0;
    }
}
