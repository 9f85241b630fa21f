/*
 * Runs AdsManager, TimeInterstitialShower and EventsManager together on HouseAds and
 * LocalAnalytics, and checks both what the player sees and what is written to the events file.
 * xUnit creates a new instance for each test, and InitializeAsync builds the rig and waits until
 * the tracker and both full-screen ads are ready. Tests show ads through the manager, act on the
 * HouseAdLayer and read the impressions back through Recorded.
 */
using System.Numerics;
using System.Text.Json;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Platform.Publisher;
using VaultKnights.Game.Publisher;
using VaultKnights.Game.Publisher.House;
using VaultKnights.Services.Publisher;

namespace VaultKnights.Game.Tests.Publisher;

/// <summary>The kit on the desktop's own services: the house ads, the events file, the kit's managers.</summary>
public sealed class HouseAdsTests : IAsyncLifetime
{
    private KitHarness _rig = null!;
    private LocalAnalytics _analytics = null!;
    private AdsManager _ads = null!;
    private HouseAds _house = null!;

    public Task InitializeAsync()
    {
        _rig = new KitHarness(AdsManagerTests.AllUnits);
        _rig.AddTexts();
        _analytics = new LocalAnalytics(_rig.Folder, new AnalyticsSettings(), null, () => _rig.Now, _rig.Log.Warning);
        _house = new HouseAds(_rig.Device);
        // Both services are registered before the components that use them are added.
        _rig.Device.SetService<IAnalyticsService>(_analytics);
        _rig.Device.SetService<IAdMediation>(_house);
        _ads = _rig.Add<AdsManager>();
        _rig.Add<TimeInterstitialShower>();
        var events = _rig.Add<EventsManager>();
        Assert.True(_rig.StepUntilAnswered(() => events.Tracker.IsReady));
        Assert.True(_rig.RunUntil(() => _ads.IsRewardedReady() && _ads.IsInterstitialReady(), 10));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The analytics service writes into the rig's folder and warns through its log, so it is
        // closed while the rig still exists.
        await _analytics.DisposeAsync();
        _rig.Dispose();
    }

    private HouseAdLayer Layer => _rig.Device.Get<HouseAdLayer>()!;

