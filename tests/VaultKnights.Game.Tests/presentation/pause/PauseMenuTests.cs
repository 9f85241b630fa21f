using System.Numerics;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Online;
using VaultKnights.Game.Presentation.Pause;
using VaultKnights.Game.Startup;
using VaultKnights.Game.Tests.Match;

namespace VaultKnights.Game.Tests.Presentation.Pause;

/// <summary>The pause menu driven through the pointer and the keyboard, in a practice match against the computer.</summary>
public class PauseMenuTests
{
    private static (MatchHarness Harness, PauseMenu Menu) ReadyMatch()
    {
        var harness = new MatchHarness(seed: 3);
        harness.Do(() => harness.Device.Scenes.Register(NetworkManager.LobbyScene, d => d.Create("LobbyStandIn")));
        var menu = harness.Do(() => PauseMenu.Create(harness.Device));
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove), harness.LogText);
        return (harness, menu);
    }

    private static void Click(MatchHarness harness, Button button) =>
        PointerSwipe.Tap(harness.Device, harness.Clock, button.Object.GetComponent<RectTransform>()!.ScreenRect.Center);

    private static void Press(MatchHarness harness, Key key)
    {
        harness.Device.Keyboard.Press(key);
        harness.Clock.Step();
    }

    [Fact]
    public void Esc_pauses_a_practice_match_until_resume_and_the_board_takes_no_input_meanwhile()
    {
        var (harness, menu) = ReadyMatch();
        using var _ = harness;
        Press(harness, Key.Escape);
        Assert.True(menu.IsOpen);
        Assert.Equal(harness.Do(() => TextManager.instance.GetText(TextName.Pause)), menu.View.TitleText);
        var shown = harness.Hud.Timer.CurrentTime;
        var gameTime = harness.Device.Time.Time;
        harness.Clock.RunFor(5);
        Assert.Equal(shown, harness.Hud.Timer.CurrentTime);
        Assert.Equal(gameTime, harness.Device.Time.Time);

        // a click-to-swap under the menu reaches nothing
        PointerSwipe.Tap(harness.Device, harness.Clock, PointerSwipe.CellOnScreen(harness.Device, 2, 2));
        PointerSwipe.Tap(harness.Device, harness.Clock, PointerSwipe.CellOnScreen(harness.Device, 2, 3));
        Assert.False(harness.Handler.IsPlaying);
        Assert.False(harness.Touch.selectPoint!.ActiveSelf);

        Click(harness, menu.View.Resume);
        Assert.False(menu.IsOpen);
        harness.Clock.RunFor(2);
        Assert.True(harness.Hud.Timer.CurrentTime < shown, "the turn count did not go on after Resume");
    }

    [Fact]
    public void A_match_with_another_player_goes_on_while_the_menu_is_open_but_the_board_takes_no_input()
    {
        var (harness, menu) = ReadyMatch();
        using var _ = harness;
        harness.Handler.IsAI = false; // as in an online match: the other device keeps playing
        Press(harness, Key.Escape);
        Assert.True(menu.IsOpen);
        Assert.False(harness.Device.Time.IsPaused);
        Assert.Equal(harness.Do(() => TextManager.instance.GetText(TextName.MatchGoesOn)), menu.View.TitleText);
        var shown = harness.Hud.Timer.CurrentTime;
        harness.Clock.RunFor(3);
        Assert.True(harness.Hud.Timer.CurrentTime < shown, "the turn count stopped");
        PointerSwipe.Swipe(harness.Device, harness.Clock, PointerSwipe.CellOnScreen(harness.Device, 2, 2), new Vector2(0f, -80f));
        Assert.False(harness.Handler.IsPlaying);
    }

    [Fact]
    public void Leaving_asks_first_with_its_cost_and_keep_playing_returns_to_the_menu()
    {
        var (harness, menu) = ReadyMatch();
        using var _ = harness;
        var stake = harness.Do(() => harness.Device.Get<VaultKnights.Game.Data.DataManager>()!.RatingLostOnLoss);
        Press(harness, Key.Escape);
        Click(harness, menu.View.LeaveOrQuit);
        Assert.True(menu.IsAsking);
        // What leaving really takes: the stake, or at 0 trophies only the loss.
        var expected = harness.Do(() => stake > 0
            ? string.Format(TextManager.instance.GetText(TextName.LeaveCost), stake)
            : TextManager.instance.GetText(TextName.LeaveLoss));
        Assert.Equal(expected, menu.View.CostText);
        Click(harness, menu.View.KeepPlaying);
        Assert.False(menu.IsAsking);
        Assert.True(menu.IsOpen);
        Assert.Equal(VaultKnights.Game.Scenes.MainScene.Name, harness.Device.Scenes.ActiveScene);

        // Esc backs out of the question too, then closes the menu
        Click(harness, menu.View.LeaveOrQuit);
        Press(harness, Key.Escape);
        Assert.False(menu.IsAsking);
        Press(harness, Key.Escape);
        Assert.False(menu.IsOpen);

        Press(harness, Key.Escape);
        Click(harness, menu.View.LeaveOrQuit);
        Click(harness, menu.View.ConfirmLeave);
        harness.Clock.Step();
        Assert.Equal(NetworkManager.LobbyScene, harness.Device.Scenes.ActiveScene);
        Assert.False(menu.IsOpen);
        Assert.False(harness.Device.Time.IsPaused);
        Assert.Contains("The player left the match.", harness.LogText);
    }

    [Fact]
    public void The_close_button_opens_the_menu_in_a_match_then_asks_and_outside_a_match_lets_the_game_close()
    {
        var (harness, menu) = ReadyMatch();
        using var _ = harness;
        Assert.True(harness.Do(menu.TakeCloseRequest));
        Assert.True(menu.IsOpen);
        Assert.True(harness.Do(menu.TakeCloseRequest));
        Assert.True(menu.IsAsking);
        Click(harness, menu.View.ConfirmLeave);
        harness.Clock.Step();

        Assert.False(harness.Do(menu.TakeCloseRequest));
        Press(harness, Key.Escape);
        Assert.True(menu.IsOpen);
        Assert.False(harness.Device.Time.IsPaused);
        Click(harness, menu.View.LeaveOrQuit); // outside a match: "Quit game"
        Assert.True(harness.Device.QuitRequested);
    }

    [Fact]
    public void Settings_change_at_once_and_are_kept()
    {
        var (harness, menu) = ReadyMatch();
        using var _ = harness;
        Press(harness, Key.Escape);
        var buttons = menu.View.Settings.Buttons;
        var english = harness.Do(() => TextManager.instance.CurrentLang);

        Click(harness, buttons[TextName.Language]);
        Assert.NotEqual(english, harness.Do(() => TextManager.instance.CurrentLang));
        var title = menu.View.Object.GetComponentsInChildren<Text>().First(t => t.Object.Name == "Title").Value;
        Assert.Equal(harness.Do(() => TextManager.instance.GetText(TextName.Pause)), title);

        var muted = harness.Device.Preferences.GetInt("AudioMute", 0);
        Click(harness, buttons[TextName.Sound]);
        Assert.Equal(1 - muted, harness.Device.Preferences.GetInt("AudioMute", 0));

        var quality = RenderQualitySetting.Read(harness.Device.Preferences);
        Click(harness, buttons[TextName.Graphics]);
        Assert.NotEqual(quality, RenderQualitySetting.Read(harness.Device.Preferences));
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
        var (harness, menu) = ReadyMatch();
        using var _ = harness;
        var window = new FakeWindow();
        harness.Device.SetService<IWindowControl>(window);
        Press(harness, Key.Escape);
        var fullscreen = menu.View.Settings.Buttons[TextName.Fullscreen];
        string Shown() => fullscreen.Object.Find("Value")!.GetComponent<Text>()!.Value;
        string Say(TextName key) => harness.Do(() => TextManager.instance.GetText(key));
        Assert.Equal(Say(TextName.Off), Shown());

        Click(harness, fullscreen);
        Assert.True(window.IsFullscreen);
        Assert.Equal(Say(TextName.On), Shown());

        window.IsFullscreen = false; // F11, handled by the window itself
        harness.Clock.Step();
        Assert.Equal(Say(TextName.Off), Shown());
    }
}
