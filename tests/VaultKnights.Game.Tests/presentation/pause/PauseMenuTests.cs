using System.Numerics;
using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Storage;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Online;
using VaultKnights.Game.Presentation.Pause;
using VaultKnights.Game.Startup;
using VaultKnights.Game.Tests.Match;

namespace VaultKnights.Game.Tests.Presentation.Pause;

/// <summary>The pause menu driven through the pointer and the keyboard, in a practice match against the computer.</summary>
public class PauseMenuTests
{
    private static (MatchRig Rig, PauseMenu Menu) ReadyMatch()
    {
        var rig = new MatchRig(seed: 3);
        rig.Do(() => rig.Device.Scenes.Register(NetworkManager.LobbyScene, d => d.Create("LobbyStandIn")));
        var menu = rig.Do(() => PauseMenu.Create(rig.Device));
        Assert.True(rig.RunUntil(() => rig.PlayerCanMove), rig.LogText);
        return (rig, menu);
    }

    private static void Click(MatchRig rig, Button button) =>
        PointerSwipe.Tap(rig.Device, rig.Clock, button.Object.GetComponent<RectTransform>()!.ScreenRect.Center);

    private static void Press(MatchRig rig, Key key)
    {
        rig.Device.Keyboard.Press(key);
        rig.Clock.Step();
    }

    [Fact]
    public void Esc_pauses_a_practice_match_until_resume_and_the_board_takes_no_input_meanwhile()
    {
        var (rig, menu) = ReadyMatch();
        using var _ = rig;
        Press(rig, Key.Escape);
        Assert.True(menu.IsOpen);
        Assert.Equal(rig.Do(() => TextManager.instance.GetText(TextName.Pause)), menu.View.TitleText);
        var shown = rig.Hud.Timer.CurrentTime;
        var gameTime = rig.Device.Time.Time;
        rig.Clock.RunFor(5);
        Assert.Equal(shown, rig.Hud.Timer.CurrentTime);
        Assert.Equal(gameTime, rig.Device.Time.Time);

        // a click-to-swap under the menu reaches nothing
        PointerSwipe.Tap(rig.Device, rig.Clock, PointerSwipe.CellOnScreen(rig.Device, 2, 2));
        PointerSwipe.Tap(rig.Device, rig.Clock, PointerSwipe.CellOnScreen(rig.Device, 2, 3));
        Assert.False(rig.Handler.IsPlaying);
        Assert.False(rig.Touch.selectPoint!.ActiveSelf);

        Click(rig, menu.View.Resume);
        Assert.False(menu.IsOpen);
        rig.Clock.RunFor(2);
        Assert.True(rig.Hud.Timer.CurrentTime < shown, "the turn count did not go on after Resume");
    }

    [Fact]
    public void A_match_with_another_player_goes_on_while_the_menu_is_open_but_the_board_takes_no_input()
    {
        var (rig, menu) = ReadyMatch();
        using var _ = rig;
        rig.Handler.IsAI = false; // as in an online match: the other device keeps playing
        Press(rig, Key.Escape);
        Assert.True(menu.IsOpen);
        Assert.False(rig.Device.Time.IsPaused);
        Assert.Equal(rig.Do(() => TextManager.instance.GetText(TextName.MatchGoesOn)), menu.View.TitleText);
        var shown = rig.Hud.Timer.CurrentTime;
        rig.Clock.RunFor(3);
        Assert.True(rig.Hud.Timer.CurrentTime < shown, "the turn count stopped");
        PointerSwipe.Swipe(rig.Device, rig.Clock, PointerSwipe.CellOnScreen(rig.Device, 2, 2), new Vector2(0f, -80f));
        Assert.False(rig.Handler.IsPlaying);
    }

