/*
 * Tours the lobby as one long lazy script that other walks reuse in pieces. ToHome brings a new or
 * a returning profile to the lobby, and Steps then chains the sections for knights, rewards,
 * passes and shop before handing over to LobbyMatchWalk for a real match. Because the iterator
 * resumes after the previous step is done, its conditions and counters see the device as it is by
 * then. Act slips direct changes, such as grants, between the pointer steps, and ToSummary and
 * CloseRewardScreen clear the reward screens that would otherwise cover the next button.
 */
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Tables;
using static VaultKnights.App.Walks.WalkStep;

namespace VaultKnights.App.Walks;

/// <summary>
/// The lobby after the start-up: home, each panel by its bar button and by a swipe, the item popup, the rewarded
/// video, the menu, notice and mailbox, the match search and its cancel, and the settings in Korean.
/// </summary>
public sealed class LobbyWalk : IWalk
{
    public string Name => "lobby";

    public string Description => "the lobby tour of a fresh profile, home, panels by bar and swipe, item popup, menu, notice, mailbox, knights (sorts, power-ups, safe level-up), the reward screen of a high box, the three passes before and after a claim, the shop's boxes and a gold pack, settings in Korean with the account button, search, then a practice match from the menu and home counting up";

    /// <summary>
    /// The sections share one profile, so order matters: what one grants, spends or switches is
    /// there for the next. The language, for example, is switched once in the settings and not
    /// switched back by this script.
    /// </summary>
    public IEnumerable<WalkStep> Steps(WalkContext context)
    {
        foreach (var step in ToHome(context)) yield return step;
        yield return new Shot("home");
        for (var k = 0; k < 5; k++)
        {
            // Panel 2 is home, which is already pictured; the tap on MainBtn2 after the loop
            // returns there.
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
        // The knight's outline and the stage's sparkles in full flow, a while after the last popup closed.
        yield return new Pause(2.5);
        yield return new Shot("home-outline-sparkles");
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
        // A guest's account button: a build without Google's settings says so; with them the sign-in panel (the
        // browser wait, or what went wrong) is pictured and closed (a walk opens no browser).
        yield return new Tap("GoogleLoginBtn");
        yield return new Pause(0.3);
        // Whether the panel is up depends on the service settings, so this is asked after the
        // pause, when the tap has had its effect.
        if (context.IsShown("SignInPanelButton"))
        {
            yield return new Shot("settings-google-panel");
            yield return new Tap("SignInPanelButton");
            yield return new WaitUntil("the end of the sign-in", () => context.Device.Get<SigninManager>()?.IsSigningIn == false, 10);
            yield return new Pause(0.3);
            // The panel may have closed with the end of the sign-in or may still show a message,
            // so it is tapped away just when it is still there.
            if (context.IsShown("SignInPanelButton")) yield return new Tap("SignInPanelButton");
        }
        else yield return new Shot("settings-google-not-set-up");
        foreach (var step in Knights(context)) yield return step;
        foreach (var step in RewardScreen(context)) yield return step;
        foreach (var step in Passes(context)) yield return step;
        foreach (var step in Shop(context)) yield return step;
        yield return new Tap("MainBtn2");
        yield return new Pause(0.5);
        yield return new Tap("MatchBtn");
        yield return new Pause(1.0);
        yield return new Shot("search");
        yield return new Tap("SearchCancelBtn");
        yield return new Pause(0.5);
        yield return new Shot("search-cancelled");
        foreach (var step in LobbyMatchWalk.MatchAndCountUp(context)) yield return step;
    }

    /// <summary>From the start-up to home: the guest's first start, the tutorial counted as played, and the lobby tour.</summary>
    internal static IEnumerable<WalkStep> ToHome(WalkContext context)
    {
        // Filtering out the Shot steps drops the start-up's pictures but keeps its input and
        // waits. Where is lazy too, so the start-up script still reacts to the device as it goes.
        foreach (var step in new StartupWalk().Steps(context).Where(s => s is not Shot)) yield return step;
        // The scene is read once the start-up steps have finished. A profile that has passed the
        // tutorial is not in that scene and goes straight on to the wait for the lobby.
        if (context.Scene == GameScenes.Tutorial) yield return Act("skips the tutorial match", () => SkipTutorial(context));
        yield return new WaitUntil("the lobby", () => context.Scene == LobbyScene.Name && context.IsShown("UI_Lobby"), 30);
        yield return new Pause(1.5);
        foreach (var step in Tour(context)) yield return step;
    }

    /// <summary>The knight panel: a knight not owned, the sorts, then three power-ups of the bear, the last lifting the safe level.</summary>
    internal static IEnumerable<WalkStep> Knights(WalkContext context)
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
        // Goes back from the unowned knight to knight 0, the one whose pieces are granted next and
        // who is powered up below.
        yield return new Tap("CharBtn0");
        yield return Act("grants itself 40 of the bear's pieces", () =>
        {
            using (context.Device.Enter())
            {
                context.Device.Log.Step("Walk lobby: grants 40 pieces of knight 0 through the rewards.");
                // Granting through RewardManager opens the reward screen as a real reward would,
                // which is why a tap on RewardNextBtn has to follow before the panel can be used
                // again.
                context.Device.Get<RewardManager>()!.GetSingleItem(RewardType.Pieces, 0, 40, true, 0);
            }
        });
        yield return new Pause(0.5);
        yield return new Shot("reward-single-pieces");
        yield return new Tap("RewardNextBtn");
        yield return new Pause(0.3);
        yield return new Shot("knight-ready");
        // Three rounds lift the bear from level 1 to level 4, the strength LobbyMatchWalk relies
        // on when it reuses these steps. Pictures are taken in the first round, where n is 0.
        for (var n = 0; n < 3; n++)
        {
            yield return new Tap("PowerUpBtn");
            yield return new Pause(0.4);
            if (n == 0) yield return new Shot("power-up-popup");
            yield return new Tap("PowerUpConfirmBtn");
            yield return new Pause(0.6);
            if (n == 0) yield return new Shot("celebration-mid-chain");
            // The exit button appears at the end of the celebration, so waiting for it fits
            // however long the animation runs, where a fixed pause could tap too early.
            yield return new WaitUntil("the celebration's exit", () => context.IsShown("PowerUpExitBtn"), 10);
            yield return new Pause(0.3);
            if (n == 0) yield return new Shot("celebration-done");
            yield return new Tap("PowerUpExitBtn");
            yield return new Pause(0.3);
        }
        // The third power-up is expected to raise the safe level as well. If the popup does not
        // come within 5 seconds the walk fails here instead of tapping at a missing button.
        yield return new WaitUntil("the safe level-up screen", () => context.IsShown("SafeLevelUpPopup"), 5);
        yield return new Pause(0.9);
        yield return new Shot("safe-level-up-mid-chain");
        yield return new WaitUntil("the safe level-up exit", () => context.IsShown("SafeLevelUpExitBtn"), 10);
        yield return new Shot("safe-level-up-done");
        yield return new Tap("SafeLevelUpExitBtn");
        yield return new Pause(0.5);
        yield return new Shot("knights-after-power-ups");
    }

