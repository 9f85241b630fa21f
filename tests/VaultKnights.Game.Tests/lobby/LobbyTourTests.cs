using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Tests.Lobby;

public class LobbyTourTests
{
    private static LobbyRig TourRig(int step, int keys = 30) =>
        new(beforeLobby: data => (data.User_Data.TutorialNum, data.User_Data.Keys[0]) = (step, keys));

    private static LobbyTutorial Tour(LobbyRig rig) => rig.Device.Get<LobbyTutorial>()!;

    private static void WaitStep(LobbyRig rig, int overlay) =>
        Assert.True(rig.Clock.RunUntil(() => Tour(rig).ShownStep == overlay, 5), $"overlay {overlay} never showed; shown {Tour(rig).ShownStep}");

    /// <summary>Taps the shown step's button, which must lie over the real button it stands for.</summary>
    private static void TapStep(LobbyRig rig, int overlay, string target)
    {
        rig.Settle();
        var button = rig.Device.Find("LobbyTuto" + overlay)!.Children[0].GetComponent<RectTransform>()!;
        var at = button.ScreenRect.Center;
        Assert.True(rig.Device.Find(target)!.GetComponent<RectTransform>()!.Contains(at), $"step {overlay + 1} is not over {target}");
        rig.Tap(at);
    }

    private static void SwipeLeft(LobbyRig rig)
    {
        rig.Drag(new System.Numerics.Vector2(840, 1450), -600);
        rig.Settle();
    }

    [Fact]
    public void A_new_profile_walks_the_four_steps_by_their_buttons_and_each_is_saved()
    {
        using var rig = TourRig(1);
        WaitStep(rig, 0);
        Assert.Equal(LobbyPanelController.StartPanel, rig.Panels.CurrentPanel);

        TapStep(rig, 0, "MainBtn0");
        WaitStep(rig, 1);
        rig.Settle();
        Assert.Equal(0, rig.Panels.CurrentPanel);
        Assert.Equal("2", rig.Stored("TutorialNum"));

        TapStep(rig, 1, "BoxBtn0");
        WaitStep(rig, 2);
        Assert.Equal("BoxPurchasePopup", rig.Lobby.TopPopup?.Object.Name);
        Assert.Equal("3", rig.Stored("TutorialNum"));

        TapStep(rig, 2, "BoxKeyBtn");
        var reward = rig.View<UI_Reward>();
        Assert.True(rig.Clock.RunUntil(() => reward.IsShown, 5));
        Assert.Equal(-1, Tour(rig).ShownStep);
        Assert.Equal(0, rig.Data.User_Data.Keys[0]);
        Assert.Equal("4", rig.Stored("TutorialNum"));
        for (var i = 0; i < 20 && reward.IsShown; i++)
        {
            rig.Tap("RewardNextBtn");
            rig.Clock.RunFor(1.0);
        }
        Assert.False(reward.IsShown);
        WaitStep(rig, 3);
        rig.Settle();
        Assert.Equal(LobbyPanelController.StartPanel, rig.Panels.CurrentPanel);
        Assert.False(rig.Panels.IsWatchingSwipes);

        TapStep(rig, 3, "ItemSlot");
        Assert.True(rig.Clock.RunUntil(() => rig.Device.Get<LobbyTutorial>() == null, 5), "the tour never ended");
        Assert.Equal("ItemPopup", rig.Lobby.TopPopup?.Object.Name);
        Assert.Equal(5, rig.Data.User_Data.TutorialNum);
        Assert.Equal("5", rig.Stored("TutorialNum"));
        Assert.True(rig.Panels.IsWatchingSwipes);
        Assert.Null(rig.Device.Get<ILobbyTour>());
    }

    [Theory]
    [InlineData(2, 1, 0)]
    [InlineData(3, 1, 0)] // the box popup of step 3 is gone after a restart: step 2 again, at the safes
    [InlineData(4, 3, LobbyPanelController.StartPanel)]
    public void A_restart_resumes_the_stored_step(int stored, int overlay, int panel)
    {
        using var rig = TourRig(stored);
        WaitStep(rig, overlay);
        rig.Settle();
        Assert.Equal(panel, rig.Panels.CurrentPanel);
        Assert.Equal(overlay + 1, rig.Data.User_Data.TutorialNum);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(5)]
    public void Outside_steps_1_to_4_there_is_no_tour_and_panels_swipe(int step)
    {
        using var rig = TourRig(step);
        Assert.Null(rig.Device.Get<LobbyTutorial>());
        Assert.Null(rig.Device.Find("LobbyTutorial"));
        SwipeLeft(rig);
        Assert.Equal(LobbyPanelController.StartPanel + 1, rig.Panels.CurrentPanel);
    }

    [Fact]
    public void With_29_keys_the_refused_box_brings_step_4_at_once_and_swipes_work_after_it()
    {
        using var rig = TourRig(2, keys: 29);
        WaitStep(rig, 1);
        TapStep(rig, 1, "BoxBtn0");
        WaitStep(rig, 2);
        TapStep(rig, 2, "BoxKeyBtn");
        WaitStep(rig, 3);
        Assert.Equal(rig.Device.Get<TextManager>()!.GetText(nameof(TextName.NotEnoughKeys)), rig.Lobby.TextPopupValue);
        Assert.False(rig.View<UI_Reward>().IsShown);
        Assert.Equal(29, rig.Data.User_Data.Keys[0]);
        rig.Settle();
        Assert.Equal(LobbyPanelController.StartPanel, rig.Panels.CurrentPanel);

        TapStep(rig, 3, "ItemSlot");
        Assert.True(rig.Clock.RunUntil(() => rig.Lobby.TopPopup?.Object.Name == "ItemPopup", 5));
        Assert.Equal("5", rig.Stored("TutorialNum"));
        rig.Tap(rig.Screen(540, 150));
        Assert.False(rig.Lobby.IsShowPopup);
        SwipeLeft(rig);
        Assert.Equal(LobbyPanelController.StartPanel + 1, rig.Panels.CurrentPanel);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void No_swipe_moves_the_panels_during_the_tour(int step)
    {
        using var rig = TourRig(step);
        WaitStep(rig, step - 1);
        rig.Settle();
        var x = rig.Panels.StripX;
        SwipeLeft(rig);
        rig.Drag(new System.Numerics.Vector2(240, 1450), 600);
        rig.Settle();
        Assert.Equal(LobbyPanelController.StartPanel, rig.Panels.CurrentPanel);
        Assert.Equal(x, rig.Panels.StripX);
        Assert.Equal(step - 1, Tour(rig).ShownStep);
    }
}
