/*
 * Checks that deleting an account removes its rows from the store, ends its sessions and room
 * connections, and leaves other players alone. The tests delete in four ways: an HTTP call, the
 * game's own auth service, the store directly, and the operator's command line. Most set up a
 * "Gone" and a "Kept" player with PlayerWithEverythingAsync and compare RowsOf before and after.
 * Each test case has its own TestServer, started in InitializeAsync.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using VaultKnights.Backend.Accounts;
using VaultKnights.Backend.Records;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Platform;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Wire;
using VaultKnights.Server.Hosting;
using VaultKnights.Services.Remote;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Accounts;

/// <summary>Deleting an account on the server: by its player through the API, or by an operator from the command line.</summary>
public sealed class AccountDeletionTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync()
    {
        // the session check runs when a test asks for it, not on its own timer
        _server = await TestServer.StartAsync(new() { [TestServer.StoreOnly] = "false", ["VaultKnights:SessionCheckSeconds"] = "0" });
        _server.Services.GetRequiredService<IMatchRecords>(); // its table, which the row count below reads
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>Rows of the account in every table of the store file, the tree's and the match records' included.</summary>
    private long RowsOf(string account)
    {
        // Reads the file beside the running server through a connection of its own. It is
        // read-only so that counting cannot change anything, and unpooled so that no handle to the
        // file outlives the call.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _server.StoreFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var cmd = connection.CreateCommand();
        // Adds five counts into one number, so 0 means no table holds the account. In the tree
        // both the account's node and the nodes below it count; the slash before % keeps the id
        // "ab" from matching UserData/abc/Gold.
        cmd.CommandText = """
            SELECT (SELECT count(*) FROM accounts WHERE id = $id) + (SELECT count(*) FROM tokens WHERE account_id = $id)
                 + (SELECT count(*) FROM identities WHERE account_id = $id) + (SELECT count(*) FROM match_records WHERE account_id = $id)
                 + (SELECT count(*) FROM tree_nodes WHERE path = 'UserData/' || $id OR path LIKE 'UserData/' || $id || '/%')
            """;
        cmd.Parameters.AddWithValue("$id", account);
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// Gives the account something in each table that RowsOf counts, so a table the deletion
    /// forgets shows up as a count above zero.
    /// </summary>
    private async Task<(string User, string Token)> PlayerWithEverythingAsync(string name)
    {
        var accounts = _server.Services.GetRequiredService<IAccountStore>();
        var (account, token, _) = accounts.SignInWithIdentity("google.com", "sub-" + name, name);
        // A second sign-in with the same identity finds the same account and gives it another
        // session. Deletion then has more than the returned token to remove.
        accounts.SignInWithIdentity("google.com", "sub-" + name, name);
        _server.SeedProfile(account.Id, new UserData { UserName = name, Gold = 777 });
        _server.Services.GetRequiredService<IMatchRecords>().Save(new ServerMatchRecord("m-" + name, account.Id, DateTime.UtcNow, "Won", "{}"));
        await Task.CompletedTask;
        return (account.Id, token);
    }

    [Fact]
    public async Task A_player_deleting_the_account_leaves_no_row_of_it_and_every_call_of_its_tokens_is_refused()
    {
        var (gone, token) = await PlayerWithEverythingAsync("Gone");
        var (kept, keptToken) = await PlayerWithEverythingAsync("Kept");
        // Taken before the deletion, to show later that the other player lost nothing.
        var keptRows = RowsOf(kept);
        await using var socket = await RawClient.ConnectAsync(_server, token, gone);
        await using var keptSocket = await RawClient.ConnectAsync(_server, keptToken, kept);
        // Without this check, the zero after the deletion could just mean that there was never
        // anything to count.
        Assert.True(RowsOf(gone) > 0);

        using var http = _server.Client(token);
        Assert.Equal(HttpStatusCode.NoContent, (await http.DeleteAsync("auth/account")).StatusCode);

        Assert.Equal(0, RowsOf(gone));
        Assert.Equal(keptRows, RowsOf(kept));
        // The socket may close shortly after the HTTP answer, so the test polls for at least two
        // seconds before it gives up.
        for (var i = 0; i < 200 && !socket.IsClosed; i++) await Task.Delay(10);
        Assert.True(socket.IsClosed);
        Assert.Contains(socket.Events, e => e.Name == nameof(IRoomHubClient.Disconnected) && (string)e.Args[0]! == "AccountDeleted");
        Assert.False(keptSocket.IsClosed);
        // Tries reading, writing, both sign-outs and a second deletion with the dead token. Each
        // must answer 401, including those that would have nothing left to do.
        foreach (var (method, path) in new[] { (HttpMethod.Get, "auth/me"), (HttpMethod.Get, $"tree/UserData/{gone}"), (HttpMethod.Put, $"tree/UserData/{gone}/Gold"),
                     (HttpMethod.Post, "auth/signout"), (HttpMethod.Post, "auth/signout-everywhere"), (HttpMethod.Delete, "auth/account") })
        {
            using var request = new HttpRequestMessage(method, path) { Content = method == HttpMethod.Put ? new StringContent("5") : null };
            using var response = await http.SendAsync(request);
            Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, $"{method} {path}: {response.StatusCode}");
        }
        // A new room connection with the old token fails while it is being opened.
        await Assert.ThrowsAnyAsync<System.Net.WebSockets.WebSocketException>(() => RawClient.OpenAsync(_server, token));
        // Counted again because the refused PUT above must not have created a new node under the
        // deleted account.
        Assert.Equal(0, RowsOf(gone));
        using var keptHttp = _server.Client(keptToken);
        Assert.Equal(HttpStatusCode.OK, (await keptHttp.GetAsync($"tree/UserData/{kept}/Gold")).StatusCode);
    }

    [Fact]
    public void The_game_deleting_its_account_through_the_server_is_signed_out_and_its_session_forgotten()
    {
        var log = new Log("phone");
        var device = new Device("phone", new Preferences(new MemoryPreferenceStore(), log), log);
        using var remote = new RemoteServer(_server.Address);
        var session = new MemorySessionStore();
        var (auth, _, _) = remote.Attach(device, session);
        // Waits in real time until the network work is done, then steps the device one frame,
        // which is when the finished request is handed to the game. Without the step IsComplete
        // would not be reached.
        T Done<T>(T request) where T : CloudRequest
        {
            Assert.True(remote.Activity.WhenIdle().Wait(TimeSpan.FromSeconds(10)));
            device.Step(VirtualClock.FrameSeconds);
            Assert.True(request.IsComplete);
            return request;
        }
        var user = Done(auth.SignInAnonymously()).Result!;
        // Adds a profile, so the deletion has tree nodes to remove as well as the account.
        _server.SeedProfile(user.UserId, new UserData { UserName = "Leaving" });

        Assert.True(Done(((IAuthService)auth).DeleteAccount()).IsSucceeded);
        Assert.Null(auth.CurrentUser);
        // With no stored session, the next start has nothing to resume.
        Assert.Null(session.Load(log));
        Assert.Equal(0, RowsOf(user.UserId));
        // With nobody signed in, a second deletion completes as a failed request and does not
        // throw.
        Assert.False(Done(((IAuthService)auth).DeleteAccount()).IsSucceeded);
    }

    [Fact]
    public async Task A_session_ended_where_this_server_did_not_see_it_closes_its_room_connections_at_the_next_check()
    {
        var (gone, token) = await PlayerWithEverythingAsync("Gone");
        var (kept, keptToken) = await PlayerWithEverythingAsync("Kept");
        var (revoked, revokedToken) = await PlayerWithEverythingAsync("Revoked");
        await using var goneSocket = await RawClient.ConnectAsync(_server, token, gone);
        await using var keptSocket = await RawClient.ConnectAsync(_server, keptToken, kept);
        await using var revokedSocket = await RawClient.ConnectAsync(_server, revokedToken, revoked);
        var watch = _server.Services.GetRequiredService<VaultKnights.Server.Rooms.SessionWatch>();
        // All three sessions are still good, so the sweep closes nothing. Its result is the number
        // of connections it closed.
        Assert.Equal(0, await watch.SweepAsync());

        // as the operator's command (another process) and another node's sign-out do: straight in the store
        var accounts = _server.Services.GetRequiredService<IAccountStore>();
        Assert.True(accounts.DeleteAccount(gone));
        accounts.RevokeAll(revoked);

        // One connection belongs to the deleted account and one to the revoked one; both end in
        // the same sweep, as neither token is good any more.
        Assert.Equal(2, await watch.SweepAsync());
        Assert.True(goneSocket.IsClosed);
        Assert.True(revokedSocket.IsClosed);
        // The reason is "SignedOut" here and not "AccountDeleted" as through the API: the account
        // was removed straight in the store.
        Assert.Contains(goneSocket.Events, e => e.Name == nameof(IRoomHubClient.Disconnected) && (string)e.Args[0]! == "SignedOut");
        Assert.False(keptSocket.IsClosed);
        var members = _server.Services.GetRequiredService<VaultKnights.Server.Rooms.RoomMembers>();
        // Members leave a little after their sockets close, so this polls for at least five
        // seconds until only the kept player is left.
        for (var i = 0; i < 500 && members.Count > 1; i++) await Task.Delay(10);
        Assert.Equal(1, members.Count);
        // Connections already closed are not counted a second time.
        Assert.Equal(0, await watch.SweepAsync());
    }

    /// <summary>
    /// Exit code 0 means deleted, 1 that the given id names no account, and 2 that no usable id was
    /// given. {gone} and {kept} are filled in by the test, because the ids exist only once the
    /// accounts are made.
    /// </summary>
    public static TheoryData<string, string[], int, bool> Commands => new()
    {
        { "the account's id", ["delete-account", "{gone}"], 0, true },
        { "an id of no account", ["delete-account", "no-such-account"], 1, false },
        { "a path instead of an id", ["delete-account", "{kept}/../{gone}"], 1, false },
        { "no id", ["delete-account"], 2, false },
        { "an option instead of an id", ["delete-account", "--VaultKnights:StoreFile"], 2, false },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public async Task An_operator_deletes_an_account_by_its_id_from_the_command_line(string why, string[] command, int exitCode, bool deleted)
    {
        var (gone, _) = await PlayerWithEverythingAsync("Gone");
        var (kept, _) = await PlayerWithEverythingAsync("Kept");
        var keptRows = RowsOf(kept);
        var goneRows = RowsOf(gone);
        // The command works on the store file alone, so it runs with the server stopped.
        await _server.StopAsync();
        // The added options point the command at this test's store file.
        var args = command.Select(a => a.Replace("{gone}", gone).Replace("{kept}", kept))
            .Concat(["--VaultKnights:StoreFile", _server.StoreFile, "--Urls", "http://127.0.0.1:0"]).ToArray();
        var output = new StringWriter();
        var error = new StringWriter();

        var code = await OperatorCommands.TryRunAsync(args, output, error);

        Assert.True(exitCode == code, $"{why}: {code} {error}");
        // The path case matters here: "{kept}/../{gone}" must not be resolved to the account it
        // leads to, so the rows of both accounts stay.
        Assert.Equal(deleted ? 0 : goneRows, RowsOf(gone));
        Assert.Equal(keptRows, RowsOf(kept));
        Assert.Contains(deleted ? $"Deleted account {gone}" : "", output.ToString());
        // Arguments with no operator command give null instead of an exit code, which tells the
        // caller to go on as usual.
        Assert.Null(await OperatorCommands.TryRunAsync(["--urls", "http://127.0.0.1:0"], output, error));
    }
}