    /// <summary>The reward screen of a high box: the box, an entry per tap (goods, a knight's pieces, items), the summary.</summary>
    private static IEnumerable<WalkStep> RewardScreen(WalkContext context)
    {
        yield return new Tap("MainBtn2");
        yield return new Pause(0.5);
        yield return Act("grants itself a high box", () =>
        {
            using (context.Device.Enter())
            {
                context.Device.Log.Step("Walk lobby: grants a high box through the rewards.");
                context.Device.Get<RewardManager>()!.GetHighSafeReward(0, true);
            }
        });
        yield return new Pause(0.5);
        yield return new Shot("reward-high-box");
        var entries = 0;
        // The count can be read once the screen is open, so it is fetched by a step of its own.
        // The lambda writes the captured local, and the loop below starts after that step has run.
        yield return Act("counts the entries", () => entries = context.Device.FindAll<UI_Reward>().First().EntryCount);
        for (var i = 0; i < entries; i++)
        {
            yield return new Tap("RewardNextBtn");
            yield return new Pause(0.5);
            // Pictures the first and the fourth entry; a box with fewer than four entries yields
            // just the first picture.
            if (i is 0 or 3) yield return new Shot($"reward-entry-{i}");
        }
        // The loop spent one tap per entry, and this extra one leads to the summary: with 5
        // entries it is the sixth tap.
        yield return new Tap("RewardNextBtn");
        yield return new Pause(0.2);
        yield return new Shot("reward-summary-running");
        yield return new Pause(1.5);
        yield return new Shot("reward-summary");
        yield return new Tap("RewardNextBtn");
        yield return new Pause(0.3);
        yield return new Shot("reward-closed");
    }

