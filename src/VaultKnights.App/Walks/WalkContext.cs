using VaultKnights.Engine.Core;
using VaultKnights.Services.Local;

namespace VaultKnights.App.Walks;

/// <summary>What a walk can see: the device it drives and the store behind it (none when it plays against a server).</summary>
public sealed class WalkContext
{
    public WalkContext(Device device, LocalCloud? cloud)
    {
        Device = device;
        Cloud = cloud;
    }

    public Device Device { get; }
    public LocalCloud? Cloud { get; }

    public string Scene => Device.Scenes.ActiveScene;

    /// <summary>True when an element of that name is shown (active in the whole chain).</summary>
    public bool IsShown(string objectName) => Device.Find(objectName) is { ActiveInHierarchy: true };
}
