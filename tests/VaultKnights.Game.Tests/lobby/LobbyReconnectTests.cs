using VaultKnights.Engine.UI;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Scenes;

namespace VaultKnights.Game.Tests.Lobby;

/// <summary>The connection lost in the lobby: the reconnect popup is the front of the popup stack and its button the only way on.</summary>
public sealed class LobbyReconnectTests
{
    public static TheoryData<string> Moments => new() { "home", "menu open", "mid-swipe", "item popup over the menu" };

    /// <summary>Puts the lobby in the named state, cuts the connection and lets the watch notice.</summary>
    private static void LoseConnectionAt(LobbyHarness harness, string moment)
    {
        switch (moment)
        {
            case "menu open":
                harness.Tap("MenuBtn");
                harness.Clock.RunFor(0.3);
                break;
            case "item popup over the menu":
                harness.Tap("MenuBtn");
                harness.Clock.RunFor(0.3);
                using (harness.Device.Enter()) harness.Lobby.ShowPopupUI(harness.Home.ItemPopup, harness.Home.ItemPopup.ParentRect!, true);
                harness.Clock.RunFor(0.3);
                break;
            case "mid-swipe":
                // A finger still down half-way through a drag when the popup opens.
                var start = harness.Screen(800, 1450);
                harness.Device.Pointer.Press(start);
                harness.Clock.Step();
                for (var i = 1; i <= 20; i++)
                {
                    harness.Device.Pointer.MoveTo(harness.Screen(800 - 20 * i, 1450));
                    harness.Clock.Step();
                }
                Assert.True(harness.Panels.IsSwipe);
                break;
        }
        harness.Device.GetService<IRoomService>()!.Disconnect();
        harness.Clock.RunFor(0.5);
        if (moment == "mid-swipe")
        {
            harness.Device.Pointer.Release(harness.Device.Pointer.Position);
            harness.Clock.Step();
        }
        harness.Settle();
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_reconnect_popup_stays_in_front_and_blocks_the_lobby(string moment)
    {
        using var harness = new LobbyHarness();
        LoseConnectionAt(harness, moment);
        Assert.True(harness.Lobby.IsDisconnected);
        Assert.Equal("ReconnectPopup", harness.Lobby.TopPopup?.Object.Name);
        Assert.False(harness.Panels.IsSwipe);
        var panel = harness.Panels.CurrentPanel;
        var popups = harness.Lobby.PopupCount;

        // The bar, a swipe, the catcher and the settings behind it do nothing.
        harness.Tap("MainBtn0");
        harness.Drag(new System.Numerics.Vector2(800, 1450), -700f, 200);
        harness.Tap(harness.Screen(540, 1800));
        harness.Settle();
        Assert.Equal(panel, harness.Panels.CurrentPanel);
        Assert.Equal(popups, harness.Lobby.PopupCount);

        // A popup asked for afterwards does not cover it.
        using (harness.Device.Enter()) harness.Lobby.ShowPopupUI(harness.Home.ItemPopup, harness.Home.ItemPopup.ParentRect!, true);
        harness.Clock.RunFor(0.3);
        Assert.Equal("ReconnectPopup", harness.Lobby.TopPopup?.Object.Name);
        Assert.Equal(popups, harness.Lobby.PopupCount);
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_reconnect_button_takes_the_tap_and_goes_back_to_loading(string moment)
    {
        using var harness = new LobbyHarness();
        LoseConnectionAt(harness, moment);
        // The practice start-up has no loading scene; a bare one shows where the button leads.
        harness.Device.Scenes.Register(GameScenes.Loading, _ => { });
        var ok = harness.Device.Find("ReconnectPopup")!.Find("OKBtn")!.GetComponent<RectTransform>()!;
        harness.Tap(ok.ScreenRect.Center);
        Assert.True(harness.Clock.RunUntil(() => harness.Device.Scenes.ActiveScene == GameScenes.Loading, 1), harness.Run.LogText);
    }

    [Fact]
    public void A_second_report_of_the_lost_connection_opens_no_second_popup()
    {
        using var harness = new LobbyHarness();
        LoseConnectionAt(harness, "home");
        using (harness.Device.Enter()) harness.Lobby.ShowReconnectPopup();
        Assert.Equal(1, harness.Lobby.PopupCount);
    }
}
