/*
 * Walks the lobby tutorial, whose progress is kept in the profile as TutorialNum, 1 to 4 while it
 * runs and 5 when done. TourHarness writes the step and the keys before the lobby loads, because
 * the tour picks its starting point from the profile. Overlays are numbered from 0, so overlay n
 * belongs to TutorialNum n + 1. Tests wait for an overlay, tap its button over the real one, then
 * compare the panel, the popups and the stored record.
 */
using VaultKnights.Engine.UI;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Tests.Lobby;

public class LobbyTourTests
{
    private static LobbyHarness TourHarness(int step, int keys = 30) =>
        new(beforeLobby: data => (data.User_Data.TutorialNum, data.User_Data.Keys[0]) = (step, keys));

    /// <summary>
    /// The tour is registered only while it runs; once it has ended this gives null, and reading
    /// ShownStep from it throws.
    /// </summary>
    private static LobbyTutorial Tour(LobbyHarness harness) => harness.Device.Get<LobbyTutorial>()!;

    /// <summary>
    /// The failure text is built even when the wait succeeds, so the tour must still exist at that
    /// moment; don't use this to wait for its end.
    /// </summary>
    private static void WaitStep(LobbyHarness harness, int overlay) =>
        Assert.True(harness.Clock.RunUntil(() => Tour(harness).ShownStep == overlay, 5), $"overlay {overlay} never showed; shown {Tour(harness).ShownStep}");

    /// <summary>Taps the shown step's button, which must lie over the real button it stands for.</summary>
    private static void TapStep(LobbyHarness harness, int overlay, string target)
    {
        // Panels or popups may still be moving when the overlay appears, and the button's centre
        // is read only once, so everything has to stand still first.
        harness.Settle();
        var button = harness.Device.Find("LobbyTuto" + overlay)!.Children[0].GetComponent<RectTransform>()!;
        var at = button.ScreenRect.Center;
        // The tap goes to a position, not to the target itself, so this proves the overlay's
        // button really lies over the target before it is pressed.
        Assert.True(harness.Device.Find(target)!.GetComponent<RectTransform>()!.Contains(at), $"step {overlay + 1} is not over {target}");
        harness.Tap(at);
    }

    private static void SwipeLeft(LobbyHarness harness)
    {
        // From x 840 to 240 in the default 10 frames, 60 units each: a flick that moves one panel
        // on whenever swipes are allowed.
        harness.Drag(new System.Numerics.Vector2(840, 1450), -600);
        harness.Settle();
    }

    [Fact]
    public void A_new_profile_walks_the_four_steps_by_their_buttons_and_each_is_saved()
    {
        using var harness = TourHarness(1);
        WaitStep(harness, 0);
        Assert.Equal(LobbyPanelController.StartPanel, harness.Panels.CurrentPanel);

        TapStep(harness, 0, "MainBtn0");
        WaitStep(harness, 1);
        harness.Settle();
        Assert.Equal(0, harness.Panels.CurrentPanel);
        // The number of the next step is stored as soon as the button of the current one has done
        // its work: overlay 0 is finished, so 2 is on record.
        Assert.Equal("2", harness.Stored("TutorialNum"));

        TapStep(harness, 1, "BoxBtn0");
        WaitStep(harness, 2);
        Assert.Equal("BoxPurchasePopup", harness.Lobby.TopPopup?.Object.Name);
        Assert.Equal("3", harness.Stored("TutorialNum"));

        TapStep(harness, 2, "BoxKeyBtn");
        var reward = harness.View<UI_Reward>();
        Assert.True(harness.Clock.RunUntil(() => reward.IsShown, 5));
        // -1 means that no overlay is shown. The tour is still alive behind the reward, and step 4
        // is already stored though its overlay waits for the reward to close.
        Assert.Equal(-1, Tour(harness).ShownStep);
        Assert.Equal(0, harness.Data.User_Data.Keys[0]);
        Assert.Equal("4", harness.Stored("TutorialNum"));
        // The number of taps the reward needs isn't fixed here, so it taps until the view closes,
        // at most 20 times, with a second for each stage to play; the check below catches one that
        // never closes.
        for (var i = 0; i < 20 && reward.IsShown; i++)
        {
            harness.Tap("RewardNextBtn");
            harness.Clock.RunFor(1.0);
        }
        Assert.False(reward.IsShown);
        WaitStep(harness, 3);
        harness.Settle();
        Assert.Equal(LobbyPanelController.StartPanel, harness.Panels.CurrentPanel);
        // Back on the home panel, swipes stay off until the last step is done; they are checked
        // again after the tour has gone.
        Assert.False(harness.Panels.IsWatchingSwipes);

        TapStep(harness, 3, "ItemSlot");
        Assert.True(harness.Clock.RunUntil(() => harness.Device.Get<LobbyTutorial>() == null, 5), "the tour never ended");
        Assert.Equal("ItemPopup", harness.Lobby.TopPopup?.Object.Name);
        Assert.Equal(5, harness.Data.User_Data.TutorialNum);
        Assert.Equal("5", harness.Stored("TutorialNum"));
        Assert.True(harness.Panels.IsWatchingSwipes);
        Assert.Null(harness.Device.Get<ILobbyTour>());
    }

