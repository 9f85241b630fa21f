/*
 * Yields its steps lazily: the code between two yields runs only when the runner asks for the next
 * step, after the frames of the one before. OpenList serves both visits to the list, waiting only
 * until it is read and leaving the rows to its caller. The last visit wants exactly as many rows
 * as matches played here, so the walk counts on a player whose list starts empty.
 */
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Match;
using VaultKnights.Game.Scenes;
using static VaultKnights.App.Walks.LobbyWalk;
using static VaultKnights.App.Walks.WalkStep;

namespace VaultKnights.App.Walks;

/// <summary>
/// The recent matches: from home's menu the list while it is empty, then <see cref="Matches"/> matches against the
/// computer (the computer making the player's moves too), the list with their rows, a row's replay in the window
/// (at 4x) and home again after it.
/// </summary>
public sealed class MatchesWalk : IWalk
{
    public const int Matches = 3;

    /// <summary>Longest match, in game seconds.</summary>
    private const double MatchLimitSeconds = 30 * 60;

    public string Name => "matches";

    public string Description => $"home's menu, the recent matches empty, {Matches} matches against the computer, the list with their rows, a row's replay, home again";

    public IEnumerable<WalkStep> Steps(WalkContext context)
    {
        var device = context.Device;
        foreach (var step in ToHome(context)) yield return step;
        foreach (var step in OpenList(context)) yield return step;
        yield return new Shot("recent-matches-empty");
        // Closes the list and then the menu, because each round of the loop starts from the bare
        // lobby and opens the menu itself.
        yield return new Tap("RecentMatchesCloseBtn");
        yield return new Pause(0.5);
        yield return new Tap("MenuPopupCloseBtn");
        yield return new Pause(0.5);
        for (var match = 1; match <= Matches; match++)
        {
            yield return new Tap("MenuBtn");
            yield return new Pause(0.5);
            yield return new Tap("AIMatchBtn");
            yield return new WaitUntil("the match scene", () => context.Scene == MainScene.Name && device.Get<GameHandler>() != null, 30);
            yield return Act("lets the computer play the player's side", () =>
            {
                using (device.Enter()) device.Create(nameof(ComputerSeat)).AddComponent<ComputerSeat>();
            });
            // A missing manager gives null, which is not true, so it counts as a match still
            // running. The limit is 30 * 60 = 1800 s of game time, about 108,000 steps of 1/60 s.
            yield return new FastForward("the end of the match", () => device.Get<GameManager>()?.IsGameEnd == true, MatchLimitSeconds);
            yield return new WaitUntil("the ending's exit", () => context.IsShown("ExitBtn"), 15);
            yield return new Pause(4);
            yield return new Tap("ExitBtn");
            yield return new WaitUntil("home after the match", () => context.Scene == LobbyScene.Name && context.IsShown("UI_Lobby"), 30);
            yield return new Pause(1.5);
        }
        foreach (var step in OpenList(context)) yield return step;
        yield return new WaitUntil($"{Matches} rows", () => List(context)?.Rows == Matches, 10);
        yield return new Shot("recent-matches");
        yield return new Tap("MatchRow0");
        // No step here drives the replay: the runner plays a pending one before its next frame.
        yield return new WaitUntil("home after the replay", () => context.Scene == LobbyScene.Name && context.IsShown("UI_Lobby"), 30);
        yield return new Pause(0.5);
        yield return new Shot("home-after-replay");
    }

    private static IEnumerable<WalkStep> OpenList(WalkContext context)
    {
        yield return new Tap("MenuBtn");
        yield return new Pause(0.5);
        yield return new Shot("menu-recent-matches");
        yield return new Tap("RecentMatchesBtn");
        // Asks for IsLoaded and not for rows, so a list with none passes too; while there is no
        // popup the null keeps the wait going.
        yield return new WaitUntil("the list read", () => List(context)?.IsLoaded == true, 10);
        yield return new Pause(0.5);
    }

    private static RecentMatchesPopup? List(WalkContext context) => context.Device.FindAll<RecentMatchesPopup>().FirstOrDefault();
}
