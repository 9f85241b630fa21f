/*
 * Runs the splash scene on a bare device with a virtual clock, with no cloud or sign-in behind it.
 * Each test registers its scenes, sets the build order, loads the splash at once and lets the
 * clock run through the logo's fades. One test gives the transfer an index it cannot follow, the
 * other times the hand-over to the loading scene.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Tests.Startup;

public sealed class SplashTests
{
    /// <summary>
    /// The build order has two entries, so 9 and -1 are out of range. Index 1 is in range but names
    /// a scene without a builder, hence its different message.
    /// </summary>
    [Theory]
    [InlineData(9, "Invalid scene is selected!")]
    [InlineData(-1, "Invalid scene is selected!")]
    [InlineData(1, "Failed to find scene index 1")]
    public void ASplashWithoutAUsableSuccessorSaysSoAndStays(int index, string message)
    {
        var device = new Device { RethrowFaults = true };
        device.Scenes.Register(GameScenes.Splash, d =>
        {
            SplashScene.Build(d);
            // Set after Build, so it replaces the index the scene was built with.
            d.FindAll<AsyncSceneTransfer>().Single().sceneIndex = index;
        });
        device.Scenes.SetBuildOrder(GameScenes.Splash, GameScenes.Loading); // "Loading" has no builder here
        device.Scenes.LoadNow(GameScenes.Splash);
        var clock = new VirtualClock(device);
        clock.RunFor(5);
        Assert.Contains(message, device.Log.Texts);
        Assert.Equal(GameScenes.Splash, device.Scenes.ActiveScene);
        Assert.True(device.FindAll<SplashLogo>().Single().IsFinished);
    }

    [Fact]
    public void TheLogoFadesInAndOutBeforeTheLoadingSceneTakesOver()
    {
        var device = new Device { RethrowFaults = true };
        var built = 0;
        device.Scenes.Register(GameScenes.Splash, SplashScene.Build);
        // This builder only counts, which shows both that loading did not start early and that it
        // ran once.
        device.Scenes.Register(GameScenes.Loading, _ => built++);
        device.Scenes.SetBuildOrder(GameScenes.Splash, GameScenes.Loading);
        device.Scenes.LoadNow(GameScenes.Splash);
        var clock = new VirtualClock(device);
        var logo = device.FindAll<SplashLogo>().Single();
        // The extra 0.1 s carries the clock just past the fade and into the hold, where the alpha
        // is full.
        clock.RunFor(SplashLogo.FadeSeconds + 0.1);
        Assert.Equal(1f, logo.Group.Alpha);
        Assert.Equal(0, built);
        clock.RunFor(SplashLogo.HoldSeconds + SplashLogo.FadeSeconds + 0.1);
        Assert.Equal(1, built);
        Assert.Equal(GameScenes.Loading, device.Scenes.ActiveScene);
        Assert.Empty(device.FindAll<AsyncSceneTransfer>());
    }
}
