/*
 * Checks when a button turns pointer input into a click, from the press through moves to the
 * release. The tests feed the pointer through a UiHarness, let frames pass and read the list of
 * names that the click handlers filled in, so both the number and the order of clicks are checked.
 * Scene gives most of them two buttons side by side; the last test builds its own device to follow
 * buttons across a scene change.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.UI;

namespace VaultKnights.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// X positions on the layout below: the skill button spans 100 to 300 and the item button 400
    /// to 600, so 150 is on the first, 450 on the second and 700 on neither.
    /// </summary>
    private const float Over = 150, Beside = 700, OtherButton = 450;

    /// <summary>
    /// Two equal buttons with a gap between them, each adding its name to Clicks when it is
    /// clicked.
    /// </summary>
    private sealed class Scene
    {
        public readonly UiHarness Ui = new();
        public readonly Button Skill, Item;
        public readonly List<string> Clicks = new();

        public Scene()
        {
            Skill = Ui.ButtonBox("skill", 100, 100, 200, 200);
            Item = Ui.ButtonBox("item", 400, 100, 200, 200);
            Skill.OnClick.AddListener(() => Clicks.Add("skill"));
            Item.OnClick.AddListener(() => Clicks.Add("item"));
        }

        /// <summary>
        /// Y = 200 runs through the middle of both buttons, which leaves X alone to decide what is
        /// hit.
        /// </summary>
        public Vector2 At(float x) => Ui.Px(x, 200);
    }

    [Theory]
    [InlineData(Over, Over, 1)]
    [InlineData(Over, Beside, 0)]      // released elsewhere
    [InlineData(Beside, Over, 0)]      // pressed elsewhere
    [InlineData(Over, OtherButton, 0)] // pressed on one button, released on another
    [InlineData(OtherButton, Over, 0)]
    public void A_click_needs_press_and_release_over_the_same_button(float pressX, float releaseX, int skillClicks)
    {
        var s = new Scene();
        s.Ui.Press(s.At(pressX));
        s.Ui.MoveTo(s.At(releaseX));
        s.Ui.Release(s.At(releaseX));
        Assert.Equal(skillClicks, s.Clicks.Count(c => c == "skill"));
        Assert.DoesNotContain("item", s.Clicks);
        s.Ui.Clock.StepFrames(3);
        Assert.Equal(skillClicks, s.Clicks.Count); // fired once, not on later frames
    }

    [Fact]
    public void Sliding_off_and_back_onto_the_button_before_lifting_still_clicks()
    {
        var s = new Scene();
        s.Ui.Press(s.At(Over));
        s.Ui.MoveTo(s.At(Beside));
        // IsPressed follows the pointer while it is held: it drops when the pointer leaves and
        // comes back on return. The press itself is remembered, which is why the release can still
        // click.
        Assert.False(s.Skill.IsPressed);
        s.Ui.MoveTo(s.At(Over));
        Assert.True(s.Skill.IsPressed);
        s.Ui.Release(s.At(Over));
        Assert.Equal(["skill"], s.Clicks);
        Assert.False(s.Skill.IsPressed);
    }

    [Theory]
    [InlineData("button not interactable")]
    [InlineData("group not interactable")]
    [InlineData("turned off while held")]
    [InlineData("hidden while held")]
    public void A_button_that_cannot_take_presses_never_clicks(string how)
    {
        var s = new Scene();
        // Runs either before the press or between press and release, depending on the case name.
        // The two cases that set the button's Interactable differ only in that timing.
        void Block()
        {
            switch (how)
            {
                case "button not interactable": s.Skill.Interactable = false; break;
                case "group not interactable": s.Skill.Object.AddComponent<CanvasGroup>().Interactable = false; break;
                case "turned off while held": s.Skill.Interactable = false; break;
                case "hidden while held": s.Skill.Object.SetActive(false); break;
            }
        }
        var whileHeld = how.EndsWith("while held");
        if (!whileHeld) Block();
        s.Ui.Press(s.At(Over));
        if (whileHeld) Block();
        s.Ui.Release(s.At(Over));
        Assert.Empty(s.Clicks);
        // A click made from code is refused as well and reports it by returning false.
        Assert.False(s.Skill.Click());
    }

    [Fact]
    public void A_touch_on_a_buttons_icon_clicks_the_button_and_a_disabled_one_swallows_it()
    {
        var s = new Scene();
        // Lies inside the skill button as its child, so a touch there hits the icon first and has
        // to be passed up to the button.
        s.Ui.Panel("icon", 50, 50, 100, 100, s.Skill.Object.GetComponent<RectTransform>());
        var behind = s.Ui.ButtonBox("behind", 0, 0, 1080, 1920);
        // Created last, it would lie on top and take the touches itself; as first sibling it fills
        // the screen beneath the others.
        behind.Object.SetAsFirstSibling();
        behind.OnClick.AddListener(() => s.Clicks.Add("behind"));

        s.Ui.Tap(s.Ui.Px(200, 200));
        Assert.Equal("icon", s.Ui.HitName(s.Ui.Px(200, 200)));
        Assert.Equal(["skill"], s.Clicks);

        s.Skill.Interactable = false;
        s.Ui.Tap(s.Ui.Px(200, 200));
        Assert.Equal(["skill"], s.Clicks); // the greyed-out button still covers what lies behind it
    }

    [Fact]
    public void A_press_and_release_fed_within_one_frame_still_clicks_once()
    {
        var s = new Scene();
        // Both events go straight to the device's pointer with no clock step between them, so the
        // button never sees a frame in which the pointer is held.
        s.Ui.Device.Pointer.Press(s.At(Over));
        s.Ui.Device.Pointer.Release(s.At(Over));
        s.Ui.Clock.StepFrames(2);
        Assert.Equal(["skill"], s.Clicks);
    }

    [Fact]
    public void Handlers_run_in_the_order_they_were_added_and_removed_ones_do_not_run()
    {
        var s = new Scene();
        // A named function because removal needs an equal delegate; a second lambda with the same
        // body would not match.
        void Second() => s.Clicks.Add("second");
        s.Skill.OnClick.AddListener(Second);
        s.Skill.OnClick.AddListener(() => s.Clicks.Add("third"));
        s.Ui.Tap(s.At(Over));
        s.Skill.OnClick.RemoveListener(Second);
        s.Ui.Tap(s.At(Over));
        // The first tap gives three entries and the second gives two, with the remaining handlers
        // still in their order.
        Assert.Equal(["skill", "second", "third", "skill", "third"], s.Clicks);
    }

    [Fact]
    public void Buttons_keep_clicking_after_a_scene_change_with_one_event_system_per_device()
    {
        var device = new Device { RethrowFaults = true };
        var clicks = 0;
        // Used for both scenes, so each load makes a canvas and button of its own that share one
        // click counter.
        void Build(Device d)
        {
            var canvas = Canvas.Create(d);
            var button = canvas.Object.GetComponent<RectTransform>()!.CreateChild("play").Object.AddComponent<Button>();
            button.OnClick.AddListener(() => clicks++);
        }
        device.Scenes.Register("Lobby", Build);
        device.Scenes.Register("Main", Build);
        var clock = new VirtualClock(device);
        device.Scenes.LoadNow("Lobby");
        device.Scenes.LoadScene("Main");
        // Lets the scene change take effect before the pointer goes down, so the press meets the
        // new scene's button.
        clock.Step();

        var centre = new Vector2(270, 480);
        device.Pointer.Press(centre);
        clock.Step();
        device.Pointer.Release(centre);
        clock.Step();
        Assert.Equal(1, clicks);
        Assert.Single(device.FindAll<EventSystem>());
        // The lookup by device must return the one that exists, not make another.
        Assert.Same(EventSystem.Of(device), device.FindAll<EventSystem>().Single());
    }
}
