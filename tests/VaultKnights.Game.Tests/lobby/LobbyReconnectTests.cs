using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Scenes;

namespace VaultKnights.Game.Tests.Lobby;

/// <summary>The connection lost in the lobby: the reconnect popup is the front of the popup stack and its button the only way on.</summary>
public sealed class LobbyReconnectTests
{
    public static TheoryData<string> Moments => new() { "home", "menu open", "mid-swipe", "item popup over the menu" };

    /// <summary>Puts the lobby in the named state, cuts the connection and lets the watch notice.</summary>
    private static void LoseConnectionAt(LobbyRig rig, string moment)
    {
        switch (moment)
        {
            case "menu open":
                rig.Tap("MenuBtn");
                rig.Clock.RunFor(0.3);
                break;
            case "item popup over the menu":
                rig.Tap("MenuBtn");
                rig.Clock.RunFor(0.3);
                using (rig.Device.Enter()) rig.Lobby.ShowPopupUI(rig.Home.ItemPopup, rig.Home.ItemPopup.ParentRect!, true);
                rig.Clock.RunFor(0.3);
                break;
            case "mid-swipe":
                // A finger still down half-way through a drag when the popup opens.
                var start = rig.Screen(800, 1450);
                rig.Device.Pointer.Press(start);
                rig.Clock.Step();
                for (var i = 1; i <= 20; i++)
                {
                    rig.Device.Pointer.MoveTo(rig.Screen(800 - 20 * i, 1450));
                    rig.Clock.Step();
                }
                Assert.True(rig.Panels.IsSwipe);
                break;
        }
        rig.Device.GetService<IRoomService>()!.Disconnect();
        rig.Clock.RunFor(0.5);
        if (moment == "mid-swipe")
        {
            rig.Device.Pointer.Release(rig.Device.Pointer.Position);
            rig.Clock.Step();
        }
        rig.Settle();
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_reconnect_popup_stays_in_front_and_blocks_the_lobby(string moment)
    {
        using var rig = new LobbyRig();
        LoseConnectionAt(rig, moment);
        Assert.True(rig.Lobby.IsDisconnected);
        Assert.Equal("ReconnectPopup", rig.Lobby.TopPopup?.Object.Name);
        Assert.False(rig.Panels.IsSwipe);
        var panel = rig.Panels.CurrentPanel;
        var popups = rig.Lobby.PopupCount;

        // The bar, a swipe, the catcher and the settings behind it do nothing.
        rig.Tap("MainBtn0");
        rig.Drag(new System.Numerics.Vector2(800, 1450), -700f, 200);
        rig.Tap(rig.Screen(540, 1800));
        rig.Settle();
        Assert.Equal(panel, rig.Panels.CurrentPanel);
        Assert.Equal(popups, rig.Lobby.PopupCount);

        // A popup asked for afterwards does not cover it.
        using (rig.Device.Enter()) rig.Lobby.ShowPopupUI(rig.Home.ItemPopup, rig.Home.ItemPopup.ParentRect!, true);
        rig.Clock.RunFor(0.3);
        Assert.Equal("ReconnectPopup", rig.Lobby.TopPopup?.Object.Name);
        Assert.Equal(popups, rig.Lobby.PopupCount);
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_reconnect_button_takes_the_tap_and_goes_back_to_loading(string moment)
    {
        using var rig = new LobbyRig();
        LoseConnectionAt(rig, moment);
        // The practice start-up has no loading scene; a bare one shows where the button leads.
        rig.Device.Scenes.Register(GameScenes.Loading, _ => { });
        var ok = rig.Device.Find("ReconnectPopup")!.Find("OKBtn")!.GetComponent<RectTransform>()!;
        rig.Tap(ok.ScreenRect.Center);
        Assert.True(rig.Clock.RunUntil(() => rig.Device.Scenes.ActiveScene == GameScenes.Loading, 1), rig.Run.LogText);
    }

    [Fact]
    public void A_second_report_of_the_lost_connection_opens_no_second_popup()
    {
        using var rig = new LobbyRig();
        LoseConnectionAt(rig, "home");
        using (rig.Device.Enter()) rig.Lobby.ShowReconnectPopup();
        Assert.Equal(1, rig.Lobby.PopupCount);
    }
}