    /// <summary>The three passes, each before and after a claim: the walk gives itself chips and a rating to reach steps.</summary>
    private static IEnumerable<WalkStep> Passes(WalkContext context)
    {
        yield return Act("grants itself 200 pass chips and sets its rating to 320", () =>
        {
            using (context.Device.Enter())
            {
                context.Device.Log.Step("Walk lobby: grants 200 pass chips through the rewards; the rating becomes 320, as won matches would make it.");
                context.Device.Get<RewardManager>()!.GetSingleItem(RewardType.PassChip, 200, true, 0);
                var data = context.Device.Get<DataManager>()!;
                // Both ratings are set together because home counts up from PreviousRating to the
                // current one; a gap between them would start that count-up in the middle of the
                // pass pictures. The next line does the same for the chips.
                data.User_Data.Rating = data.PreviousRating = 320;
                data.PreviousPassChip = data.User_Data.PassChip;
                context.Device.Get<LobbyUIManager>()!.RefreshLobbyInfo();
            }
        });
        // Each row holds the button that opens a pass, the prefix of its picture names and the
        // button that claims a reward.
        foreach (var (button, popup, claim) in new[]
        {
            ("BattlePassBtn", "battle-pass", "BattlePassFreeBtn0"),
            ("SafePassBtn", "safe-level-pass", "SafeLevelPassPopupBtn0"),
            ("RatingPassBtn", "rating-pass", "RatingPassPopupBtn1"),
        })
        {
            yield return new Tap(button);
            yield return new Pause(0.6);
            yield return new Shot(popup + "-before");
            yield return new Tap(claim);
            yield return new Pause(0.6);
            yield return new Shot(popup + "-reward");
            foreach (var step in CloseRewardScreen(context)) yield return step;
            yield return new Pause(0.4);
            yield return new Shot(popup + "-after-claim");
            // The picture prefix also selects the close button, so a renamed prefix must be
            // changed here as well; a value matching neither comparison falls through to the
            // rating pass's button.
            yield return new Tap(popup == "battle-pass" ? "BattlePassPopupCloseBtn" : popup == "safe-level-pass" ? "SafeLevelPassPopupCloseBtn" : "RatingPassPopupCloseBtn");
            yield return new Pause(0.4);
        }
    }

