/*
 * Checks how simulated presses reach a UI button through InputManager: the scale it has while
 * held, its return to full size, and the "Button0" clip that marks a click. Each test builds a
 * device with AudioManager and InputManager inside device.Enter(), steps a virtual clock once
 * before any input, then drives device.Pointer and reads the button's scale or the clips recorded
 * as played.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Audio;

namespace VaultKnights.Game.Tests.Presentation;

public class InputManagerTests
{
    [Theory]
    [InlineData(InputManager.NormalLayer, 0f, 0.95f, true)]
    [InlineData(InputManager.NormalLayer, 30f, 0.95f, false)] // dragged off: no click
    [InlineData(InputManager.MainLayer, 0f, 1f, true)]
    [InlineData("UI", 0f, 1f, true)]
    public void A_pressed_button_shrinks_while_held_springs_back_and_a_tap_clicks(string layer, float drag, float heldScale, bool clicks)
    {
        var device = new Device("buttons") { RethrowFaults = true, ScreenWidth = 1080, ScreenHeight = 1920 };
        var clock = new VirtualClock(device);
        SceneObject button;
        using (device.Enter())
        {
            AudioManager.Build(device, SoundBank.Shared);
            device.Create("Input").AddComponent<InputManager>();
            var rect = Canvas.Create(device).Object.GetComponent<RectTransform>()!.CreateChild("Button");
            rect.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 200f));
            rect.Object.AddComponent(new Image { RaycastTarget = true });
            rect.Object.Layer = layer;
            button = rect.Object;
        }
        clock.Step();
        // Half of 1080 by 1920, where the button's centre anchor with zero offset puts its middle.
        var centre = new Vector2(540f, 960f);

        device.Pointer.Press(centre);
        clock.RunFor(0.2);
        Assert.Equal(heldScale, button.LocalScale.X, 3);
        // The 30-pixel case goes from press to release with no move in between, so the offset at
        // release must be enough to cancel the click, while the spring back stays the same.
        device.Pointer.Release(centre + new Vector2(drag, 0f));
        clock.RunFor(0.3);

        Assert.Equal(1f, button.LocalScale.X, 3);
        Assert.Equal(clicks, device.Audio.Played.Any(p => p.Clip == "Button0"));
    }

    [Fact]
    public void A_tap_beside_the_interface_does_not_click()
    {
        var device = new Device("buttons") { RethrowFaults = true };
        var clock = new VirtualClock(device);
        using (device.Enter())
        {
            AudioManager.Build(device, SoundBank.Shared);
            device.Create("Input").AddComponent<InputManager>();
        }
        clock.Step();
        // No canvas is built in this test, so nothing lies under the tap and no clip may be
        // recorded.
        device.Pointer.Press(new Vector2(100f, 100f));
        clock.Step();
        device.Pointer.Release(new Vector2(100f, 100f));
        clock.Step();
        Assert.Empty(device.Audio.Played);
    }
}
