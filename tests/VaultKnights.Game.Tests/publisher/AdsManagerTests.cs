/*
 * Drives AdsManager against FakeAdSdk on a stepped KitHarness and checks load order, retries,
 * readiness, rewards, the loading cover and the reading of unit settings. Started registers the
 * fake as the device's IAdMediation before it adds the manager; tests then let time pass with
 * RunFor or RunUntil and act inside harness.Do. The fake posts its load answers to the device, so
 * an outcome shows only after further frames. Tests read what happened from the fake's timed call
 * list, and they end a shown ad themselves with Finish or FailDisplay.
 */
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Platform.Publisher;
using VaultKnights.Game.Publisher;
using static VaultKnights.Game.Publisher.AdsManager;

namespace VaultKnights.Game.Tests.Publisher;

public class AdsManagerTests
{
    /// <summary>Settings with one unit set for all three kinds, and an SDK key.</summary>
    public const string AllUnits = """
        {"Ads":{"SdkKey":"key-not-for-logs","AdUnitIDs":[{"AOS_has_IS":true,"AOS_IS_AdUnitID":"is-1",
        "AOS_has_RV":true,"AOS_RV_AdUnitID":"rv-1","AOS_has_BN":true,"AOS_BN_AdUnitID":"bn-1","iOS_has_IS":true,"iOS_IS_AdUnitID":"ios-is"}]}}
        """;

    /// <summary>
    /// A null order keeps the manager's own default. A given order is set in the same action that
    /// adds the manager, so that it is in place before the manager schedules its loads.
    /// </summary>
    private static (KitHarness Harness, FakeAdSdk Sdk, AdsManager Ads) Started(string settings = AllUnits, AdLoadingOrder? order = null)
    {
        var harness = new KitHarness(settings);
        var sdk = new FakeAdSdk(harness.Device);
        harness.Device.SetService<IAdMediation>(sdk);
        AdsManager ads = null!;
        harness.Do(() =>
        {
            ads = harness.Kept.AddComponent(new AdsManager());
            if (order is { } o) ads.adLoadingOrder = o;
        });
        return (harness, sdk, ads);
    }

    /// <summary>
    /// The numbers are the seconds for banner, interstitial and rewarded, not the sequence in the
    /// enum name. Each is the kind's place times three: Inter_Reward_Banner puts the interstitial
    /// at 0, the rewarded ad at 3 and the banner at 6, which gives the row 6, 0, 3.
    /// </summary>
    [Theory]
    [InlineData(AdLoadingOrder.Banner_Inter_Reward, 0, 3, 6)]
    [InlineData(AdLoadingOrder.Banner_Reward_Inter, 0, 6, 3)]
    [InlineData(AdLoadingOrder.Inter_Reward_Banner, 6, 0, 3)]
    [InlineData(AdLoadingOrder.Inter_Banner_Reward, 3, 0, 6)]
    [InlineData(AdLoadingOrder.Reward_Inter_Banner, 6, 3, 0)]
    [InlineData(AdLoadingOrder.Reward_Banner_Inter, 3, 6, 0)]
    public void The_three_kinds_are_prepared_in_the_order_three_seconds_apart(AdLoadingOrder order, int banner, int inter, int reward)
    {
        var (harness, sdk, _) = Started(order: order);
        using var _ = harness;
        harness.RunFor(8);
        // The fake does not record Initialize or the consent calls, so the first entry is the
        // earliest recorded call after them and serves as zero for the three offsets.
        var initialised = sdk.Calls.First().At;
        // A banner is prepared by Create and the other kinds by Load. Single also fails if a kind
        // is prepared twice, and rounding to one decimal absorbs the length of a frame.
        Assert.Equal(banner, sdk.TimesOf("Create", AdKind.Banner).Single() - initialised, 1);
        Assert.Equal(inter, sdk.TimesOf("Load", AdKind.Interstitial).Single() - initialised, 1);
        Assert.Equal(reward, sdk.TimesOf("Load", AdKind.Rewarded).Single() - initialised, 1);
    }

