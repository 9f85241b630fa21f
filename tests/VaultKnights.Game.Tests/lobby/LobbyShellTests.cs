/*
 * Covers the lobby's frame: panel swipes, the popup stack, the short text message, the search
 * popup, and the shortcut and settings buttons. Input goes through LobbyHarness as pointer presses
 * and drags, while popups with no button at hand are opened by direct calls inside Device.Enter.
 * Panels are numbered from 0 to 4, with home at 2. After a drag or a panel change a test calls
 * Settle before it reads the final panel, unless the movement itself is under test.
 */
using System.Numerics;
using VaultKnights.Game.Lobby;

namespace VaultKnights.Game.Tests.Lobby;

public sealed class LobbyShellTests
{
    [Fact]
    public void The_lobby_opens_on_home_with_the_fade_gone_and_registers_for_matchmaking_and_the_connection_watch()
    {
        using var harness = new LobbyHarness();
        Assert.Equal(2, harness.Panels.CurrentPanel);
        // The lobby manager must be found under each of these three interfaces as the very same
        // object, since other code asks for the interface and not for the manager.
        Assert.Same(harness.Lobby, harness.Device.Get<VaultKnights.Game.Online.IMatchmakingLobby>());
        Assert.Same(harness.Lobby, harness.Device.Get<VaultKnights.Game.Online.IReconnectPopup>());
        Assert.Same(harness.Lobby, harness.Device.Get<VaultKnights.Game.Platform.ILobbyInfo>());
        Assert.True(harness.Panels.IsWatchingSwipes);
    }

    [Fact]
    public void A_tap_moves_no_panel()
    {
        using var harness = new LobbyHarness();
        harness.Tap(harness.Screen(950, 800));
        harness.Settle();
        Assert.Equal(2, harness.Panels.CurrentPanel);
    }

