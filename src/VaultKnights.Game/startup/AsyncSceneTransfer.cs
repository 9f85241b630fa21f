using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Startup;

/// <summary>
/// The splash's hand-over: when it starts it prepares the successor scene (by build index) in the background with its
/// activation held; <see cref="Transfer"/> lets it replace the splash. Its object survives the change only until the
/// successor is active, then removes itself.
/// </summary>
public sealed class AsyncSceneTransfer : Component
{
    /// <summary>Build index of the scene that follows the splash.</summary>
    public int sceneIndex { get; set; } = 1;

    /// <summary>The splash's canvas, removed once the hand-over is allowed.</summary>
    public SceneObject? SplashCanvas { get; set; }

    private SceneLoadOperation? _operation;

    /// <summary>The held load, or null when the successor could not be prepared.</summary>
    public SceneLoadOperation? Operation => _operation;

    protected override void Start()
    {
        var scenes = Device.Scenes;
        if (sceneIndex < 0 || sceneIndex > scenes.SceneCountInBuildSettings - 1)
        {
            Log.Error("Invalid scene is selected!");
            return;
        }
        _operation = scenes.LoadSceneAsync(sceneIndex);
        if (_operation == null) Log.Warning(string.Format("Failed to find scene index {0}", sceneIndex));
    }

    /// <summary>Lets the held scene replace the splash; without one the splash stays.</summary>
    public void Transfer()
    {
        if (_operation == null) return;
        _operation.AllowSceneActivation = true;
        SplashCanvas?.Destroy();
        SplashCanvas = null;
    }

    protected override void Update()
    {
        if (_operation is { IsDone: true }) Object.Destroy();
    }
}
