using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Raylib;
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
        using var rig = new KitRig(AdsManagerTests.AllUnits);
        rig.AddTexts();
        rig.Device.SetService<IAdMediation>(new HouseAds(rig.Device));
        var ads = rig.Add<AdsManager>();
        rig.Do(() =>
        {
            BoardScene.Register(rig.Device.Scenes);
            rig.Device.Scenes.LoadNow(BoardScene.Name);
        });
        // Long waits are stepped headless; a few rendered frames before each picture let the window settle.
        void Run(double seconds)
        {
            rig.RunFor(Math.Max(0, seconds - 0.1));
            for (var i = 0; i < 6; i++) _fixture.Window.RunFrame(rig.Device, VirtualClock.FrameSeconds);
        }
        void Shot(string name) =>
            _fixture.Window.RunFrame(rig.Device, VirtualClock.FrameSeconds, () => ScreenCapture.SavePng(Path.Combine(Folder, name + ".png")));

        Run(7);
        Assert.True(ads.IsRewardedReady() && ads.IsInterstitialReady());
        var layer = HouseAdLayer.Of(rig.Device);
        var rewards = 0;
        rig.Do(() => ads.ShowRewardedVideo(() => rewards++));
        Run(2.5);
        Shot("01-rewarded-counting");
        Assert.Equal(3, layer.SecondsLeft);
        Run(3);
        Shot("02-rewarded-finished");
        Assert.Equal(1, rewards);
        rig.Do(layer.PressClose);

        Run(0.2);
        rig.Do(ads.ShowInterstitial);
        Run(0.2);
        Shot("03-interstitial");
        rig.Do(layer.PressClose);

        rig.Do(ads.ShowBanner);
        Run(0.2);
        Shot("04-banner");
        rig.Do(ads.HideBannder);

        rig.Do(() => AdNotice.Show(rig.Device, AdsManager.NoticeSeconds));
        Run(0.2);
        Shot("05-no-ad-notice");

        rig.Do(() => TextManager.instance.ChangeLanguage());
        Run(2);
        rig.Do(() => ads.ShowRewardedVideo(() => rewards++));
        Run(1.5);
        Shot("06-rewarded-korean");
        Assert.False(layer.IsWatchedToEnd);
    }
}
