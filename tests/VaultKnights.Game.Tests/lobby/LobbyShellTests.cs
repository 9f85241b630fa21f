using System.Numerics;
using VaultKnights.Game.Lobby;

namespace VaultKnights.Game.Tests.Lobby;

public sealed class LobbyShellTests
{
    [Fact]
    public void The_lobby_opens_on_home_with_the_fade_gone_and_registers_for_matchmaking_and_the_connection_watch()
    {
        using var rig = new LobbyRig();
        Assert.Equal(2, rig.Panels.CurrentPanel);
        Assert.Same(rig.Lobby, rig.Device.Get<VaultKnights.Game.Online.IMatchmakingLobby>());
        Assert.Same(rig.Lobby, rig.Device.Get<VaultKnights.Game.Online.IReconnectPopup>());
        Assert.Same(rig.Lobby, rig.Device.Get<VaultKnights.Game.Platform.ILobbyInfo>());
        Assert.True(rig.Panels.IsWatchingSwipes);
    }

    [Fact]
    public void A_tap_moves_no_panel()
    {
        using var rig = new LobbyRig();
        rig.Tap(rig.Screen(950, 800));
        rig.Settle();
        Assert.Equal(2, rig.Panels.CurrentPanel);
    }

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
        using var rig = new LobbyRig();
        if (start != 2)
        {
            rig.Tap($"MainBtn{start}");
            rig.Settle();
            Assert.Equal(start, rig.Panels.CurrentPanel);
        }
        rig.Drag(new Vector2(540 - byX / 2, 1450), byX, frames);
        rig.Settle();
        Assert.Equal(expected, rig.Panels.CurrentPanel);
        Assert.False(rig.Panels.IsSwipe);
        Assert.Equal((2 - expected) * rig.Panels.Width, rig.Panels.StripX, 1f);
    }

    [Fact]
    public void A_drag_on_the_bar_never_swipes_and_a_swipe_clicks_no_button()
    {
        using var rig = new LobbyRig();
        rig.Drag(new Vector2(700, 150), -600f, 10);
        rig.Settle();
        Assert.Equal(2, rig.Panels.CurrentPanel);

        // A swipe that starts on the match button moves on and starts no search.
        var match = rig.Device.Find("MatchBtn")!.GetComponent<VaultKnights.Engine.UI.RectTransform>()!.Rect.Center;
        rig.Drag(match, -600f, 20);
        rig.Settle();
        Assert.Equal(3, rig.Panels.CurrentPanel);
        Assert.False(rig.Lobby.IsShowPopup);
        Assert.False(rig.Device.GetService<VaultKnights.Game.Platform.Rooms.IRoomService>()!.InRoom);
    }

    [Fact]
    public void A_popup_asked_for_while_settling_is_dropped()
    {
        using var rig = new LobbyRig();
        rig.Drag(new Vector2(800, 1450), -600f, 20);
        Assert.True(rig.Panels.IsSwipe);
        using (rig.Device.Enter()) rig.Home.ShowNoticePopup();
        Assert.False(rig.Lobby.IsShowPopup);
        rig.Settle();
        using (rig.Device.Enter()) rig.Home.ShowNoticePopup();
        Assert.True(rig.Lobby.IsShowPopup);
    }

    [Fact]
    public void With_two_popups_a_tap_outside_closes_only_the_top_one()
    {
        using var rig = new LobbyRig();
        rig.Tap("MenuBtn");
        rig.Clock.RunFor(0.3);
        rig.Tap("NoticeBtn");
        rig.Clock.RunFor(0.3);
        Assert.Equal(2, rig.Lobby.PopupCount);
        Assert.Equal("NoticePopup", rig.Lobby.TopPopup!.Object.Name);
        rig.Tap(rig.Screen(540, 1800));
        Assert.Equal(1, rig.Lobby.PopupCount);
        Assert.Equal("MenuPopup", rig.Lobby.TopPopup!.Object.Name);
        rig.Tap(rig.Screen(540, 1800));
        Assert.False(rig.Lobby.IsShowPopup);
    }

    [Fact]
    public void A_second_message_restarts_the_two_seconds()
    {
        using var rig = new LobbyRig();
        using (rig.Device.Enter()) rig.Lobby.ShowTextPopup("NotEnoughGold");
        rig.Clock.RunFor(1.5);
        using (rig.Device.Enter()) rig.Lobby.ShowTextPopup("NotEnoughKeys");
        rig.Clock.RunFor(1.5);
        Assert.True(rig.Lobby.IsTextPopupShown);
        Assert.Equal("Not enough keys", rig.Lobby.TextPopupValue, ignoreCase: true);
        rig.Clock.RunFor(0.6);
        Assert.False(rig.Lobby.IsTextPopupShown);
    }

    [Fact]
    public void After_the_reconnect_popup_no_popup_closes()
    {
        using var rig = new LobbyRig();
        rig.Tap("MenuBtn");
        rig.Clock.RunFor(0.3);
        using (rig.Device.Enter()) rig.Lobby.ShowReconnectPopup();
        rig.Tap(rig.Screen(540, 1800));
        using (rig.Device.Enter()) rig.Lobby.ClosePopupUI();
        Assert.Equal(2, rig.Lobby.PopupCount);
        Assert.Equal("ReconnectPopup", rig.Lobby.TopPopup?.Object.Name);
        Assert.True(rig.Lobby.IsReconnectShown);
    }

    [Fact]
    public void A_tap_outside_the_search_popup_ends_the_search()
    {
        using var rig = new LobbyRig();
        rig.Tap("MatchBtn");
        rig.Clock.RunFor(0.5);
        Assert.Equal("SearchPopup", rig.Lobby.TopPopup?.Object.Name);
        Assert.True(rig.Home.IsSpinning);
        rig.Tap(rig.Screen(540, 1800));
        Assert.False(rig.Lobby.IsShowPopup);
        Assert.False(rig.Home.IsSpinning);
        rig.Clock.RunFor(15);
        Assert.Equal(VaultKnights.Game.Scenes.LobbyScene.Name, rig.Device.Scenes.ActiveScene);
        Assert.False(rig.Device.GetService<VaultKnights.Game.Platform.Rooms.IRoomService>()!.InRoom);
    }

    [Fact]
    public void The_gold_counter_opens_panel_0_and_the_settings_switch_sound_and_language()
    {
        using var rig = new LobbyRig();
        rig.Tap("GoGoldShopBtn");
        rig.Settle();
        Assert.Equal(0, rig.Panels.CurrentPanel);
        rig.Tap("MainBtn4");
        rig.Settle();
        var menu = rig.View<UI_Menu>();
        var before = menu.SoundLabel;
        rig.Tap("SoundBtn");
        Assert.NotEqual(before, menu.SoundLabel);
        Assert.Equal(1, rig.Device.Preferences.GetInt(VaultKnights.Game.Presentation.AudioManager.MutePreference, 0));
        var language = rig.Device.Get<VaultKnights.Game.Startup.TextManager>()!.CurrentLang;
        rig.Tap("CurrentLangBtn");
        Assert.NotEqual(language, rig.Device.Get<VaultKnights.Game.Startup.TextManager>()!.CurrentLang);
    }
}