    /// <summary>The shop: a free daily offer, a renewal for diamonds, a low box for keys and a high box for diamonds through their popups, then a gold pack.</summary>
    private static IEnumerable<WalkStep> Shop(WalkContext context)
    {
        // Costs shape the order of this section: the renewal uses diamonds the profile already
        // has, the low box needs the keys topped up first, and the high box follows a grant of
        // diamonds.
        yield return new Tap("MainBtn0");
        yield return new Pause(0.6);
        yield return new Shot("shop");
        yield return new Tap("DailyBtn0");
        yield return new Pause(0.5);
        yield return new Shot("shop-daily-popup");
        yield return new Tap("DailyOKBtn");
        yield return new Pause(0.6);
        yield return new Shot("shop-daily-bought");
        yield return new Tap("RewardNextBtn");
        yield return new Pause(0.4);
        yield return new Shot("shop-daily-sold-out");
        yield return new Tap("DailyRefreshBtn");
        yield return new Pause(0.5);
        yield return new Shot("shop-renew-popup");
        yield return new Tap("RefreshDiaBtn");
        yield return new Pause(0.5);
        yield return new Shot("shop-renewed-for-diamonds");
        yield return new Tap("MainBtn2");
        yield return new Pause(0.5);
        yield return Act("tops up the keys the tour spent", () =>
        {
            using (context.Device.Enter())
            {
                var keys = context.Device.Get<DataManager>()!.User_Data.Keys;
                // Leaves the keys alone when they already cover the price, as they may on a
                // profile that did not go through the tour. Otherwise they are set to exactly one
                // box's price, and the lobby is refreshed to show it.
                if (keys[0] >= ShopTable.KeyValues[0]) return;
                context.Device.Log.Step("Walk lobby: tops up the normal safe's keys.");
                keys[0] = ShopTable.KeyValues[0];
                context.Device.Get<LobbyUIManager>()!.RefreshLobbyInfo();
            }
        });
        yield return new Tap("KeyCounter");
        yield return new Pause(0.8);
        yield return new Shot("shop-safes-from-keys");
        yield return new Tap("BoxBtn0");
        yield return new Pause(0.5);
        yield return new Shot("shop-low-box-popup");
        yield return new Tap("BoxKeyBtn");
        yield return new Pause(0.6);
        yield return new Shot("shop-low-box-opened");
        // ToSummary stops with the summary still on screen, so it can be pictured before the
        // following tap closes it.
        foreach (var step in ToSummary(context)) yield return step;
        yield return new Shot("shop-low-box-summary");
        yield return new Tap("RewardNextBtn");
        yield return new Pause(0.4);
        yield return Act("grants itself 1200 diamonds", () =>
        {
            using (context.Device.Enter())
            {
                context.Device.Log.Step("Walk lobby: grants 1200 diamonds through the rewards.");
                context.Device.Get<RewardManager>()!.GetSingleItem(RewardType.Dia, 1200, true, 0);
            }
        });
        yield return new Pause(0.4);
        // Closes the reward screen that the diamond grant opened; a single entry has no summary,
        // so one tap is enough.
        yield return new Tap("RewardNextBtn");
        yield return new Pause(0.4);
        yield return new Tap("BoxBtn2");
        yield return new Pause(0.5);
        yield return new Shot("shop-high-box-popup");
        yield return new Tap("BoxDiaBtn");
        yield return new Pause(0.6);
        yield return new Shot("shop-high-box-opened");
        foreach (var step in ToSummary(context)) yield return step;
        yield return new Shot("shop-high-box-summary");
        yield return new Tap("RewardNextBtn");
        yield return new Pause(0.4);
        yield return new Tap("GoGoldShopBtn");
        yield return new Pause(0.8);
        yield return new Shot("shop-gold-section");
        yield return new Tap("GoldBtn0");
        yield return new Pause(0.5);
        yield return new Shot("shop-gold-popup");
        yield return new Tap("GoldOKBtn");
        yield return new Pause(0.6);
        yield return new Shot("shop-gold-bought");
        yield return new Tap("RewardNextBtn");
        yield return new Pause(0.4);
        yield return new Shot("shop-after");
    }

    /// <summary>Through the entries of the reward screen to its finished summary, a tap on the next button each.</summary>
    private static IEnumerable<WalkStep> ToSummary(WalkContext context)
    {
        var entries = 0;
        yield return Act("counts the entries", () => entries = context.Device.FindAll<UI_Reward>().First().EntryCount);
        // The bound is inclusive on purpose: 3 entries take 4 taps, one for each entry and one
        // more to reach the summary.
        for (var i = 0; i <= entries; i++)
        {
            yield return new Tap("RewardNextBtn");
            yield return new Pause(0.3);
        }
        // Waits until the summary's animation has ended, so callers picture the finished totals
        // and their next tap closes the screen.
        yield return new WaitUntil("the reward summary", () => context.Device.FindAll<UI_Reward>().First().IsTotalActionEnd, 10);
    }

