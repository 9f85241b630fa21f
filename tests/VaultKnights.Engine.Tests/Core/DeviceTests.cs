/*
 * Checks that a Device is a world of its own: its components, single instances, clock, posted work
 * and random numbers do not mix with those of another device. The tests build devices directly and
 * advance them with Step or through a VirtualClock that drives several. Code that asks for
 * Device.Current needs a device to be entered, either by hand with Enter or by the frame that is
 * running.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;

namespace VaultKnights.Engine.Tests.Core;

public class DeviceTests
{
    /// <summary>
    /// A single-instance component: Awake claims the place on its device and Claimed keeps the
    /// answer, so a test can tell the winner from a later copy.
    /// </summary>
    private sealed class Board : Component
    {
        /// <summary>
        /// Looks on the current device, so the same property gives a different board inside each
        /// Enter block.
        /// </summary>
        public static Board? instance => Device.Current.Get<Board>();
        public bool Claimed;
        protected override void Awake() => Claimed = ClaimInstance<Board>();
    }

    /// <summary>
    /// The pair covers both ways of walking: Marker has a subclass, so asking for it must also find
    /// SealedMarker.
    /// </summary>
    private class Marker : Component { }
    private sealed class SealedMarker : Marker { }

    [Fact]
    public void The_allocation_free_walk_finds_what_find_all_finds()
    {
        var device = new Device();
        device.Create("a").AddComponent<Marker>();
        var gone = device.Create("gone");
        gone.AddComponent<SealedMarker>();
        device.Create("b").AddComponent<SealedMarker>();
        device.Create("c").AddComponent<Board>();
        // Destroyed before the walks, so "gone" must be missing from both the sealed and the base
        // type's results.
        gone.Destroy();

        static List<string> Names<T>(LiveComponents<T> live) where T : Component
        {
            var names = new List<string>();
            foreach (var c in live) names.Add(c.Object.Name);
            return names;
        }

        // A sealed type walks its own list, a base type every component; neither yields a destroyed one.
        Assert.Equal(device.FindAll<SealedMarker>().Select(c => c.Object.Name), Names(device.Live<SealedMarker>()));
        Assert.Equal(device.FindAll<Marker>().Select(c => c.Object.Name), Names(device.Live<Marker>()));
        // "b" carries the subclass and still counts as a Marker, while the Board on "c" does not.
        Assert.Equal(["a", "b"], Names(device.Live<Marker>()));
        Assert.Empty(Names(device.Live<DeviceTests.Unused>()));
    }

    private sealed class Unused : Component { }

    [Fact]
    public void Two_devices_keep_their_own_single_instances_and_clocks()
    {
        var a = new Device("A");
        var b = new Device("B");
        var boardA = a.Create("board").AddComponent<Board>();
        var boardB = b.Create("board").AddComponent<Board>();
        a.Time.TimeScale = 2f;
        var clock = new VirtualClock(a, b);
        // Sixty frames make one second, which the time scale of 2 turns into two seconds on A
        // only.
        clock.StepFrames(60);

        using (a.Enter()) Assert.Same(boardA, Board.instance);
        using (b.Enter()) Assert.Same(boardB, Board.instance);
        Assert.Equal(2.0, a.Time.Time, 6);
        Assert.Equal(1.0, b.Time.Time, 6);
    }

    [Fact]
    public void A_later_copy_removes_itself_and_the_first_keeps_the_place()
    {
        var device = new Device();
        var first = device.Create("first").AddComponent<Board>();
        var second = device.Create("second").AddComponent<Board>();
        device.Step(1 / 60.0);

        Assert.True(first.Claimed);
        Assert.False(second.Claimed);
        Assert.True(second.Object.IsDestroyed);
        Assert.Same(first, device.Get<Board>());
        // The copy is already gone, so once the holder is destroyed nobody takes over and the
        // lookup gives null.
        first.Object.Destroy();
        Assert.Null(device.Get<Board>());
    }

    [Fact]
    public void Device_current_is_the_device_whose_frame_runs()
    {
        var a = new Device("A");
        var b = new Device("B");
        var seen = new List<string>();
        a.Post(() => seen.Add(Device.Current.Name));
        b.Post(() => seen.Add(Device.Current.Name));
        // One step runs a frame of each device in the order given, and no device stays current
        // afterwards.
        new VirtualClock(a, b).Step();
        Assert.Equal(new[] { "A", "B" }, seen);
        Assert.False(Device.HasCurrent);
    }

    [Fact]
    public void Work_posted_while_the_queue_drains_waits_for_the_next_frame()
    {
        var device = new Device();
        var order = new List<int>();
        device.Post(() =>
        {
            order.Add(1);
            // Posted from inside the running queue, so it must come after 2 and only in the second
            // step.
            device.Post(() => order.Add(3));
        });
        device.Post(() => order.Add(2));
        device.Step(0.016);
        Assert.Equal(new[] { 1, 2 }, order);
        device.Step(0.016);
        Assert.Equal(new[] { 1, 2, 3 }, order);
    }

    [Fact]
    public void Seeded_devices_draw_the_same_game_numbers_and_effects_do_not_consume_them()
    {
        var a = new Device(seed: 42);
        var b = new Device(seed: 42);
        // Only b draws effect numbers. If both kinds came from one generator, b's game numbers
        // would be two draws ahead of a's.
        b.FxRandom.Value();
        b.FxRandom.Range(0f, 3f);
        var drawsA = Enumerable.Range(0, 20).Select(_ => a.GameRandom.Range(0, 5)).ToArray();
        var drawsB = Enumerable.Range(0, 20).Select(_ => b.GameRandom.Range(0, 5)).ToArray();
        Assert.Equal(drawsA, drawsB);
    }
}
