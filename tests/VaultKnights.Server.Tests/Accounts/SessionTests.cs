/*
 * Checks how long a session token stays valid, how its refusal is reported, and how a client
 * recovers once it is gone. Each test gets its own in-process server whose clock is the stepped
 * one here, so days pass by assignment rather than by waiting. The token tests move that clock and
 * then ask auth/me through MeAsync, which reduces the answer to a status and a reason. The last
 * test drives a whole client device through start-up against the same server and clock, recording
 * what its loading screen is asked to show.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using VaultKnights.Backend.Accounts;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Scenes;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Wire;
using VaultKnights.Server.Hosting;
using VaultKnights.Services.Remote;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Accounts;

/// <summary>Sessions on the server: they expire unused, slide with use, and end on one device or on all of them.</summary>
public sealed class SessionTests : IAsyncLifetime
{
    /// <summary>
    /// The server started below is given this same instance, so raising Now ages its sessions at
    /// once. The fixed start keeps runs independent of the real date.
    /// </summary>
    private readonly SteppedTime _time = new(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));
    private TestServer _server = null!;

    /// <summary>
    /// The limit is pinned at 30 days because the cases below are built around it: 31 idle days
    /// must fail and 20 must pass.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.StartAsync(new() { ["VaultKnights:SessionDays"] = "30" }, _time);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Only the wall clock is overridden. Timers and timestamps come from the base TimeProvider and
    /// keep running in real time, so stepping Now fires no timer.
    /// </summary>
    private sealed class SteppedTime(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// Resolved from the running server's own container, so a sign-in made here is one its HTTP
    /// endpoints recognise.
    /// </summary>
    private IAccountStore Accounts => _server.Services.GetRequiredService<IAccountStore>();

    private static async Task<(HttpStatusCode Status, string? Reason)> MeAsync(HttpClient http)
    {
        using var response = await http.GetAsync("auth/me");
        var body = await response.Content.ReadAsStringAsync();
        // The body is parsed only on a 401; other statuses yield a null reason, which is what the
        // successful cases expect.
        var reason = response.StatusCode == HttpStatusCode.Unauthorized ? JsonNode.Parse(body)?["reason"]?.GetValue<string>() : null;
        return (response.StatusCode, reason);
    }

    /// <summary>Each case: the days between a guest's uses of its token, and what the server answers at the last.</summary>
    public static TheoryData<string, double[], HttpStatusCode, string?> Uses => new()
    {
        { "a week later", [7], HttpStatusCode.OK, null },
        { "every 20 days for half a year", Enumerable.Repeat(20.0, 9).ToArray(), HttpStatusCode.OK, null },
        { "31 days unused", [31], HttpStatusCode.Unauthorized, TokenAuthentication.ExpiredReason },
        { "used, then 31 days unused", [20, 31], HttpStatusCode.Unauthorized, TokenAuthentication.ExpiredReason },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public async Task A_token_lives_thirty_days_after_its_last_use(string why, double[] days, HttpStatusCode status, string? reason)
    {
        var (_, token) = await RawClient.SignInAsync(_server);
        using var http = _server.Client(token);
        (HttpStatusCode, string?) last = default;
        foreach (var d in days)
        {
            // Steps add up, and each request in between counts as a use. In the case [20, 31] the
            // use on day 20 moves the expiry to day 50, so the request on day 51 is refused; nine
            // steps of 20 days reach day 180 and still pass.
            _time.Now += TimeSpan.FromDays(d);
            last = await MeAsync(http);
        }
        // Only the answer after the final step is judged; earlier ones are overwritten.
        Assert.True((status, reason) == last, $"{why}: {last}");
    }

    [Fact]
    public async Task An_expired_or_unknown_token_is_refused_everywhere_with_its_reason_and_never_logged()
    {
        var (user, token) = await RawClient.SignInAsync(_server);
        _time.Now += TimeSpan.FromDays(31);
        using var http = _server.Client(token);

        Assert.Equal((HttpStatusCode.Unauthorized, TokenAuthentication.ExpiredReason), await MeAsync(http));
        using (var read = await http.GetAsync($"tree/UserData/{user}"))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, read.StatusCode);
            Assert.Equal(TokenAuthentication.ExpiredReason, (await read.Content.ReadFromJsonAsync<JsonObject>())!["reason"]!.GetValue<string>());
        }
        // A refused handshake surfaces on the client as a WebSocketException; ThrowsAny also
        // accepts types derived from it.
        await Assert.ThrowsAnyAsync<System.Net.WebSockets.WebSocketException>(() => RawClient.OpenAsync(_server, token));
        using var stranger = _server.Client("no-such-token");
        Assert.Equal((HttpStatusCode.Unauthorized, TokenAuthentication.UnknownReason), await MeAsync(stranger));
        // Checked last, so the log already covers the sign-in and the refusals over HTTP and the
        // socket.
        Assert.DoesNotContain(_server.Log.Lines, l => l.Text.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Signing_out_of_every_device_ends_every_session_and_socket_of_the_account_and_no_other()
    {
        // Both calls pass the same provider and subject, so they reach one account but yield two
        // separate tokens, standing for two devices.
        var (mine, first, _) = Accounts.SignInWithIdentity("google.com", "sub-everywhere", "Kim");
        var second = Accounts.SignInWithIdentity("google.com", "sub-everywhere", "Kim").Token;
        await using var home = await RawClient.ConnectAsync(_server, first, mine.Id);
        await using var office = await RawClient.ConnectAsync(_server, second, mine.Id);
        await using var other = await RawClient.ConnectAsync(_server);

        using (var http = _server.Client(second))
            Assert.Equal(HttpStatusCode.NoContent, (await http.PostAsync("auth/signout-everywhere", null)).StatusCode);

        foreach (var socket in new[] { home, office })
        {
            // The close reaches the client asynchronously, so this polls for 200 rounds of 10 ms,
            // about two seconds, before the assertion decides.
            for (var i = 0; i < 200 && !socket.IsClosed; i++) await Task.Delay(10);
            Assert.True(socket.IsClosed);
            Assert.Contains(socket.Events, e => e.Name == nameof(IRoomHubClient.Disconnected) && (string)e.Args[0]! == "SignedOut");
        }
        foreach (var token in new[] { first, second })
        {
            using var http = _server.Client(token);
            // The reason is the unknown one, not the expired one: an ended session is answered
            // just like a token that was never issued.
            Assert.Equal((HttpStatusCode.Unauthorized, TokenAuthentication.UnknownReason), await MeAsync(http));
        }
        Assert.False(other.IsClosed);
        using var others = _server.Client(other.Token);
        Assert.Equal(HttpStatusCode.OK, (await MeAsync(others)).Status);
        // The figures are the two tokens of this account and its home and office sockets; the
        // unrelated guest's session and connection must not be counted.
        Assert.True(_server.Log.Contains("signed out of every device: 2 sessions ended, 2 room connections closed"));
    }

    /// <summary>The loading screen as the start-up sequence drives it.</summary>
    private sealed class LoadScreen : ILoadScreen
    {
        public List<string> Shown { get; } = [];
        public bool IsOldVersion { get; set; }
        public void ShowLoginBtn() => Shown.Add("choices");
        public void ShowLoadingText() => Shown.Add("loading");
        public void ShowInputField() => Shown.Add("nickname");
        /// <summary>
        /// Failures are recorded under their enum name, which lets the test look them up with
        /// nameof.
        /// </summary>
        public void ShowStartFailure(StartFailure failure, Action? retry) => Shown.Add(failure.ToString());
    }

    [Fact]
    public void A_returning_player_whose_session_expired_is_back_at_the_sign_in_choices_and_can_sign_in_again()
    {
        var log = new Log("phone");
        var device = new Device("phone", new Preferences(new MemoryPreferenceStore(), log), log, 3);
        using var remote = new RemoteServer(_server.Address);
        var session = new MemorySessionStore();
        var (auth, _, _) = remote.Attach(device, session);
        var screen = new LoadScreen();
        device.Register<ILoadScreen>(screen);
        using (device.Enter()) RunManagers.Create(device);
        // Alternates between letting network work settle and stepping one frame, because results
        // are taken up as the device steps. It gives up after 500 frames and fails with the
        // device's log as the message.
        void Run(Func<bool> done)
        {
            for (var i = 0; i < 500 && !done(); i++)
            {
                remote.Activity.WhenIdle().Wait(TimeSpan.FromSeconds(1));
                device.Step(VirtualClock.FrameSeconds);
            }
            Assert.True(done(), string.Join("\n", log.Texts));
        }
        var first = auth.SignInAnonymously();
        Run(() => first.IsComplete);
        // The stored profile makes this guest a returning player, so the start that follows has an
        // account worth loading.
        _server.SeedProfile(first.Result!.UserId, new UserData { UserName = "Returning", TutorialNum = 5 });
        device.Preferences.SetInt(DataController.LogInCheckKey, 1);
        // 45 days exceeds the 30-day limit, so the client still holds a token that the server will
        // now refuse.
        _time.Now += TimeSpan.FromDays(45);

        using (device.Enter()) device.Get<DataController>()!.CheckServicesAndLoad();
        Run(() => screen.Shown.Contains(nameof(StartFailure.SessionEnded)));

        Assert.Null(auth.CurrentUser);
        Assert.Null(session.Load(log));
        // The default of -1 tells a stored 0 apart from a missing key, so this proves the flag was
        // reset rather than removed.
        Assert.Equal(0, device.Preferences.GetInt(DataController.LogInCheckKey, -1));
        Assert.True(log.ContainsPart("back to the sign-in choices"));
        // The expiry must not also be shown as a general loading failure.
        Assert.DoesNotContain(nameof(StartFailure.Load), screen.Shown);

        // the guest button: a new account, and the start goes on to the new player's nickname
        using (device.Enter()) device.Get<DataController>()!.UserCheckAndLoad();
        Run(() => screen.Shown.Contains("nickname"));
        Assert.NotEqual(first.Result.UserId, auth.CurrentUser!.UserId);
    }
}