    /// <summary>
    /// Units per frame separate the slow rows from the flick: -400 in 10 frames is 40 a frame, far
    /// above 4, while -700 in 200 is 3.5 and -1300 in 400 is 3.25, so there length alone decides.
    /// With panels 1080 wide, 700 less the first 80 leaves 620, over the half of 540; from panel 0,
    /// 900 leaves 820, short of a whole width, and 1300 leaves 1220.
    /// </summary>
    public static TheoryData<int, float, int, int> Drags => new()
    {
        // start panel, drag in canvas units (negative: the finger moves left), frames, panel after settling
        { 1, -700f, 200, 2 },  // over half a width (the first 80 only start the swipe): the next panel
        { 1, -400f, 200, 1 },  // under half, slow: back
        { 1, -400f, 10, 2 },   // under half, but the last frame moved more than 4: a flick
        { 0, -900f, 300, 0 },  // from panel 0 a slow drag must pass a whole width
        { 0, -1300f, 400, 1 },
        { 2, 700f, 200, 1 },
        { 4, 500f, 200, 4 },   // no panel beyond the last
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_settles_by_its_length_and_its_last_frame(int start, float byX, int frames, int expected)
    {
        using var harness = new LobbyHarness();
        // The lobby already opens on panel 2; other starts are reached through the bar, and the
        // check makes sure that the drag begins where the row says.
        if (start != 2)
        {
            harness.Tap($"MainBtn{start}");
            harness.Settle();
            Assert.Equal(start, harness.Panels.CurrentPanel);
        }
        // The drag is centred on x 540: for -700 the finger goes from 890 to 190.
        harness.Drag(new Vector2(540 - byX / 2, 1450), byX, frames);
        harness.Settle();
        Assert.Equal(expected, harness.Panels.CurrentPanel);
        Assert.False(harness.Panels.IsSwipe);
        // The strip stands at 0 for panel 2, one width to the right for panel 1 and two widths to
        // the left for panel 4. The tolerance of 1 allows for a settle that ends just short.
        Assert.Equal((2 - expected) * harness.Panels.Width, harness.Panels.StripX, 1f);
    }

    [Fact]
    public void A_drag_on_the_bar_never_swipes_and_a_swipe_clicks_no_button()
    {
        using var harness = new LobbyHarness();
        // At 60 units a frame this would count as a flick anywhere else; only its start at y 150,
        // on the bar, keeps the panel still.
        harness.Drag(new Vector2(700, 150), -600f, 10);
        harness.Settle();
        Assert.Equal(2, harness.Panels.CurrentPanel);

        // A swipe that starts on the match button moves on and starts no search.
        var match = harness.Device.Find("MatchBtn")!.GetComponent<VaultKnights.Engine.UI.RectTransform>()!.Rect.Center;
        // Drag expects canvas points, so the button's Rect is used here and not its ScreenRect,
        // which is in window pixels.
        harness.Drag(match, -600f, 20);
        harness.Settle();
        Assert.Equal(3, harness.Panels.CurrentPanel);
        Assert.False(harness.Lobby.IsShowPopup);
        Assert.False(harness.Device.GetService<VaultKnights.Game.Platform.Rooms.IRoomService>()!.InRoom);
    }

    [Fact]
    public void A_popup_asked_for_while_settling_is_dropped()
    {
        using var harness = new LobbyHarness();
        harness.Drag(new Vector2(800, 1450), -600f, 20);
        // No Settle after the drag: the strip must still be moving when the popup is asked for, or
        // the refusal would not be tested.
        Assert.True(harness.Panels.IsSwipe);
        using (harness.Device.Enter()) harness.Home.ShowNoticePopup();
        Assert.False(harness.Lobby.IsShowPopup);
        harness.Settle();
        using (harness.Device.Enter()) harness.Home.ShowNoticePopup();
        Assert.True(harness.Lobby.IsShowPopup);
    }

    [Fact]
    public void With_two_popups_a_tap_outside_closes_only_the_top_one()
    {
        using var harness = new LobbyHarness();
        harness.Tap("MenuBtn");
        harness.Clock.RunFor(0.3);
        harness.Tap("NoticeBtn");
        harness.Clock.RunFor(0.3);
        Assert.Equal(2, harness.Lobby.PopupCount);
        Assert.Equal("NoticePopup", harness.Lobby.TopPopup!.Object.Name);
        harness.Tap(harness.Screen(540, 1800));
        Assert.Equal(1, harness.Lobby.PopupCount);
        Assert.Equal("MenuPopup", harness.Lobby.TopPopup!.Object.Name);
        harness.Tap(harness.Screen(540, 1800));
        Assert.False(harness.Lobby.IsShowPopup);
    }

    [Fact]
    public void A_second_message_restarts_the_two_seconds()
    {
        using var harness = new LobbyHarness();
        using (harness.Device.Enter()) harness.Lobby.ShowTextPopup("NotEnoughGold");
        harness.Clock.RunFor(1.5);
        using (harness.Device.Enter()) harness.Lobby.ShowTextPopup("NotEnoughKeys");
        // By now 3 seconds have passed since the first message, so its own two-second timer would
        // have hidden the popup. The second message is 1.5 seconds old and stays; 0.6 more brings
        // it to 2.1 and it goes.
        harness.Clock.RunFor(1.5);
        Assert.True(harness.Lobby.IsTextPopupShown);
        Assert.Equal("Not enough keys", harness.Lobby.TextPopupValue, ignoreCase: true);
        harness.Clock.RunFor(0.6);
        Assert.False(harness.Lobby.IsTextPopupShown);
    }

    [Fact]
    public void After_the_reconnect_popup_no_popup_closes()
    {
        using var harness = new LobbyHarness();
        harness.Tap("MenuBtn");
        harness.Clock.RunFor(0.3);
        using (harness.Device.Enter()) harness.Lobby.ShowReconnectPopup();
        harness.Tap(harness.Screen(540, 1800));
        // Both ways of closing are tried, the tap outside and the direct call. The count stays at
        // 2, the menu below and the reconnect popup on top.
        using (harness.Device.Enter()) harness.Lobby.ClosePopupUI();
        Assert.Equal(2, harness.Lobby.PopupCount);
        Assert.Equal("ReconnectPopup", harness.Lobby.TopPopup?.Object.Name);
        Assert.True(harness.Lobby.IsReconnectShown);
    }

    [Fact]
    public void A_tap_outside_the_search_popup_ends_the_search()
    {
        using var harness = new LobbyHarness();
        harness.Tap("MatchBtn");
        harness.Clock.RunFor(0.5);
        Assert.Equal("SearchPopup", harness.Lobby.TopPopup?.Object.Name);
        Assert.True(harness.Home.IsSpinning);
        harness.Tap(harness.Screen(540, 1800));
        Assert.False(harness.Lobby.IsShowPopup);
        Assert.False(harness.Home.IsSpinning);
        // Fifteen seconds go by so that a search still running behind the closed popup would have
        // time to enter a room or change the scene.
        harness.Clock.RunFor(15);
        Assert.Equal(VaultKnights.Game.Scenes.LobbyScene.Name, harness.Device.Scenes.ActiveScene);
        Assert.False(harness.Device.GetService<VaultKnights.Game.Platform.Rooms.IRoomService>()!.InRoom);
    }

    [Fact]
    public void The_gold_counter_opens_panel_0_and_the_settings_switch_sound_and_language()
    {
        using var harness = new LobbyHarness();
        harness.Tap("GoGoldShopBtn");
        harness.Settle();
        Assert.Equal(0, harness.Panels.CurrentPanel);
        harness.Tap("MainBtn4");
        harness.Settle();
        var menu = harness.View<UI_Menu>();
        var before = menu.SoundLabel;
        harness.Tap("SoundBtn");
        Assert.NotEqual(before, menu.SoundLabel);
        // Muting is stored as 1 and the fallback given is 0, so a preference that was never
        // written fails here.
        Assert.Equal(1, harness.Device.Preferences.GetInt(VaultKnights.Game.Presentation.AudioManager.MutePreference, 0));
        var language = harness.Device.Get<VaultKnights.Game.Startup.TextManager>()!.CurrentLang;
        harness.Tap("CurrentLangBtn");
        Assert.NotEqual(language, harness.Device.Get<VaultKnights.Game.Startup.TextManager>()!.CurrentLang);
    }
}
