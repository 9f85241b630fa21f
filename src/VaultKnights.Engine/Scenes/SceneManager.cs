using VaultKnights.Engine.Core;

namespace VaultKnights.Engine.Scenes;

/// <summary>
/// Scenes by name, each built by a registered builder. A load takes effect at the start of the next frame:
/// every root object not marked <see cref="SceneObject.KeepAcrossScenes"/> is destroyed, then the builder runs.
/// The build order gives scenes their build index; a scene loaded by index in the background waits for its
/// activation to be allowed.
/// </summary>
public sealed class SceneManager
{
    private readonly Device _device;
    private readonly Dictionary<string, Action<Device>> _builders = new();
    private readonly List<string> _buildOrder = new();
    private string? _pending;
    private SceneLoadOperation? _held;

    internal SceneManager(Device device) => _device = device;

    public string ActiveScene { get; private set; } = "";

    /// <summary>True from a load request until the new scene is built.</summary>
    public bool IsLoading => _pending != null;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, Action<Device> builder) => _builders[name] = builder;

    /// <summary>The scenes of the build, by build index.</summary>
    public IReadOnlyList<string> BuildOrder => _buildOrder;

    /// <summary>How many scenes the build has.</summary>
    public int SceneCountInBuildSettings => _buildOrder.Count;

    /// <summary>Sets the build's scenes; a scene's build index is its place in <paramref name="names"/>.</summary>
    public void SetBuildOrder(params string[] names)
    {
        _buildOrder.Clear();
        _buildOrder.AddRange(names);
    }

    /// <summary>
    /// Prepares the scene of build index <paramref name="buildIndex"/> in the background; it replaces the current
    /// scene at the start of the first frame after <see cref="SceneLoadOperation.AllowSceneActivation"/> is set.
    /// Null when the index is outside the build or its scene has no builder.
    /// </summary>
    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildOrder.Count || !_builders.ContainsKey(_buildOrder[buildIndex])) return null;
        _held = new SceneLoadOperation(_buildOrder[buildIndex]);
        return _held;
    }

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
        if (_held is { AllowSceneActivation: true } held)
        {
            _held = null;
            _pending = held.SceneName;
            ApplyPendingLoad();
            held.IsDone = true;
            return;
        }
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
