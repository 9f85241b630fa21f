using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.Core;

/// <summary>A named recipe that builds an object tree; copies are made with <see cref="Device.Instantiate"/>.</summary>
public sealed class Template
{
    private readonly Func<Device, SceneObject> _build;

    public Template(string name, Func<Device, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal SceneObject Build(Device device) => _build(device);
}
