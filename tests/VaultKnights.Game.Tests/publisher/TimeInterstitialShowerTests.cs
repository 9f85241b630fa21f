/*
 * Tests the rule that spaces interstitial ads in time, using a fake ad SDK on a KitHarness device.
 * The SDK is registered as the mediation service before the components are added, then the shower
 * is told to check. The SDK's list of Show and Load calls tells what came of it, and its Finish
 * call stands for a watched ad, which restarts the interval.
 */
using VaultKnights.Game.Platform.Publisher;
using VaultKnights.Game.Publisher;

namespace VaultKnights.Game.Tests.Publisher;

public class TimeInterstitialShowerTests
{
    [Theory]
    [InlineData(59, false)]
    [InlineData(61, true)]
    public void An_interstitial_shows_only_after_more_than_the_interval_since_the_last_watched_ad(int after, bool shown)
    {
        using var harness = new KitHarness(AdsManagerTests.AllUnits);
        var sdk = new FakeAdSdk(harness.Device);
        harness.Device.SetService<IAdMediation>(sdk);
        harness.Add<AdsManager>();
        var shower = harness.Add<TimeInterstitialShower>();
        harness.RunFor(5);
        harness.Do(() => sdk.Finish(AdKind.Interstitial, "is-1"));
        harness.Device.Time.TimeScale = 0.25f; // real time counts, not game time
        // At a time scale of 0.25, 61 real seconds are only about 15 of game time, so a shower
        // counting game time would fail the second case.
        harness.RunFor(after);

        harness.Do(shower.CheckTimeAndShowInterstitial);
        Assert.Equal(shown ? 1 : 0, sdk.TimesOf("Show", AdKind.Interstitial).Count());
        Assert.Equal(shown, harness.Log.Texts.Any(t => t.StartsWith("====Interval  ", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_none_loaded_the_check_starts_a_load_and_the_next_check_tries_again()
    {
        using var harness = new KitHarness(AdsManagerTests.AllUnits);
        var sdk = new FakeAdSdk(harness.Device);
        harness.Device.SetService<IAdMediation>(sdk);
        var ads = harness.Add<AdsManager>();
        var shower = harness.Add<TimeInterstitialShower>();
        // Far more failures than the loads of the next 11 seconds can use up, so no ad is ready
        // when the interval has passed.
        sdk.FailuresToCome[AdKind.Interstitial] = 1000;
        harness.Do(() => shower.SetInterval(10));
        harness.RunFor(11);
        Assert.False(ads.IsInterstitialReady());
        sdk.FailuresToCome[AdKind.Interstitial] = 0;
        // The failed attempts count as loads too, so the check below looks for exactly one more
        // than this.
        var loads = sdk.TimesOf("Load", AdKind.Interstitial).Count();
        var started = shower.lastShown;

        harness.Do(shower.CheckTimeAndShowInterstitial);
        Assert.Empty(sdk.TimesOf("Show", AdKind.Interstitial));
        Assert.Equal(loads + 1, sdk.TimesOf("Load", AdKind.Interstitial).Count());
        harness.RunFor(0.1);
        harness.Do(shower.CheckTimeAndShowInterstitial);
        Assert.Single(sdk.TimesOf("Show", AdKind.Interstitial));
        Assert.Equal(started, shower.lastShown); // only a watched ad restarts the interval

        harness.Do(() => sdk.Finish(AdKind.Interstitial, "is-1"));
        Assert.Equal(harness.Device.Time.UnscaledTime, shower.lastShown);
    }
}
