/*
 * Plays the browser's part against a LoopbackRedirectListener, with an HttpClient calling its
 * RedirectUri. One test sends requests with a wrong, a missing and the right state during a single
 * wait. The other cancels a wait that no request has reached.
 */
using System.Net;
using VaultKnights.Services.Auth;

namespace VaultKnights.Services.Tests.Auth;

public sealed class LoopbackRedirectListenerTests : IDisposable
{
    private readonly LoopbackRedirectListener _listener = LoopbackRedirectListener.Start();
    private readonly HttpClient _browser = new();

    public void Dispose()
    {
        _browser.Dispose();
        _listener.Dispose();
    }

    [Fact]
    public async Task Only_the_redirect_with_the_attempts_state_is_taken_others_are_refused_and_the_wait_goes_on()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // Left running without await, because the requests below are answered while the wait is
        // open.
        var wait = _listener.WaitForRedirectAsync("s-123", "Back to the game <now>", timeout.Token);

        // Neither a foreign state nor a request without one may end the wait; browsers ask for
        // favicon.ico by themselves.
        var stranger = await _browser.GetAsync(_listener.RedirectUri + "?code=stolen&state=other", timeout.Token);
        var bare = await _browser.GetAsync(_listener.RedirectUri + "favicon.ico", timeout.Token);
        Assert.Equal(HttpStatusCode.BadRequest, stranger.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, bare.StatusCode);
        Assert.False(wait.IsCompleted);

        var own = await _browser.GetAsync(_listener.RedirectUri + "?code=c-1&state=s-123", timeout.Token);

        Assert.Equal(HttpStatusCode.OK, own.StatusCode);
        // The page text is shown, never run as markup.
        Assert.Contains("Back to the game &lt;now&gt;", await own.Content.ReadAsStringAsync(timeout.Token));
        var address = await wait;
        Assert.StartsWith(_listener.RedirectUri, address);
        Assert.Contains("code=c-1", address);
    }

    [Fact]
    public async Task A_cancelled_wait_ends_with_a_cancellation_and_the_port_is_on_the_loopback()
    {
        Assert.StartsWith("http://127.0.0.1:", _listener.RedirectUri);
        using var cancel = new CancellationTokenSource();
        var wait = _listener.WaitForRedirectAsync("s-1", "done", cancel.Token);

        await cancel.CancelAsync();

        // ThrowsAny also accepts derived types such as TaskCanceledException, which a plain
        // ThrowsAsync would reject.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => wait);
    }
}
