/*
 * Reaches its screens partly by taps and partly by callbacks that act on the game's own objects,
 * for states that taps alone would not bring: a stocked item, the opponent-left notice, a dropped
 * room connection. The order matters, since later steps lean on what earlier ones left: the
 * language set at the start, the item chosen in the lobby, the banner count taken before the
 * computer plays. CanMove holds back the steps that need the player's turn.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Input;
using VaultKnights.Game.Data;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Match;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Startup;
using static VaultKnights.App.Walks.LobbyWalk;
using static VaultKnights.App.Walks.WalkStep;

namespace VaultKnights.App.Walks;

/// <summary>
/// What tells the player what is going on: the labelled header and knight cards, a match from the menu with the
/// item's cell choice and its hint, the computer taking over a side whose player went (in English, then Korean),
/// a round banner in Korean, the lobby in Korean, and the lost connection's popup over the lobby, which nothing
/// behind it answers.
/// </summary>
public sealed class NoticesWalk : IWalk
{
    public string Name => "notices";

    public string Description => "labelled header and cards, the search's seconds, the menu's practice match, an item's cell choice with its hint, the opponent-left notice in English and Korean, a Korean round banner and lobby, the reconnect popup over the lobby";

    public IEnumerable<WalkStep> Steps(WalkContext context)
    {
        var device = context.Device;
        foreach (var step in ToHome(context)) yield return step;
        // ChangeLanguage takes no target and is used as a switch between two languages, so it is
        // called only when the current one is "Kor". The later switch to Korean makes no such
        // check and relies on this step having left English.
        yield return Act("starts in English", () =>
        {
            using (device.Enter())
                if (device.Get<TextManager>() is { CurrentLang: "Kor" } texts) texts.ChangeLanguage();
        });
        yield return new Pause(0.2);
        yield return new Shot("home");
        yield return new Tap("MainBtn1");
        yield return new Pause(0.6);
        yield return new Shot("knights");
        yield return new Tap("MainBtn2");
        yield return new Pause(0.5);
        yield return Act("takes a block-picking item into the match", () =>
        {
            using (device.Enter())
            {
                device.Log.Step("Walk notices: one item that picks a block, chosen for the match.");
                var user = device.Get<DataManager>()!.User_Data;
                // Items is indexed from zero by item type minus one, while OnSelectItem takes the
                // type's number unshifted. Math.Max only fills an empty stock: 0 becomes 1, and 5
                // stays 5.
                user.Items[(int)Define.ItemType.SelectClear - 1] = Math.Max(1, user.Items[(int)Define.ItemType.SelectClear - 1]);
                device.FindAll<UI_Lobby>().First().OnSelectItem((int)Define.ItemType.SelectClear);
            }
        });
        yield return new Tap("MatchBtn");
        yield return new Pause(3.2);
        yield return new Shot("search-seconds");
        // The search only serves its picture; it is cancelled so that the match comes from the
        // menu instead. The item chosen before it must stay chosen, as the match below uses it.
        yield return new Tap("SearchCancelBtn");
        yield return new Pause(0.5);
        yield return new Tap("MenuBtn");
        yield return new Pause(0.5);
        yield return new Shot("menu-practice");
        yield return new Tap("AIMatchBtn");
        yield return new WaitUntil("the match scene", () => context.Scene == MainScene.Name && device.Get<GameHandler>() != null, 30);
        yield return new WaitUntil("the player's first move", () => CanMove(device), 60);
        yield return Act("uses the item", () =>
        {
            using (device.Enter()) device.Get<GameHandler>()!.ItemBtn();
        });
        // Comparing with true here and with false below means that a missing TouchManager meets
        // neither wait.
        yield return new WaitUntil("the cell choice", () => device.Get<TouchManager>()?.IsPicking == true, 5);
        yield return new Pause(0.6);
        yield return new Shot("cell-choice-hint");
        // No step picks a cell, so the choice has to end by itself within this limit.
        yield return new WaitUntil("the end of the choice", () => device.Get<TouchManager>()?.IsPicking == false, 10);
        // The end of the choice alone is not enough: CanMove also wants the player's turn with
        // nothing playing.
        yield return new WaitUntil("the player's next move", () => CanMove(device), 30);
        // A match against the computer has no opponent to lose: the HUD is told what an online take-over tells it.
        yield return Act("shows the take-over of a side whose player went", () =>
        {
            using (device.Enter())
            {
                device.Log.Step("Walk notices: the HUD shows the computer taking over a side whose player went.");
                device.Get<InGameUI_Controller>()!.Info.ShowOpponentLeft();
            }
        });
        yield return new Pause(0.6);
        yield return new Shot("opponent-left-english");
        yield return Act("switches to Korean", () =>
        {
            using (device.Enter()) device.Get<TextManager>()!.ChangeLanguage();
        });
        // The notice is not shown a second time, so it must still be up and take the new language
        // for the next picture.
        yield return new Pause(0.2);
        yield return new Shot("opponent-left-korean");
        var banners = 0;
        yield return Act("lets the computer play the player's side", () =>
        {
            using (device.Enter())
            {
                // The count is taken before the computer gets the seat, so that a banner its play
                // brings on is counted as new.
                banners = device.Get<InGameUI_Controller>()!.Round.BannerCount;
                device.Create(nameof(ComputerSeat)).AddComponent<ComputerSeat>();
            }
        });
        // Being shown is not enough, as an older banner could still be up: with 2 counted before,
        // the wait ends only when a banner is shown and the count is at least 3.
        yield return new WaitUntil("the next round banner", () => device.Get<InGameUI_Controller>()!.Round is { IsBannerShown: true } r && r.BannerCount > banners, 60);
        yield return new Pause(0.5);
        yield return new Shot("round-banner-korean");
        // The match is left midway. The tap after this throws if its button cannot be found, so
        // the key has to bring up the leave choice within the pause; the confirm button gets only
        // the two frames of the tap before it.
        yield return new PressKey(Key.Escape);
        yield return new Pause(0.2);
        yield return new Tap("LeaveButton");
        yield return new Tap("ConfirmLeaveButton");
        yield return new WaitUntil("home after the match", () => context.Scene == LobbyScene.Name && context.IsShown("UI_Lobby"), 30);
        yield return new Pause(1.5);
        yield return new Shot("home-korean");
        yield return new Tap("MainBtn1");
        yield return new Pause(0.6);
        yield return new Shot("knights-korean");
        yield return new Tap("MainBtn2");
        yield return new Pause(0.6);
        yield return Act("loses the connection", () =>
        {
            using (device.Enter())
            {
                device.Log.Step("Walk notices: the room service's connection drops.");
                device.GetService<IRoomService>()!.Disconnect();
            }
        });
        yield return new WaitUntil("the reconnect popup", () => context.IsShown("ReconnectPopup"), 5);
        yield return new Pause(0.4);
        yield return new Shot("reconnect-over-lobby");
        // A tap presses at the centre of the named element whatever lies in front of it, so these
        // two land on the popup's layer where it covers them. No wait checks the outcome: the
        // picture after them shows whether the lobby reacted.
        yield return new Tap("MainBtn0");
        yield return new Tap("MenuBtn");
        yield return new Pause(0.6);
        yield return new Shot("reconnect-still-in-front");
    }

    /// <summary>
    /// Both patterns fail on null, so this is false until the match has its handler and its touch
    /// manager. A player's turn during which something is still playing is false as well.
    /// </summary>
    private static bool CanMove(Device device) =>
        device.Get<GameHandler>() is { IsPlayerTurn: true, IsPlaying: false } && device.Get<TouchManager>() is { IsPossible: true };
}