    private async Task<List<JsonElement>> Recorded()
    {
        // Flushing first brings events that are still waiting into the file; each line there is
        // parsed as one JSON object.
        await _analytics.FlushAsync();
        return File.ReadAllLines(Path.Combine(_rig.Folder, EventLogFile.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
    }

    [Fact]
    public async Task A_rewarded_panel_closed_at_3_seconds_hides_without_reward_callback_or_impression()
    {
        var rewards = 0;
        _rig.Do(() => _ads.ShowRewardedVideo(() => rewards++));
        Assert.True(Layer.IsPanelUp);
        _rig.RunFor(3);
        // The count starts at 5, so 3 seconds in leaves 2.
        Assert.Equal(2, Layer.SecondsLeft);
        Assert.Equal("Reward in 2", Layer.Panel.Status);
        Assert.Equal("Close without reward", Layer.Panel.CloseLabel);
        _rig.Do(Layer.PressClose);

        Assert.False(Layer.IsPanelUp);
        // Five more seconds exceed the 2 that were left, so a count still running behind the
        // closed panel would pay the reward and be caught.
        _rig.RunFor(5);
        Assert.Equal(0, rewards);
        Assert.DoesNotContain(await Recorded(), e => e.GetProperty("name").GetString() == "ad_impression");
        Assert.True(_ads.IsRewardedReady()); // the next one is loaded
    }

    [Fact]
    public async Task A_rewarded_panel_run_to_its_end_pays_once_and_reports_one_impression_in_dollars()
    {
        var rewards = 0;
        _rig.Do(() => _ads.ShowRewardedVideo(() => rewards++));
        _rig.Device.Time.TimeScale = 0f; // the count runs on real time, even with the game paused
        _rig.RunFor(5.1);
        Assert.True(Layer.IsWatchedToEnd);
        // The reward is paid when the count ends, while the panel is still up. The same check
        // after closing proves that the close does not pay again.
        Assert.Equal(1, rewards);
        Assert.Equal("Reward earned!", Layer.Panel.Status);
        Assert.Equal("Close", Layer.Panel.CloseLabel);
        _rig.Do(Layer.PressClose);
        _rig.RunFor(1);
        Assert.Equal(1, rewards);

        var recorded = await Recorded();
        Assert.Equal("app_open", recorded[0].GetProperty("name").GetString());
        var impression = Assert.Single(recorded, e => e.GetProperty("name").GetString() == "ad_impression");
        var parameters = impression.GetProperty("parameters");
        // A house ad earns nothing, yet it is still reported, with a value of 0 and a currency.
        Assert.Equal(("House", "House", "REWARDED", "USD", 0.0),
            (parameters.GetProperty("ad_platform").GetString(), parameters.GetProperty("ad_source").GetString(),
                parameters.GetProperty("ad_format").GetString(), parameters.GetProperty("currency").GetString(), parameters.GetProperty("value").GetDouble()));
        var userId = "";
        _rig.Do(() => userId = EveryDay.CustomUserID);
        Assert.Equal(userId, impression.GetProperty("userId").GetString());
    }

    [Fact]
    public void While_a_panel_is_up_its_layer_takes_every_touch_and_a_second_show_is_ignored()
    {
        var pressed = 0;
        _rig.Do(() =>
        {
            var canvas = Canvas.Create(_rig.Device, "Scene", 10);
            var button = canvas.Object.GetComponent<RectTransform>()!.CreateChild("Button");
            button.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, 700), new Vector2(400, 200));
            button.Object.AddComponent<Image>();
            button.Object.AddComponent<Button>().OnClick.AddListener(() => pressed++);
        });
        var onButton = new Vector2(270, 130); // above the card, on the dimmed layer while a panel is up
        // This first tap proves that the point hits the button, so the unchanged count later can
        // only come from the layer on top.
        Tap(onButton);
        Assert.Equal(1, pressed);

        _rig.Do(_ads.ShowInterstitial);
        Assert.Equal(AdKind.Interstitial, Layer.PanelKind);
        Tap(onButton);
        Assert.Equal(1, pressed);

        var rewards = 0;
        _rig.Do(() => _ads.ShowRewardedVideo(() => rewards++));
        Assert.Equal(AdKind.Interstitial, Layer.PanelKind);
        Assert.True(_ads.IsRewardedReady()); // the ignored show used up nothing

        var close = Layer.Panel.CloseButton.Object.GetComponent<RectTransform>()!.ScreenRect;
        // Closing with a real tap, not PressClose, shows that the layer still passes touches to
        // its own button while it blocks those below.
        Tap(close.Center);
        Assert.False(Layer.IsPanelUp);
        Tap(onButton);
        Assert.Equal(2, pressed);
        Assert.Equal(0, rewards);
    }

    [Fact]
    public async Task A_closed_interstitial_is_one_impression_and_restarts_the_interval()
    {
        var shower = _rig.Device.Get<TimeInterstitialShower>()!;
        // Time moves on first, so a lastShown left over from the setup could not equal the time of
        // the close.
        _rig.RunFor(2);
        _rig.Do(_ads.ShowInterstitial);
        Assert.Equal("", Layer.Panel.Status);
        _rig.Do(Layer.PressClose);
        // Exact equality holds because no frame is stepped between the close and this check.
        Assert.Equal(_rig.Device.Time.UnscaledTime, shower.lastShown);
        Assert.Single(await Recorded(), e => e.GetProperty("name").GetString() == "ad_impression");
    }

    [Fact]
    public async Task The_banner_is_a_strip_at_the_bottom_and_each_appearance_is_one_impression()
    {
        _rig.Do(_ads.ShowBanner);
        _rig.Do(_ads.ShowBanner);
        Assert.True(Layer.IsBannerShown);
        Assert.False(Layer.IsPanelUp);
        _rig.Do(_ads.HideBannder);
        Assert.False(Layer.IsBannerShown);
        _rig.Do(_ads.ShowBanner);
        // Two calls in a row are one appearance, and showing the banner again after hiding it is
        // the second, so three calls give two impressions.
        Assert.Equal(2, (await Recorded()).Count(e => e.GetProperty("name").GetString() == "ad_impression"));
    }

    private void Tap(Vector2 at)
    {
        _rig.Device.Pointer.Press(at);
        // Press and release each get their own step, so the UI sees the pointer down in one frame
        // and up in the next.
        _rig.Clock.Step();
        _rig.Device.Pointer.Release(at);
        _rig.Clock.Step();
    }
}