    [Fact]
    public void Leaving_asks_first_with_its_cost_and_keep_playing_returns_to_the_menu()
    {
        var (rig, menu) = ReadyMatch();
        using var _ = rig;
        var stake = rig.Do(() => rig.Device.Get<VaultKnights.Game.Data.DataManager>()!.RatingLostOnLoss);
        Press(rig, Key.Escape);
        Click(rig, menu.View.LeaveOrQuit);
        Assert.True(menu.IsAsking);
        // What leaving really takes: the stake, or at 0 trophies only the loss.
        var expected = rig.Do(() => stake > 0
            ? string.Format(TextManager.instance.GetText(TextName.LeaveCost), stake)
            : TextManager.instance.GetText(TextName.LeaveLoss));
        Assert.Equal(expected, menu.View.CostText);
        Click(rig, menu.View.KeepPlaying);
        Assert.False(menu.IsAsking);
        Assert.True(menu.IsOpen);
        Assert.Equal(VaultKnights.Game.Scenes.MainScene.Name, rig.Device.Scenes.ActiveScene);

        // Esc backs out of the question too, then closes the menu
        Click(rig, menu.View.LeaveOrQuit);
        Press(rig, Key.Escape);
        Assert.False(menu.IsAsking);
        Press(rig, Key.Escape);
        Assert.False(menu.IsOpen);

        Press(rig, Key.Escape);
        Click(rig, menu.View.LeaveOrQuit);
        Click(rig, menu.View.ConfirmLeave);
        rig.Clock.Step();
        Assert.Equal(NetworkManager.LobbyScene, rig.Device.Scenes.ActiveScene);
        Assert.False(menu.IsOpen);
        Assert.False(rig.Device.Time.IsPaused);
        Assert.Contains("The player left the match.", rig.LogText);
    }

    [Fact]
    public void The_close_button_opens_the_menu_in_a_match_then_asks_and_outside_a_match_lets_the_game_close()
    {
        var (rig, menu) = ReadyMatch();
        using var _ = rig;
        Assert.True(rig.Do(menu.TakeCloseRequest));
        Assert.True(menu.IsOpen);
        Assert.True(rig.Do(menu.TakeCloseRequest));
        Assert.True(menu.IsAsking);
        Click(rig, menu.View.ConfirmLeave);
        rig.Clock.Step();

        Assert.False(rig.Do(menu.TakeCloseRequest));
        Press(rig, Key.Escape);
        Assert.True(menu.IsOpen);
        Assert.False(rig.Device.Time.IsPaused);
        Click(rig, menu.View.LeaveOrQuit); // outside a match: "Quit game"
        Assert.True(rig.Device.QuitRequested);
    }

    [Fact]
    public void Settings_change_at_once_and_are_kept()
    {
        var (rig, menu) = ReadyMatch();
        using var _ = rig;
        Press(rig, Key.Escape);
        var buttons = menu.View.Settings.Buttons;
        var english = rig.Do(() => TextManager.instance.CurrentLang);

        Click(rig, buttons[TextName.Language]);
        Assert.NotEqual(english, rig.Do(() => TextManager.instance.CurrentLang));
        var title = menu.View.Object.GetComponentsInChildren<Text>().First(t => t.Object.Name == "Title").Value;
        Assert.Equal(rig.Do(() => TextManager.instance.GetText(TextName.Pause)), title);

        var muted = rig.Device.Preferences.GetInt("AudioMute", 0);
        Click(rig, buttons[TextName.Sound]);
        Assert.Equal(1 - muted, rig.Device.Preferences.GetInt("AudioMute", 0));

        var quality = RenderQualitySetting.Read(rig.Device.Preferences);
        Click(rig, buttons[TextName.Graphics]);
        Assert.NotEqual(quality, RenderQualitySetting.Read(rig.Device.Preferences));
        Assert.False(buttons[TextName.Fullscreen].Interactable); // no window in a headless run
    }

    private sealed class FakeWindow : IWindowControl
    {
        public bool IsFullscreen { get; set; }
        public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;
        public RenderQuality Quality { get; set; }
    }

    [Fact]
    public void The_fullscreen_row_follows_the_window_when_another_key_switches_it_with_the_menu_open()
    {
        var (rig, menu) = ReadyMatch();
        using var _ = rig;
        var window = new FakeWindow();
        rig.Device.SetService<IWindowControl>(window);
        Press(rig, Key.Escape);
        var fullscreen = menu.View.Settings.Buttons[TextName.Fullscreen];
        string Shown() => fullscreen.Object.Find("Value")!.GetComponent<Text>()!.Value;
        string Say(TextName key) => rig.Do(() => TextManager.instance.GetText(key));
        Assert.Equal(Say(TextName.Off), Shown());

        Click(rig, fullscreen);
        Assert.True(window.IsFullscreen);
        Assert.Equal(Say(TextName.On), Shown());

        window.IsFullscreen = false; // F11, handled by the window itself
        rig.Clock.Step();
        Assert.Equal(Say(TextName.Off), Shown());
    }
}
