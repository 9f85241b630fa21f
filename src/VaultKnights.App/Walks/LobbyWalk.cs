using VaultKnights.Engine;
using VaultKnights.Game.Data;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Scenes;
using static VaultKnights.App.Walks.WalkStep;

namespace VaultKnights.App.Walks;

/// <summary>
/// The lobby after the start-up: home, each panel by its bar button and by a swipe, the item popup, the rewarded
/// video, the menu, notice and mailbox, the match search and its cancel, and the settings in Korean.
/// </summary>
public sealed class LobbyWalk : IWalk
{
    public string Name => "lobby";

    public string Description => "home, panels by bar and swipe, item popup, menu, notice, mailbox, knights (sorts, power-ups, safe level-up), settings in Korean, search";

    public IEnumerable<WalkStep> Steps(WalkContext context)
    {
        foreach (var step in new StartupWalk().Steps(context).Where(s => s is not Shot)) yield return step;
        if (context.Scene == GameScenes.Tutorial) yield return Act("skips the tutorial match", () => SkipTutorial(context));
        yield return new WaitUntil("the lobby", () => context.Scene == LobbyScene.Name && context.IsShown("UI_Lobby"), 30);
        yield return new Pause(1.5);
        yield return new Shot("home");
        for (var k = 0; k < 5; k++)
        {
            if (k == 2) continue;
            yield return new Tap("MainBtn" + k);
            yield return new Pause(0.5);
            yield return new Shot($"bar-panel-{k}");
        }
        yield return new Tap("MainBtn2");
        yield return new Pause(0.5);
        foreach (var step in Swipe(context, -700f)) yield return step;
        yield return new Shot("swiped-to-events");
        foreach (var step in Swipe(context, 700f)) yield return step;
        yield return new Shot("swiped-back-home");
        yield return new Tap("ItemSlot");
        yield return new Pause(0.5);
        yield return new Shot("item-popup");
        yield return new Tap("ItemBtn3");
        yield return new Pause(0.3);
        yield return new Shot("item-chosen");
        yield return new Tap("ItemPopupCloseBtn");
        yield return new Pause(0.3);
        yield return new Tap("MenuBtn");
        yield return new Pause(0.5);
        yield return new Shot("menu-popup");
        yield return new Tap("NoticeBtn");
        yield return new Pause(0.5);
        yield return new Shot("notice-over-menu");
        yield return new Tap("NoticePopupCloseBtn");
        yield return new Pause(0.3);
        yield return new Tap("MailBoxBtn");
        yield return new Pause(0.5);
        yield return new Shot("mailbox");
        yield return new Tap("MailBoxPopupCloseBtn");
        yield return new Pause(0.3);
        yield return new Tap("SettingBtn");
        yield return new Pause(0.5);
        yield return new Tap("CurrentLangBtn");
        yield return new Pause(0.3);
        yield return new Shot("settings-korean");
        foreach (var step in Knights(context)) yield return step;
        yield return new Tap("MainBtn2");
        yield return new Pause(0.5);
        yield return new Tap("MatchBtn");
        yield return new Pause(1.0);
        yield return new Shot("search");
        yield return new Tap("SearchCancelBtn");
        yield return new Pause(0.5);
        yield return new Shot("search-cancelled");
    }

    /// <summary>The knight panel: a knight not owned, the sorts, then three power-ups of the bear, the last lifting the safe level.</summary>
    private static IEnumerable<WalkStep> Knights(WalkContext context)
    {
        yield return new Tap("MainBtn1");
        yield return new Pause(0.6);
        yield return new Tap("CharBtn1");
        yield return new Pause(0.3);
        yield return new Shot("knight-not-owned");
        yield return new Tap("SortBtn");
        yield return new Pause(0.3);
        yield return new Shot("knights-sorted-rank-up");
        yield return new Tap("SortBtn");
        yield return new Pause(0.3);
        yield return new Shot("knights-sorted-rating");
        yield return new Tap("CharBtn0");
        yield return Act("grants itself 40 of the bear's pieces", () =>
        {
            using (context.Device.Enter())
            {
                context.Device.Log.Step("Walk lobby: grants 40 pieces of knight 0 through the rewards.");
                context.Device.Get<RewardManager>()!.GetSingleItem(RewardType.Pieces, 0, 40, true, 0);
            }
        });
        yield return new Pause(0.5);
        yield return new Shot("knight-ready");
        for (var n = 0; n < 3; n++)
        {
            yield return new Tap("PowerUpBtn");
            yield return new Pause(0.4);
            if (n == 0) yield return new Shot("power-up-popup");
            yield return new Tap("PowerUpConfirmBtn");
            yield return new Pause(0.6);
            if (n == 0) yield return new Shot("celebration-mid-chain");
            yield return new WaitUntil("the celebration's exit", () => context.IsShown("PowerUpExitBtn"), 10);
            yield return new Pause(0.3);
            if (n == 0) yield return new Shot("celebration-done");
            yield return new Tap("PowerUpExitBtn");
            yield return new Pause(0.3);
        }
        yield return new WaitUntil("the safe level-up screen", () => context.IsShown("SafeLevelUpPopup"), 5);
        yield return new Pause(0.9);
        yield return new Shot("safe-level-up-mid-chain");
        yield return new WaitUntil("the safe level-up exit", () => context.IsShown("SafeLevelUpExitBtn"), 10);
        yield return new Shot("safe-level-up-done");
        yield return new Tap("SafeLevelUpExitBtn");
        yield return new Pause(0.5);
        yield return new Shot("knights-after-power-ups");
    }

    /// <summary>A step that does something to the device once, logged, then goes on.</summary>
    private static WaitUntil Act(string what, Action action) => new(what, () =>
    {
        action();
        return true;
    });

    /// <summary>The tutorial match has a walk of its own; the lobby walk finishes it as its end does and opens the lobby.</summary>
    private static void SkipTutorial(WalkContext context)
    {
        var device = context.Device;
        using (device.Enter())
        {
            device.Log.Step("Walk lobby: the tutorial counts as played.");
            var data = device.Get<DataManager>()!;
            data.User_Data.TutorialNum = 1;
            device.Get<DataController>()?.SaveSingleData("TutorialNum", 1);
            device.Scenes.LoadScene(LobbyScene.Name);
        }
    }

    /// <summary>A slow drag across the upper middle of the screen by canvas units (negative: the finger moves left).</summary>
    private static IEnumerable<WalkStep> Swipe(WalkContext context, float byX)
    {
        var canvas = context.Device.FindAll<Canvas>().First(c => c.Object.Name == "LobbyCanvas");
        var from = canvas.CanvasToScreen(new System.Numerics.Vector2(540 - byX / 2f, 1450));
        var to = canvas.CanvasToScreen(new System.Numerics.Vector2(540 + byX / 2f, 1450));
        yield return new Press(from);
        for (var i = 1; i <= 40; i++) yield return new Move(System.Numerics.Vector2.Lerp(from, to, i / 40f));
        yield return new Release();
        yield return new Pause(0.6);
    }
}
