using VaultKnights.Game.Data;
using VaultKnights.Game.Match;
using VaultKnights.Game.Scenes;
using VaultKnights.Protocol.Tables;
using static VaultKnights.App.Walks.LobbyWalk;
using static VaultKnights.App.Walks.WalkStep;

namespace VaultKnights.App.Walks;

/// <summary>
/// A new player's lobby against a game server, granting itself nothing: the start-up as a guest, the lobby tour,
/// the knights, the passes, the shop's free offer and what the profile can pay for, a match against the computer
/// from the menu and one the search falls back to, each played to its end. Every write is the game's own, for
/// the server to judge; its log shows none refused.
/// </summary>
public sealed class ServerWalk : IWalk
{
    /// <summary>Longest match, in game seconds.</summary>
    private const double MatchLimitSeconds = 30 * 60;

    public string Name => "server";

    public string Description => "against --server, granting itself nothing: first start, tour, knights, passes, the shop's free offer and a gold pack if affordable, a match against the computer and a search that falls back to it";

    public bool OnServer => true;

    public IEnumerable<WalkStep> Steps(WalkContext context)
    {
        foreach (var step in ToHome(context)) yield return step;
        yield return new Shot("home");
        yield return new Tap("MainBtn1");
        yield return new Pause(0.6);
        yield return new Shot("knights");
        foreach (var (button, popup, close) in new[]
        {
            ("BattlePassBtn", "battle-pass", "BattlePassPopupCloseBtn"),
            ("SafePassBtn", "safe-level-pass", "SafeLevelPassPopupCloseBtn"),
            ("RatingPassBtn", "rating-pass", "RatingPassPopupCloseBtn"),
        })
        {
            yield return new Tap("MainBtn2");
            yield return new Pause(0.5);
            yield return new Tap(button);
            yield return new Pause(0.6);
            yield return new Shot(popup);
            yield return new Tap(close);
            yield return new Pause(0.4);
        }
        yield return new Tap("MainBtn0");
        yield return new Pause(0.6);
        yield return new Shot("shop");
        yield return new Tap("DailyBtn0");
        yield return new Pause(0.5);
        yield return new Shot("shop-free-offer");
        yield return new Tap("DailyOKBtn");
        yield return new Pause(0.6);
        yield return new Shot("shop-free-offer-taken");
        yield return new Tap("RewardNextBtn");
        yield return new Pause(0.4);
        if (context.Device.Get<DataManager>()!.User_Data.Dia >= ShopTable.GoldPacks[0].Dia)
        {
            yield return new Tap("GoGoldShopBtn");
            yield return new Pause(0.8);
            yield return new Tap("GoldBtn0");
            yield return new Pause(0.5);
            yield return new Tap("GoldOKBtn");
            yield return new Pause(0.6);
            yield return new Shot("shop-gold-bought");
            yield return new Tap("RewardNextBtn");
            yield return new Pause(0.4);
        }
        yield return new Tap("MainBtn2");
        yield return new Pause(0.5);
        yield return new Tap("MenuBtn");
        yield return new Pause(0.5);
        yield return new Tap("AIMatchBtn");
        foreach (var step in PlayToTheEnd(context, "practice")) yield return step;
        yield return new Tap("MatchBtn");
        yield return new Pause(1.0);
        yield return new Shot("search");
        // nobody else searches this server's arena: the computer takes the seat after 8 to 11 s
        foreach (var step in PlayToTheEnd(context, "search")) yield return step;
    }

    /// <summary>The match that opens, played by the computer on both sides to its end; the ending, its exit and home.</summary>
    private static IEnumerable<WalkStep> PlayToTheEnd(WalkContext context, string name)
    {
        var device = context.Device;
        yield return new WaitUntil("the match scene", () => context.Scene == MainScene.Name && device.Get<GameHandler>() != null, 30);
        yield return Act("lets the computer play the player's side", () =>
        {
            using (device.Enter())
            {
                device.Log.Step($"Walk server: the {name} match, the computer playing the player's side too.");
                device.Create(nameof(ComputerSeat)).AddComponent<ComputerSeat>();
            }
        });
        yield return new WaitUntil("the first turn", () => device.Get<GameManager>()?.RoundCheckCnt >= 1, 30);
        yield return new Pause(4);
        yield return new Shot($"{name}-playing");
        yield return new FastForward("the end of the match", () => device.Get<GameManager>()?.IsGameEnd == true, MatchLimitSeconds);
        yield return new WaitUntil("the ending's exit", () => context.IsShown("ExitBtn"), 15);
        yield return new Pause(4);
        yield return new Shot($"{name}-ending");
        yield return new Tap("ExitBtn");
        yield return new WaitUntil("home after the match", () => context.Scene == LobbyScene.Name && context.IsShown("UI_Lobby"), 30);
        yield return new Pause(1.5);
        yield return new Shot($"{name}-home-after");
    }
}