    /// <summary>The lobby tour of a fresh profile: each step's button, the safe's reward screen, and the item popup it ends on.</summary>
    private static IEnumerable<WalkStep> Tour(WalkContext context)
    {
        // A profile without a LobbyTutorial has no tour to play, so the method yields nothing and
        // ToHome ends at the lobby.
        if (context.Device.Get<LobbyTutorial>() == null) yield break;
        string[] shots = ["tour-1-shop", "tour-2-safe", "tour-3-open", "tour-4-item"];
        for (var n = 0; n < shots.Length; n++)
        {
            // The condition runs later than this line, and a for loop has a single variable shared
            // by its lambdas; the copy ties the wait to this round's step.
            var step = n;
            yield return new WaitUntil($"tour step {step + 1}", () => context.Device.Get<LobbyTutorial>()?.ShownStep == step, 10);
            yield return new Pause(0.6);
            yield return new Shot(shots[step]);
            yield return new Tap("LobbyTutoBtn" + step);
            // Step 2, pictured as tour-3-open, opens the safe, and its reward screen must be
            // closed before the next tour button can be tapped. The other steps go straight to the
            // next round.
            if (step != 2) continue;
            yield return new WaitUntil("the safe's reward screen", () => context.Device.FindAll<UI_Reward>().First().IsShown, 10);
            yield return new Pause(0.6);
            yield return new Shot("tour-reward");
            foreach (var close in CloseRewardScreen(context)) yield return close;
        }
        // The tour object disappearing marks the end. Its last step leaves the item popup open,
        // which is closed below so that callers start from a clear home screen.
        yield return new WaitUntil("the end of the tour", () => context.Device.Get<LobbyTutorial>() == null, 10);
        yield return new Pause(0.5);
        yield return new Shot("tour-done-item-popup");
        yield return new Tap("ItemPopupCloseBtn");
        yield return new Pause(0.3);
    }

    /// <summary>Closes the reward screen of a claim: one tap for one entry, else the entries, the summary and a tap.</summary>
    private static IEnumerable<WalkStep> CloseRewardScreen(WalkContext context)
    {
        var entries = 0;
        yield return Act("counts the entries", () => entries = context.Device.FindAll<UI_Reward>().First().EntryCount);
        // With one entry the screen closes on a single tap. With 3 entries, ToSummary makes 4 taps
        // and the one below is the fifth.
        if (entries > 1)
            foreach (var step in ToSummary(context)) yield return step;
        yield return new Tap("RewardNextBtn");
        yield return new Pause(0.4);
    }

    /// <summary>A step that does something to the device once, logged, then goes on.</summary>
    internal static WaitUntil Act(string what, Action action) => new(what, () =>
    {
        // Returning true satisfies the wait at its first check, so the action runs once; a false
        // here would make it run again on later checks.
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
            // Sets the value in memory for the running game and then saves it through
            // DataController, if there is one, before the lobby loads and reads the profile's
            // state.
            data.User_Data.TutorialNum = 1;
            device.Get<DataController>()?.SaveSingleData("TutorialNum", 1);
            device.Scenes.LoadScene(LobbyScene.Name);
        }
    }

    /// <summary>A slow drag across the upper middle of the screen by canvas units (negative: the finger moves left).</summary>
    private static IEnumerable<WalkStep> Swipe(WalkContext context, float byX)
    {
        // The canvas is looked up by name because the drag is given in its units; First throws if
        // no canvas has that name.
        var canvas = context.Device.FindAll<Canvas>().First(c => c.Object.Name == "LobbyCanvas");
        // The drag is centred on x 540. For byX -700 it runs from 890 to 190, and for 700 from 190
        // to 890, at the same height.
        var from = canvas.CanvasToScreen(new System.Numerics.Vector2(540 - byX / 2f, 1450));
        var to = canvas.CanvasToScreen(new System.Numerics.Vector2(540 + byX / 2f, 1450));
        yield return new Press(from);
        // Forty small moves of 17.5 units for a 700-unit swipe let the lobby see a drag and not a
        // jump. The float divisor keeps the fraction, and i = 40 lands exactly on the end point
        // before the release.
        for (var i = 1; i <= 40; i++) yield return new Move(System.Numerics.Vector2.Lerp(from, to, i / 40f));
        yield return new Release();
        yield return new Pause(0.6);
    }
}
