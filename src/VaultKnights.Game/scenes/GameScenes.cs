using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Scenes;

/// <summary>
/// The scenes of the game by build index: the splash 0, "Loading" 1, "Tutorial" 2, "Lobby" 3, "Main" 4.
/// </summary>
public static class GameScenes
{
    public const string Splash = "Splash";
    public const string Loading = "Loading";
    public const string Tutorial = "Tutorial";
    public const string Lobby = "Lobby";
    public const string Main = MainScene.Name;

    public static readonly string[] BuildOrder = [Splash, Loading, Tutorial, Lobby, Main];

    /// <summary>Registers every scene of the build and sets the build order.</summary>
    public static void Register(SceneManager scenes)
    {
        scenes.Register(Splash, SplashScene.Build);
        scenes.Register(Loading, LoadingScene.Build);
        MainScene.Register(scenes);
        TutorialScene.Register(scenes);
        LobbyScene.Register(scenes);
        scenes.SetBuildOrder(BuildOrder);
    }
}