    [Theory]
    [InlineData(2, 1, 0)]
    [InlineData(3, 1, 0)] // the box popup of step 3 is gone after a restart: step 2 again, at the safes
    [InlineData(4, 3, LobbyPanelController.StartPanel)]
    public void A_restart_resumes_the_stored_step(int stored, int overlay, int panel)
    {
        using var harness = TourHarness(stored);
        WaitStep(harness, overlay);
        harness.Settle();
        Assert.Equal(panel, harness.Panels.CurrentPanel);
        // The profile has to agree with the overlay on show: a stored 3 comes back as overlay 1,
        // so TutorialNum must have gone back to 2.
        Assert.Equal(overlay + 1, harness.Data.User_Data.TutorialNum);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(5)]
    public void Outside_steps_1_to_4_there_is_no_tour_and_panels_swipe(int step)
    {
        using var harness = TourHarness(step);
        Assert.Null(harness.Device.Get<LobbyTutorial>());
        Assert.Null(harness.Device.Find("LobbyTutorial"));
        // A missing tour must also leave swiping on, so one flick has to reach the panel after
        // home.
        SwipeLeft(harness);
        Assert.Equal(LobbyPanelController.StartPanel + 1, harness.Panels.CurrentPanel);
    }

    [Fact]
    public void With_29_keys_the_refused_box_brings_step_4_at_once_and_swipes_work_after_it()
    {
        // The box takes 30 keys, so 29 is the largest amount still refused. The tour must go on
        // all the same, or the player would be stuck at a box they can't open.
        using var harness = TourHarness(2, keys: 29);
        WaitStep(harness, 1);
        TapStep(harness, 1, "BoxBtn0");
        WaitStep(harness, 2);
        TapStep(harness, 2, "BoxKeyBtn");
        WaitStep(harness, 3);
        // The expected text comes from the TextManager, so the check holds in whichever language
        // is set.
        Assert.Equal(harness.Device.Get<TextManager>()!.GetText(nameof(TextName.NotEnoughKeys)), harness.Lobby.TextPopupValue);
        Assert.False(harness.View<UI_Reward>().IsShown);
        Assert.Equal(29, harness.Data.User_Data.Keys[0]);
        harness.Settle();
        Assert.Equal(LobbyPanelController.StartPanel, harness.Panels.CurrentPanel);

        TapStep(harness, 3, "ItemSlot");
        Assert.True(harness.Clock.RunUntil(() => harness.Lobby.TopPopup?.Object.Name == "ItemPopup", 5));
        Assert.Equal("5", harness.Stored("TutorialNum"));
        harness.Tap(harness.Screen(540, 150));
        Assert.False(harness.Lobby.IsShowPopup);
        SwipeLeft(harness);
        Assert.Equal(LobbyPanelController.StartPanel + 1, harness.Panels.CurrentPanel);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void No_swipe_moves_the_panels_during_the_tour(int step)
    {
        using var harness = TourHarness(step);
        WaitStep(harness, step - 1);
        harness.Settle();
        var x = harness.Panels.StripX;
        SwipeLeft(harness);
        harness.Drag(new System.Numerics.Vector2(240, 1450), 600);
        harness.Settle();
        Assert.Equal(LobbyPanelController.StartPanel, harness.Panels.CurrentPanel);
        // The strip is compared exactly, without a tolerance: it must not have shifted at all,
        // rather than slipped and settled back nearby.
        Assert.Equal(x, harness.Panels.StripX);
        Assert.Equal(step - 1, Tour(harness).ShownStep);
    }
}
