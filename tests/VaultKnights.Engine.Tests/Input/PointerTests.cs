/*
 * Checks that pointer input survives as an ordered list of events and not just as a last state, so
 * quick clicks within one frame are not lost. Input comes in as Press and Release calls or as
 * sampled states through Feed; the events stay readable until the clock steps the device. The
 * button test follows the same events through the UI to a click listener.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Tests.UI;
using VaultKnights.Engine.Timing;

namespace VaultKnights.Engine.Tests.Input;

public class PointerTests
{
    private static readonly Vector2 A = new(10, 20), B = new(200, 20);

    [Fact]
    public void Events_keep_their_order_within_a_frame_and_clear_after_it()
    {
        var device = new Device();
        var clock = new VirtualClock(device);
        // Three calls give five events: a press at a new place adds a Move before its Down, while
        // the release at the same place adds only an Up.
        device.Pointer.Press(A);
        device.Pointer.Release(A);
        device.Pointer.Press(B);
        Assert.Equal(new[] { PointerAction.Move, PointerAction.Down, PointerAction.Up, PointerAction.Move, PointerAction.Down },
            device.Pointer.Events.Select(e => e.Action));
        Assert.True(device.Pointer.IsHeld);
        Assert.Equal(B, device.Pointer.Position);
        clock.Step();
        Assert.Empty(device.Pointer.Events);
        // The step clears the events but not the state, so the pointer is still held at B.
        Assert.True(device.Pointer.IsHeld);
    }

    [Fact]
    public void A_sampled_state_gives_only_the_changes()
    {
        var pointer = new Device().Pointer;
        pointer.Feed(A, false);
        pointer.Feed(A, true);
        // Repeats the previous sample, so it adds no event.
        pointer.Feed(A, true);
        Assert.Equal(new[] { PointerAction.Move, PointerAction.Down }, pointer.Events.Select(e => e.Action));
    }

    [Theory]
    [InlineData("press and release in one frame", 1)]
    [InlineData("two clicks in one frame", 2)]
    [InlineData("release then press in one frame", 0)] // the second press is still held: no click yet
    public void Clicks_inside_one_frame_reach_the_button(string how, int clicks)
    {
        var ui = new UiHarness();
        var button = ui.ButtonBox("exit", 100, 100, 200, 200);
        var count = 0;
        button.OnClick.AddListener(() => count++);
        var over = ui.Px(150, 150);
        // The release case needs a button that is already pressed before its own events arrive.
        if (how.StartsWith("release")) ui.Press(over);
        switch (how)
        {
            // The pointer is up at both ends of the frame, so a button that compared only those
            // two states would miss the click.
            case "press and release in one frame":
                ui.Device.Pointer.Press(over);
                ui.Device.Pointer.Release(over);
                break;
            case "two clicks in one frame":
                for (var i = 0; i < 2; i++)
                {
                    ui.Device.Pointer.Press(over);
                    ui.Device.Pointer.Release(over);
                }
                break;
            case "release then press in one frame":
                ui.Device.Pointer.Release(ui.Px(900, 900)); // let go off the button: no click
                ui.Device.Pointer.Press(over);
                break;
        }
        // The events above all belong to this one frame, so the clicks are counted only after it
        // has run.
        ui.Clock.Step();
        Assert.Equal(clicks, count);
    }
}
