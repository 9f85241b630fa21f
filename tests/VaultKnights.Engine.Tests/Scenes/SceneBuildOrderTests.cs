/*
 * Covers loading a scene by its index in the build order: a background load waits for permission,
 * and an index that leads to no registered scene gives null.
 */
using VaultKnights.Engine.Core;

namespace VaultKnights.Engine.Tests.Scenes;

public sealed class SceneBuildOrderTests
{
    [Fact]
    public void AHeldBackgroundLoadReplacesTheSceneOnlyOnceAllowed()
    {
        var device = new Device { RethrowFaults = true };
        var built = new List<string>();
        foreach (var name in new[] { "A", "B" }) device.Scenes.Register(name, _ => built.Add(name));
        device.Scenes.SetBuildOrder("A", "B", "Missing");
        device.Scenes.LoadNow("A");

        var load = device.Scenes.LoadSceneAsync(1)!;
        Assert.Equal("B", load.SceneName);
        // Five frames pass without permission, so time alone must not complete the load.
        for (var i = 0; i < 5; i++) device.Step(1 / 60.0);
        Assert.Equal("A", device.Scenes.ActiveScene);
        Assert.False(load.IsDone);

        load.AllowSceneActivation = true;
        device.Step(1 / 60.0);
        Assert.Equal("B", device.Scenes.ActiveScene);
        Assert.True(load.IsDone);
        Assert.Equal(["A", "B"], built);
    }

    /// <summary>
    /// Three names make 0 to 2 the valid range. Index 2 is inside it, but C was never registered,
    /// so a name in the order is not enough.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(2)] // in the build order, but nothing builds it
    public void AnIndexWithoutABuildableSceneGivesNoLoad(int index)
    {
        var device = new Device();
        device.Scenes.Register("A", _ => { });
        device.Scenes.SetBuildOrder("A", "B", "C");
        Assert.Null(device.Scenes.LoadSceneAsync(index));
    }
}
