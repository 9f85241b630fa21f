namespace VaultKnights.Engine;

/// <summary>
/// Scenes by name, each built by a registered builder. A load takes effect at the start of the next frame:
/// every root object not marked <see cref="SceneObject.KeepAcrossScenes"/> is destroyed, then the builder runs.
/// </summary>
public sealed class SceneManager
{
    private readonly Device _device;
    private readonly Dictionary<string, Action<Device>> _builders = new();
    private string? _pending;

    internal SceneManager(Device device) => _device = device;

    public string ActiveScene { get; private set; } = "";

    /// <summary>True from a load request until the new scene is built.</summary>
    public bool IsLoading => _pending != null;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, Action<Device> builder) => _builders[name] = builder;

    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        _pending = name;
    }

    /// <summary>Builds a scene at once (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        LoadScene(name);
        ApplyPendingLoad();
    }

    internal bool HasPendingLoad => _pending != null;

    internal void ApplyPendingLoad()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        using var _ = _device.Enter();
        foreach (var root in _device.Roots.ToArray())
            if (!root.KeepAcrossScenes) root.Destroy();
        ActiveScene = name;
        _builders[name](_device);
        SceneLoaded?.Invoke(name);
    }
}
