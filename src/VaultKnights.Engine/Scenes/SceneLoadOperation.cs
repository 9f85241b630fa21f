namespace VaultKnights.Engine.Scenes;

/// <summary>A scene load in the background, held until its activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>Set to let the scene replace the current one at the start of the next frame.</summary>
    public bool AllowSceneActivation { get; set; }

    /// <summary>The scene has replaced the one before.</summary>
    public bool IsDone { get; internal set; }
}
