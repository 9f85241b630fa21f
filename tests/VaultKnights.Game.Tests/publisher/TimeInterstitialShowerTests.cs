/*
 * Checks when the timed interstitial may appear: after more than the interval since the last
 * watched ad, and only with one loaded. A fake ad SDK lets the tests decide when an ad finishes or
 * fails to load, and counts the Load and Show calls.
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
        using var rig = new KitRig(AdsManagerTests.AllUnits);
        var sdk = new FakeAdSdk(rig.Device);
        rig.Device.SetService<IAdMediation>(sdk);
        rig.Add<AdsManager>();
        var shower = rig.Add<TimeInterstitialShower>();
        rig.RunFor(5);
        // Finishing an ad restarts the interval, so the seconds in "after" count from here and not
        // from the start.
        rig.Do(() => sdk.Finish(AdKind.Interstitial, "is-1"));
        rig.Device.Time.TimeScale = 0.25f; // real time counts, not game time
        // At a quarter of normal speed 61 real seconds are only 15.25 game seconds, so counting
        // game time would fail the second case.
        rig.RunFor(after);

        rig.Do(shower.CheckTimeAndShowInterstitial);
        Assert.Equal(shown ? 1 : 0, sdk.TimesOf("Show", AdKind.Interstitial).Count());
        Assert.Equal(shown, rig.Log.Texts.Any(t => t.StartsWith("====Interval  ", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_none_loaded_the_check_starts_a_load_and_the_next_check_tries_again()
    {
        using var rig = new KitRig(AdsManagerTests.AllUnits);
        var sdk = new FakeAdSdk(rig.Device);
        rig.Device.SetService<IAdMediation>(sdk);
        var ads = rig.Add<AdsManager>();
        var shower = rig.Add<TimeInterstitialShower>();
        // More failures than 11 seconds of retries can use up, so the interval passes with nothing
        // loaded.
        sdk.FailuresToCome[AdKind.Interstitial] = 1000;
        rig.Do(() => shower.SetInterval(10));
        rig.RunFor(11);
        Assert.False(ads.IsInterstitialReady());
        sdk.FailuresToCome[AdKind.Interstitial] = 0;
        var loads = sdk.TimesOf("Load", AdKind.Interstitial).Count();
        var started = shower.lastShown;

        rig.Do(shower.CheckTimeAndShowInterstitial);
        Assert.Empty(sdk.TimesOf("Show", AdKind.Interstitial));
        Assert.Equal(loads + 1, sdk.TimesOf("Load", AdKind.Interstitial).Count());
        // Gives the load just started a few frames to be answered.
        rig.RunFor(0.1);
        rig.Do(shower.CheckTimeAndShowInterstitial);
        Assert.Single(sdk.TimesOf("Show", AdKind.Interstitial));
        Assert.Equal(started, shower.lastShown); // only a watched ad restarts the interval

        rig.Do(() => sdk.Finish(AdKind.Interstitial, "is-1"));
        Assert.Equal(rig.Device.Time.UnscaledTime, shower.lastShown);
    }
}
