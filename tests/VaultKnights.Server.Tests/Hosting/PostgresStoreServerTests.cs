/*
 * Runs real server nodes on PostgreSQL databases and talks to them over HTTP and raw room
 * connections. OnPostgres turns a connection string into server settings, and nodes given the same
 * string share one store. The tests cover a profile shared by two nodes and kept over a restart, a
 * database that stops while a room is open, and settings that must prevent a start. The outage
 * test needs its own database server, and both players must be seated before it is stopped.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Wire;
using VaultKnights.Server.Api;
using VaultKnights.Server.Hosting;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Hosting;

/// <summary>Server nodes on one PostgreSQL store: a player signed up on one is known to every other, with its profile.</summary>
[RequiresServices(ServiceKind.Postgres)]
public sealed class PostgresStoreServerTests
{
    private static Dictionary<string, string?> OnPostgres(string connection) => new()
    {
        [StoreSetup.KindKey] = "postgres",
        [$"ConnectionStrings:{StoreSetup.PostgresConnection}"] = connection,
        [TestServer.StoreOnly] = "false",
    };

    [ServiceFact]
    public async Task A_profile_written_through_one_node_reads_back_through_another_and_after_a_restart()
    {
        // A new database for this test, handed to both nodes: the connection string is the only
        // thing in the settings that links them.
        var connection = PrivatePostgres.Shared.NewDatabase();
        await using var first = await TestServer.StartAsync(OnPostgres(connection));
        await using var second = await TestServer.StartAsync(OnPostgres(connection));

        var signIn = await (await first.Client().PostAsync("auth/guest", null)).Content.ReadFromJsonAsync<AccountApi.SignInAnswer>();
        var node = $"tree/UserData/{signIn!.UserId}";
        var put = await first.Client(signIn.Token).PutAsJsonAsync(node, JsonNode.Parse("""{"Gold":40,"Knights":[{"K_Level":1}]}"""));
        Assert.Equal(HttpStatusCode.NoContent, put.StatusCode);

        // The token was issued by the first node and the profile written there, so the second node
        // can answer only if it finds both account and data in the common store.
        var read = await second.Client(signIn.Token).GetFromJsonAsync<TreeApi.ReadAnswer>(node);
        Assert.Equal("""{"Gold":40,"Knights":[{"K_Level":1}]}""", read!.Value!.ToJsonString());
        // The same token that reads its own profile is refused one level up, at the parent of all
        // profiles.
        Assert.Equal(HttpStatusCode.Forbidden, (await second.Client(signIn.Token).GetAsync("tree/UserData")).StatusCode);

        await first.RestartAsync();
        // Uses the token from before the restart and reads a single field by its path, so both the
        // sign-in and the stored value have to outlive the first node's process state.
        var again = await first.Client(signIn.Token).GetFromJsonAsync<TreeApi.ReadAnswer>(node + "/Gold");
        Assert.Equal("40", again!.Value!.ToJsonString());
        Assert.Equal("""{"status":"ok","store":true}""", await first.Client().GetStringAsync("healthz"));
        Assert.True(first.Log.Contains("PostgreSQL store open"));
    }

    [ServiceFact]
    public async Task With_PostgreSQL_gone_sign_in_and_saves_are_answered_unavailable_and_a_room_relays_on()
    {
        // This test stops the database, so it starts its own rather than using the shared one,
        // which would fail other tests that depend on it.
        var postgres = PrivatePostgres.StartOwn();
        try
        {
            await using var server = await TestServer.StartAsync(OnPostgres(postgres.NewDatabase()));
            var arena = new Dictionary<string, WireValue> { ["arena"] = WireValue.From(RoomValue.Of(1)) };
            await using var master = await RawClient.ConnectAsync(server);
            await master.SendAsync(nameof(IRoomHub.Create), "R1", new WireRoomOptions(2, true, true, arena, ["arena"]));
            await master.SettleAsync();
            await using var guest = await RawClient.ConnectAsync(server);
            await guest.SendAsync(nameof(IRoomHub.JoinRandom), arena, 2);
            await guest.SettleAsync();

            // Stopped only now, because signing in and opening the room come first; from here the
            // room has to work without the store.
            postgres.Stop();

            // One request would create an account and the other saves for a player who signed in
            // before the outage, so both kinds of store use are tried.
            using var signIn = await server.Client().PostAsync("auth/guest", null);
            using var save = await server.Client(master.Token).PutAsJsonAsync($"tree/UserData/{master.UserId}/Gold", 5);
            foreach (var answer in new[] { signIn, save })
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
                Assert.NotNull(answer.Headers.RetryAfter);
                Assert.Contains(StoreOutage.Message, await answer.Content.ReadAsStringAsync());
            }
            // The call goes from master to guest through the room alone. Both connections are
            // settled before the check, so that the message has had time to pass through the
            // server.
            await master.SendAsync(nameof(IRoomHub.Send), (int)CallTarget.Others, 1, "Swap", new[] { WireValue.From(RoomValue.Of(3)) });
            await master.SettleAsync();
            await guest.SettleAsync();
            Assert.True(guest.Received(nameof(IRoomHubClient.CallReceived)));
            Assert.True(server.Log.Contains("the store cannot be reached"));
        }
        finally
        {
            // Covers a failure before the stop above; on the normal path this is a second Stop on
            // the same instance.
            postgres.Stop();
        }
    }

    /// <summary>
    /// The last value is a piece of text the error must contain. ConnectionStrings__Postgres is the
    /// environment variable spelling of the key, where a double underscore stands for the colon.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string?>, string> BadSettings => new()
    {
        { "an unknown kind", new() { [StoreSetup.KindKey] = "mysql" }, "it may be sqlite or postgres" },
        { "postgres without a connection string", new() { [StoreSetup.KindKey] = "postgres" }, "ConnectionStrings__Postgres" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public async Task Store_settings_that_cannot_work_stop_the_start_with_a_clear_message(string what, Dictionary<string, string?> settings, string says)
    {
        // The exception has to come out of StartAsync itself, so a server that starts and fails
        // only at its first request does not pass.
        var refusal = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(settings));
        Assert.True(refusal.Message.Contains(says), $"{what}: {refusal.Message}");
    }
}
