using VaultKnights.Engine.Raylib.Capture;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Platform.Publisher;
using VaultKnights.Game.Publisher;
using VaultKnights.Game.Publisher.House;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Startup;
using VaultKnights.Game.Tests.Presentation;
using VaultKnights.Services.Publisher;
using VaultKnights.Testing.Display;

namespace VaultKnights.Game.Tests.Publisher;

/// <summary>
/// Renders the house ads over the board scene in the real window and keeps PNGs in /tmp/ad-shots: the rewarded
/// panel counting and finished, the interstitial, the banner, the notice that no ad is ready, and the rewarded
/// panel in Korean.
/// </summary>
[Collection(GameWindowCollection.Name)]
public class HouseAdScreenshotTests
{
    public const string Folder = "/tmp/ad-shots";

    private readonly GameWindowFixture _fixture;

    public HouseAdScreenshotTests(GameWindowFixture fixture) => _fixture = fixture;

    [DisplayFact]
    public void The_house_ads_render_over_a_scene()
    {
        Directory.CreateDirectory(Folder);
        using var harness = new KitHarness(AdsManagerTests.AllUnits);
        harness.AddTexts();
        harness.Device.SetService<IAdMediation>(new HouseAds(harness.Device));
        var ads = harness.Add<AdsManager>();
        harness.Do(() =>
        {
            BoardScene.Register(harness.Device.Scenes);
            harness.Device.Scenes.LoadNow(BoardScene.Name);
        });
        // Long waits are stepped headless; a few rendered frames before each picture let the window settle.
        void Run(double seconds)
        {
            harness.RunFor(Math.Max(0, seconds - 0.1));
            for (var i = 0; i < 6; i++) _fixture.Window.RunFrame(harness.Device, VirtualClock.FrameSeconds);
        }
        void Shot(string name) =>
            _fixture.Window.RunFrame(harness.Device, VirtualClock.FrameSeconds, () => ScreenCapture.SavePng(Path.Combine(Folder, name + ".png")));

        Run(7);
        Assert.True(ads.IsRewardedReady() && ads.IsInterstitialReady());
        var layer = HouseAdLayer.Of(harness.Device);
        var rewards = 0;
        harness.Do(() => ads.ShowRewardedVideo(() => rewards++));
        Run(2.5);
        Shot("01-rewarded-counting");
        Assert.Equal(3, layer.SecondsLeft);
        Run(3);
        Shot("02-rewarded-finished");
        Assert.Equal(1, rewards);
        harness.Do(layer.PressClose);

        Run(0.2);
        harness.Do(ads.ShowInterstitial);
        Run(0.2);
        Shot("03-interstitial");
        harness.Do(layer.PressClose);

        harness.Do(ads.ShowBanner);
        Run(0.2);
        Shot("04-banner");
        harness.Do(ads.HideBannder);

        harness.Do(() => AdNotice.Show(harness.Device, AdsManager.NoticeSeconds));
        Run(0.2);
        Shot("05-no-ad-notice");

        harness.Do(() => TextManager.instance.ChangeLanguage());
        Run(2);
        harness.Do(() => ads.ShowRewardedVideo(() => rewards++));
        Run(1.5);
        Shot("06-rewarded-korean");
        Assert.False(layer.IsWatchedToEnd);
    }
}
