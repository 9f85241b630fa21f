/*
 * Checks how often RemoteServer repeats a sign-in that is answered 503. FlakyStore takes the place
 * of the HTTP transport and counts requests, so nothing goes over a network. The test starts the
 * sign-in, waits until the server's activity is idle, steps one device frame and only then reads
 * the request.
 */
using System.Net;
using System.Text;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;
using VaultKnights.Engine.Timing;
using VaultKnights.Services.Remote;

namespace VaultKnights.Services.Tests.Remote;

/// <summary>A server whose store is briefly away answers 503: the game's client asks again a few times before it gives up.</summary>
public sealed class StoreRetryTests
{
    /// <summary>Answers 503 to the first <paramref name="outages"/> requests, then signs the guest in.</summary>
    private sealed class FlakyStore(int outages) : HttpMessageHandler
    {
        public int Requests { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Requests++;
            // Requests is raised before it is compared: with outages = 2, requests 1 and 2 get 503
            // and request 3 gets the guest.
            return Task.FromResult(Requests <= outages
                ? new HttpResponseMessage(HttpStatusCode.ServiceUnavailable)
                : new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("""{"userId":"u1","displayName":"","token":"t1"}""", Encoding.UTF8, "application/json") });
        }
    }

    /// <summary>
    /// One first try plus three retries make four requests at most, so 3 outages is the last case
    /// that succeeds and 9 still stops at 4.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(2, true, 3)]
    [InlineData(3, true, 4)]
    [InlineData(9, false, 4)]
    public async Task A_sign_in_answered_unavailable_is_tried_again_up_to_three_times(int outages, bool signedIn, int requests)
    {
        var store = new FlakyStore(outages);
        // The three entries allow three retries, and zero waits keep the test fast.
        using var server = new RemoteServer(new Uri("http://127.0.0.1:9/"), handler: store) { RetryDelays = [TimeSpan.Zero, TimeSpan.Zero, TimeSpan.Zero] };
        var log = new Log("phone");
        var device = new Device("phone", new Preferences(new MemoryPreferenceStore(), log), log);
        var (auth, _, _) = server.Attach(device, new MemorySessionStore());

        var request = auth.SignInAnonymously();
        // The time limit turns a retry loop that never ends into a failed test instead of a hang.
        await server.Activity.WhenIdle().WaitAsync(TimeSpan.FromSeconds(10));
        device.Step(VirtualClock.FrameSeconds);

        Assert.True(request.IsComplete);
        Assert.Equal(signedIn, request.IsSucceeded);
        Assert.Equal(requests, store.Requests);
    }
}
