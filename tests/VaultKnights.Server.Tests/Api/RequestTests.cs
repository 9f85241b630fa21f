/*
 * Exercises request logging and the per-account rate limit against a real in-process server. The
 * server is started anew for each test with a limit of five requests a minute, so one test's
 * requests never use up another's budget.
 */
using System.Net;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Api;

/// <summary>What every request meets: the health check, the request log that never shows a token, the per-account limit.</summary>
public sealed class RequestTests : IAsyncLifetime
{
    private TestServer _server = null!;

    /// <summary>
    /// Five is low enough to exceed in a short loop, yet leaves room for the few requests of the
    /// logging test.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.StartAsync(new() { ["VaultKnights:RequestsPerMinute"] = "5" });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task Each_request_is_logged_with_its_account_and_no_line_ever_holds_the_token()
    {
        var (user, token) = await RawClient.SignInAsync(_server);
        using var http = _server.Client(token);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("healthz")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync($"tree/UserData/{user}")).StatusCode);
        await using (var client = await RawClient.ConnectAsync(_server, token, user)) { }
        // the hub's request is logged when its connection has closed on the server's side too
        for (var i = 0; i < 100 && !_server.Log.Contains("GET /rooms 101"); i++) await Task.Delay(50);

        // The line must start with verb, path and status and end with the account id, so the
        // account is checked apart from the id inside the path.
        Assert.Contains(_server.Log.Lines, l => l.Text.StartsWith($"GET /tree/UserData/{user} 200", StringComparison.Ordinal) && l.Text.EndsWith(user));
        Assert.Contains(_server.Log.Lines, l => l.Text.StartsWith("GET /rooms 101", StringComparison.Ordinal));
        Assert.DoesNotContain(_server.Log.Lines, l => l.Text.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_account_over_its_requests_per_minute_gets_429_and_a_log_line()
    {
        var (user, token) = await RawClient.SignInAsync(_server);
        using var http = _server.Client(token);
        var codes = new List<HttpStatusCode>();
        // Eight requests against a budget of five: the first five succeed and the rest get 429.
        // The exact count of five also shows that signing in did not draw on this budget.
        for (var i = 0; i < 8; i++) codes.Add((await http.GetAsync($"tree/UserData/{user}")).StatusCode);

        Assert.Equal(5, codes.Count(c => c == HttpStatusCode.OK));
        Assert.Equal(HttpStatusCode.TooManyRequests, codes[^1]);
        Assert.True(_server.Log.Contains("over the rate limit"));
        // another account has a budget of its own
        var (other, otherToken) = await RawClient.SignInAsync(_server);
        using var second = _server.Client(otherToken);
        Assert.Equal(HttpStatusCode.OK, (await second.GetAsync($"tree/UserData/{other}")).StatusCode);
    }
}