    [Fact]
    public void Start_gives_the_sdk_its_key_and_the_kits_user_id_and_declares_consent_and_the_privacy_string()
    {
        var harness = new KitHarness(AllUnits);
        using var _ = harness;
        var sdk = new FakeAdSdk(harness.Device);
        harness.Device.SetService<IAdMediation>(sdk);
        var privacy = new List<string>();
        // The handler is subscribed in the same action that adds the manager. Started hands the
        // manager back only after that action, which could be too late for an event raised at
        // start.
        harness.Do(() =>
        {
            var ads = harness.Kept.AddComponent(new AdsManager());
            ads.OnPrivacyStringSet += privacy.Add;
        });
        harness.RunFor(0.1);
        string userId = "";
        harness.Do(() => userId = EveryDay.CustomUserID);
        Assert.Equal("key-not-for-logs", sdk.Key);
        Assert.Equal(userId, sdk.UserId);
        // Both properties are nullable in the fake, so a call that was never made leaves null and
        // fails here instead of passing as false.
        Assert.Equal((true, false), (sdk.Consent, sdk.DoNotSell));
        Assert.Equal(["1---"], privacy);
        Assert.Equal("1---", harness.Device.Get<AdsManager>()!.privacyString);
        Assert.DoesNotContain(harness.Log.Texts, t => t.Contains("key-not-for-logs"));
    }

    [Fact]
    public void Failed_loads_retry_after_2_4_and_8_seconds_and_a_success_starts_again_at_2()
    {
        var (harness, sdk, ads) = Started(order: AdLoadingOrder.Inter_Reward_Banner);
        using var _ = harness;
        // The fake reads this count when it answers, not when Load is called, so the failures must
        // be queued before the first answer.
        sdk.FailuresToCome[AdKind.Interstitial] = 3;
        // Three failures and one success make four loads, at about 0, 2, 6 and 14 seconds after
        // the first, well within the limit of 30.
        Assert.True(harness.RunUntil(() => sdk.TimesOf("Load", AdKind.Interstitial).Count() == 4, 30));
        // The fourth load has only been asked for at this point. Its success arrives on a later
        // frame, and that is what sets retryAttempt_IS back to 0.
        harness.RunFor(0.2);
        Assert.Equal(0, ads.retryAttempt_IS);
        var loads = sdk.TimesOf("Load", AdKind.Interstitial).ToList();
        // Zip pairs each load with the one after it, so four times give three gaps.
        Assert.Equal([2.0, 4.0, 8.0], loads.Zip(loads.Skip(1), (a, b) => Math.Round(b - a, 1)));

        // Shown and closed: the next load fails once and is retried after 2 s again.
        sdk.FailuresToCome[AdKind.Interstitial] = 1;
        harness.Do(ads.ShowInterstitial);
        harness.Do(() => sdk.Finish(AdKind.Interstitial, "is-1"));
        // Closing the ad starts the fifth load, which fails, and the sixth is its retry; they are
        // loads[4] and loads[5]. An attempt count left at 3 would make this wait 16 seconds and
        // miss the limit of 10.
        Assert.True(harness.RunUntil(() => sdk.TimesOf("Load", AdKind.Interstitial).Count() == 6, 10));
        loads = sdk.TimesOf("Load", AdKind.Interstitial).ToList();
        Assert.Equal(2.0, Math.Round(loads[5] - loads[4], 1));
    }

