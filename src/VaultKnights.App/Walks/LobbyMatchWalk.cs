using VaultKnights.Game.Data;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Scenes;
using static VaultKnights.App.Walks.LobbyWalk;
using static VaultKnights.App.Walks.WalkStep;

namespace VaultKnights.App.Walks;

/// <summary>
/// Home counting up after a real match: from home the menu's match against the computer, played to its end with the
/// computer making the player's moves too, the ending's exit back to the lobby, and the rating counting up there.
/// The bear is powered up first (as in the lobby walk), since the computer's knights start above level 1; a lost
/// match is followed by another (at most <see cref="MaxMatches"/>), so a seed that loses at first still reaches a win.
/// </summary>
public sealed class LobbyMatchWalk : IWalk
{
    public const int MaxMatches = 5;

    /// <summary>
    /// The rating the walk starts its matches from: the rating pass's first step, whose reward is not taken yet, so
    /// its dot shows whenever the rating stands at or above it (a loss drops below, the next win climbs back).
    /// </summary>
    public const int StartRating = 100;

    /// <summary>Longest match, in game seconds.</summary>
    private const double MatchLimitSeconds = 30 * 60;

    public string Name => "lobby-match";

    public string Description => "home, a match against the computer from the menu played to its end, the ending, home counting the rating up";

    public IEnumerable<WalkStep> Steps(WalkContext context)
    {
        foreach (var step in ToHome(context)) yield return step;
        // The computer plays knights at their start level: the bear is raised to level 4 first, as the lobby walk
        // does, or the player's side would lose most matches.
        foreach (var step in Knights(context).Where(s => s is not Shot)) yield return step;
        yield return new Tap("MainBtn2");
        yield return new Pause(0.5);
        yield return Act($"sets its rating to {StartRating}", () =>
        {
            using (context.Device.Enter())
            {
                context.Device.Log.Step($"Walk lobby-match: the rating becomes {StartRating}, as won matches would make it; home opens again to show it.");
                var data = context.Device.Get<DataManager>()!;
                data.User_Data.Rating = data.PreviousRating = StartRating;
                context.Device.Get<DataController>()!.SaveSingleData("Rating", StartRating);
                context.Device.Scenes.LoadScene(LobbyScene.Name);
            }
        });
        yield return new WaitUntil("the lobby again", () => context.Scene == LobbyScene.Name && context.IsShown("UI_Lobby"), 10);
        yield return new Pause(1.5);
        yield return new Shot("home-before-match");
        foreach (var step in MatchAndCountUp(context)) yield return step;
    }

    /// <summary>Practice matches from home's menu until one is won, then the count-up mid-flight and done.</summary>
    internal static IEnumerable<WalkStep> MatchAndCountUp(WalkContext context)
    {
        var device = context.Device;
        var won = false;
        int before = 0, after = 0;
        for (var match = 1; match <= MaxMatches && !won; match++)
        {
            var n = match;
            yield return new Tap("MainBtn2");
            yield return new Pause(0.5);
            yield return new Tap("MenuBtn");
            yield return new Pause(0.5);
            if (n == 1) yield return new Shot("menu-computer-match");
            yield return Act("notes the rating", () => before = device.Get<DataManager>()!.User_Data.Rating);
            yield return new Tap("AIMatchBtn");
            yield return new WaitUntil("the match scene", () => context.Scene == MainScene.Name && device.Get<GameHandler>() != null, 30);
            yield return Act("lets the computer play the player's side", () =>
            {
                using (device.Enter())
                {
                    device.Log.Step($"Walk: match {n} against the computer, the computer playing the player's side too.");
                    device.Create(nameof(ComputerSeat)).AddComponent<ComputerSeat>();
                }
            });
            yield return new WaitUntil("the first turn", () => device.Get<GameManager>()?.RoundCheckCnt >= 1, 30);
            yield return new Pause(8);
            if (n == 1) yield return new Shot("match-playing");
            yield return new FastForward("the end of the match", () => device.Get<GameManager>()?.IsGameEnd == true, MatchLimitSeconds);
            yield return new WaitUntil("the ending's exit", () => context.IsShown("ExitBtn"), 15);
            yield return new Pause(4);
            yield return Act("reads the result", () =>
            {
                won = device.Get<InGameUI_Controller>()!.Ending.IsWin == true;
                after = device.Get<DataManager>()!.User_Data.Rating;
                device.Log.Step($"Walk: match {n} {(won ? "won" : "lost")}, rating {before} → {after}.");
            });
            yield return new Shot(won ? "ending-won" : $"ending-lost-{n}");
            yield return new Tap("ExitBtn");
            yield return new WaitUntil("home after the match", () => context.Scene == LobbyScene.Name && context.IsShown("UI_Lobby"), 30);
            if (!won) yield return new Pause(1.5);
        }
        // No win: a wait that cannot succeed ends the walk as failed, naming what it missed.
        if (!won) yield return new WaitUntil($"a won match in {MaxMatches}", () => false, 0);
        // Mid-flight: half the points landed, particles still in the air, the fade-in over.
        yield return new WaitUntil("the count-up half way", () =>
        {
            var shown = device.Get<DataManager>()!.PreviousRating;
            return device.Get<LobbyUIManager>()?.FadeAlpha <= 0f && Home(context).FlyingParticles > 0 && 2 * shown >= before + after && shown < after;
        }, 10);
        yield return new Shot("home-counting-up");
        yield return new WaitUntil("the count-up's end", () => Home(context).FlyingParticles == 0 && Home(context).RatingText == after.ToString(), 10);
        yield return new Pause(0.5);
        yield return new Shot("home-counted-up");
    }

    private static UI_Lobby Home(WalkContext context) => context.Device.FindAll<UI_Lobby>().First();
}
