/*
 * Wraps a PracticeRun in tutorial mode and gives the tests short ways to its guide, board,
 * handler, UI and safes. A test constructs it, calls Open to reach the first text, then calls
 * Play, which lets a GuideFollower act before each frame until a condition holds. Time is the
 * run's virtual clock, so limits are game seconds.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Tests.Scenes;
using VaultKnights.Game.Tutorial;

namespace VaultKnights.Game.Tests.Tutorial;

/// <summary>The tutorial as `--tutorial` opens it, on a virtual clock, with a player who follows the guide through the pointer.</summary>
internal sealed class TutorialRun : IDisposable
{
    private readonly PracticeRun _run;

    public TutorialRun(string folder, int seed = 3)
    {
        _run = new PracticeRun(folder, seed, tutorial: true);
        Follower = new GuideFollower(Device);
        Device.Scenes.SceneLoaded += Scenes.Add;
    }

    public Device Device => _run.Device;
    public VirtualClock Clock => _run.Clock;
    public GuideFollower Follower { get; }
    public List<string> Scenes { get; } = new();

    /// <summary>
    /// Looked up in the device on each access, so it follows the current scene. Before Open has
    /// succeeded there may be nothing to find.
    /// </summary>
    public Tuto_GuideManager Guide => Device.Get<Tuto_GuideManager>()!;
    public Tuto_ElemController Board => (Tuto_ElemController)Device.Get<Game.Board.ElementsController>()!;
    public Tuto_GameHandler Handler => (Tuto_GameHandler)Device.Get<GameHandler>()!;
    public Tuto_UIManager Ui => (Tuto_UIManager)Device.Get<Game.Presentation.InGameUI_Controller>()!;
    public SafeController Safes => Device.Get<SafeController>()!;
    public Knight PlayerKnight => Device.Get<KnightsManager>()!.PlayerKnight!;
    public Knight OtherKnight => Board._tutoKnights[1];
    /// <summary>
    /// Built each time an assertion takes it as its message, even one that passes. The guide's
    /// state is added only when a guide exists, as before the scene loads or after leaving it there
    /// may be none.
    /// </summary>
    public string LogText => string.Join("\n", Device.Log.Texts.TakeLast(40)) + (Device.Get<Tuto_GuideManager>() is { } guide
        ? $"\nstep {guide.TutoStepCnt}, text {guide.InfoCnt}, showing {guide.IsShowing}, tappable {guide.IsTappable}, input {Device.Get<TouchManager>()?.IsPossible}, "
          + $"busy {Handler.IsPlaying}, player's turn {Handler.IsPlayerTurn}, round {Device.Get<GameManager>()?.CurrentRound}"
        : "");

    /// <summary>Opens the tutorial scene and waits for its first text.</summary>
    public void Open()
    {
        // The guide must exist before the second wait, whose condition reads it.
        Assert.True(Clock.RunUntil(() => Device.Scenes.ActiveScene == TutorialScene.Name && Device.Get<Tuto_GuideManager>() != null, 10), LogText);
        Assert.True(Clock.RunUntil(() => Guide.IsShowing, 15), LogText);
    }

    /// <summary>Steps with the follower playing until <paramref name="done"/>, at most <paramref name="seconds"/> of game time.</summary>
    public bool Play(Func<bool> done, double seconds) => Clock.RunUntil(() =>
    {
        // The goal is tested before the follower acts, so no further input is sent once it is
        // reached.
        if (done()) return true;
        Follower.BeforeFrame();
        return false;
    }, seconds);

    public void Dispose() => _run.Dispose();
}