    [Fact]
    public void The_wait_between_retries_doubles_up_to_64_seconds()
    {
        // Attempts count from 1. Attempt 6 gives 2 to the power of 6, which is 64, and attempts 7
        // and 8 stay there instead of reaching 128 and 256.
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f, 64f], Enumerable.Range(1, 8).Select(RetryDelay));
    }

    [Fact]
    public void A_banner_asked_for_before_it_exists_is_shown_at_its_creation_unless_hidden_meanwhile()
    {
        // This order creates the banner last, at 6 seconds, which leaves time to ask for it at 1
        // second while it does not exist yet.
        var (harness, sdk, ads) = Started(order: AdLoadingOrder.Inter_Reward_Banner);
        using var _ = harness;
        harness.RunFor(1);
        harness.Do(ads.ShowBanner);
        Assert.True(ads.showBannerOnLoad);
        Assert.Empty(sdk.TimesOf("Show", AdKind.Banner));
        harness.RunFor(6);
        Assert.True(ads.isBannerCreated);
        Assert.Single(sdk.TimesOf("Show", AdKind.Banner));

        var (rig2, sdk2, ads2) = Started(order: AdLoadingOrder.Inter_Reward_Banner);
        using var __ = rig2;
        rig2.RunFor(1);
        rig2.Do(ads2.ShowBanner);
        // Hiding has to withdraw the waiting request although there is no banner to hide;
        // otherwise the creation at 6 seconds would show it.
        rig2.Do(ads2.HideBannder);
        rig2.RunFor(6);
        Assert.True(ads2.isBannerCreated);
        Assert.Empty(sdk2.TimesOf("Show", AdKind.Banner));
    }

    [Fact]
    public void A_watched_rewarded_video_pays_its_reward_once_and_the_next_video_is_loaded()
    {
        var (harness, sdk, ads) = Started();
        using var _ = harness;
        harness.RunFor(7);
        Assert.True(ads.IsRewardedReady());
        var rewards = 0;
        harness.Do(() => ads.ShowRewardedVideo(() => rewards++));
        Assert.False(ads.IsRewardedReady());
        harness.Do(() => sdk.Finish(AdKind.Rewarded, "rv-1"));
        // The second Finish raises the reward and hidden events again for the same show. The
        // reward action must be used up by the first, or the player would be paid twice.
        harness.Do(() => sdk.Finish(AdKind.Rewarded, "rv-1"));
        Assert.Equal(1, rewards);
        // The load that follows the close is answered on a later frame, so the ad is ready again
        // only after a short run.
        harness.RunFor(0.1);
        Assert.True(ads.IsRewardedReady());
    }

    [Fact]
    public void A_rewarded_video_without_a_loaded_ad_shows_a_notice_starts_a_load_and_never_rewards()
    {
        var (harness, sdk, ads) = Started();
        using var _ = harness;
        sdk.FailuresToCome[AdKind.Rewarded] = 1;
        // The timing rests on the default order loading the rewarded ad at 6 seconds. That load
        // fails and its retry is due at about 8, so nothing is ready at 6.5. With a place at 3
        // seconds, the retry at 5 would already have succeeded.
        harness.RunFor(6.5);
        Assert.False(ads.IsRewardedReady());
        var loads = sdk.TimesOf("Load", AdKind.Rewarded).Count();
        var rewards = 0;
        harness.Do(() => ads.ShowRewardedVideo(() => rewards++));
        Assert.Equal(loads + 1, sdk.TimesOf("Load", AdKind.Rewarded).Count());
        Assert.Empty(sdk.TimesOf("Show", AdKind.Rewarded));
        var notice = harness.Device.Get<AdNotice>()!;
        Assert.True(notice.IsShown);
        harness.RunFor(1.9);
        Assert.True(notice.IsShown);
        harness.RunFor(0.2);
        Assert.False(notice.IsShown);
        // The single queued failure is used up, so the load started by the request succeeds while
        // the notice is up. That late ad must neither show by itself nor pay the earlier request.
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void A_rewarded_video_without_a_reward_action_warns_and_is_still_shown()
    {
        var (harness, sdk, ads) = Started();
        using var _ = harness;
        harness.RunFor(7);
        harness.Do(() => ads.ShowRewardedVideo(null));
        Assert.Contains(harness.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "[AdsManager] CANNOT show rewarded video without reward!");
        Assert.Single(sdk.TimesOf("Show", AdKind.Rewarded));
    }

    [Fact]
    public void An_interstitial_shows_behind_the_loading_cover_which_goes_when_it_is_hidden_or_fails()
    {
        var (harness, sdk, ads) = Started();
        using var _ = harness;
        SceneObject cover = null!;
        harness.Do(() =>
        {
            // The cover starts inactive, so finding it active later proves that ShowInterstitial
            // switched it on.
            cover = harness.Device.Create("Cover");
            cover.SetActive(false);
            ads.pannelLoading = cover;
        });
        harness.RunFor(4);
        harness.Do(ads.ShowInterstitial);
        Assert.True(cover.ActiveSelf);
        harness.Do(() => sdk.FailDisplay(AdKind.Interstitial, "is-1"));
        Assert.False(cover.ActiveSelf);
        Assert.Equal(2, sdk.TimesOf("Load", AdKind.Interstitial).Count());

        // None loaded: nothing shown, a load starts.
        harness.Do(ads.ShowInterstitial);
        // The load started by the failed display has been asked for but not answered, because no
        // time was run in between. A RunFor before the second ShowInterstitial would make an ad
        // ready, and it would be shown.
        Assert.Single(sdk.TimesOf("Show", AdKind.Interstitial));
        Assert.Equal(3, sdk.TimesOf("Load", AdKind.Interstitial).Count());
    }

    [Theory]
    [InlineData("""{"Ads":{"AdUnitIDs":[]}}""")]
    [InlineData("""{"Ads":{"AdUnitIDs":[{"AOS_has_IS":true,"AOS_IS_AdUnitID":"a"},{"AOS_has_IS":true,"AOS_IS_AdUnitID":"b"}]}}""")]
    [InlineData("""{"Ads":{}}""")]
    public void Without_exactly_one_unit_set_every_unit_is_invalid(string settings)
    {
        var (harness, sdk, ads) = Started(settings);
        using var _ = harness;
        harness.RunFor(7);
        // The whole error list is compared, so an empty list, two unit sets and a missing list
        // must each give this message once and no other error.
        Assert.Equal(["[AdsManager] There should only be 1 Ad unit ID object"], harness.Errors);
        harness.Do(ads.ShowInterstitial);
        harness.Do(ads.ShowBanner);
        Assert.False(ads.IsInterstitialReady() || ads.IsRewardedReady());
        Assert.DoesNotContain(sdk.Calls, c => c.Call is "Load" or "Create" or "Show");
        // A player who asks for a rewarded ad still learns that there is none.
        harness.Do(() => ads.ShowRewardedVideo(() => Assert.Fail("no reward without an ad")));
        Assert.True(harness.Device.Get<AdNotice>()!.IsShown);
    }

    [Fact]
    public void Only_the_android_entries_count_and_a_unit_without_its_flag_is_never_loaded()
    {
        // The rewarded unit exists only under its iOS names, and the banner has an Android ID but
        // its flag is false. That leaves the interstitial as the one usable unit.
        const string settings = """{"Ads":{"AdUnitIDs":[{"iOS_has_RV":true,"iOS_RV_AdUnitID":"ios-rv","AOS_has_IS":true,"AOS_IS_AdUnitID":"is-1","AOS_has_BN":false,"AOS_BN_AdUnitID":"bn-1"}]}}""";
        var (harness, sdk, _) = Started(settings);
        using var __ = harness;
        harness.RunFor(7);
        Assert.Single(sdk.TimesOf("Load", AdKind.Interstitial));
        Assert.Empty(sdk.TimesOf("Load", AdKind.Rewarded));
        Assert.Empty(sdk.TimesOf("Create", AdKind.Banner));
    }

    [Fact]
    public void A_second_ads_manager_removes_itself()
    {
        var (harness, _, ads) = Started();
        using var __ = harness;
        AdsManager second = null!;
        harness.Do(() => second = harness.Device.Create("Another").AddComponent<AdsManager>());
        // The duplicate's removal is checked after a few frames, and the lookup by type must still
        // find the first manager.
        harness.RunFor(0.1);
        Assert.True(second.IsDestroyed);
        Assert.Same(ads, harness.Device.Get<AdsManager>());
    }
}
