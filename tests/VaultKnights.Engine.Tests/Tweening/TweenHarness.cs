using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;

namespace VaultKnights.Engine.Tests.Tweening;

/// <summary>A headless device on the virtual clock with one object to animate.</summary>
internal sealed class TweenHarness
{
    public TweenHarness()
    {
        Device = new Device("tweens", seed: 7) { RethrowFaults = true };
        Clock = new VirtualClock(Device);
        Box = Device.Create("box");
    }

    public Device Device { get; }
    public VirtualClock Clock { get; }
    public SceneObject Box { get; }

    public void Run(double seconds) => Clock.RunFor(seconds);
}
