/*
 * Checks that a VirtualClock may pass over frames in which nothing happens without changing any
 * result. Play runs one fixed timeline for ten seconds, with or without passing, and returns the
 * noted events and the number of frames passed over. The run without passing is the reference that
 * the other must equal. The nested components differ in what they ask of the clock: Host has no
 * Update, Follower and Drawing carry FollowsChanges, and EveryFrame has a plain Update that keeps
 * all frames running.
 */
using System.Collections;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.Tweening;

namespace VaultKnights.Engine.Tests.Timing;

public class IdleFramesTests
{
    private sealed class Host : Component { }

    /// <summary>Polls a flag every frame, as the computer's seat polls whether its side may move.</summary>
    [FollowsChanges]
    private sealed class Follower : Component
    {
        public bool Flag;
        /// <summary>
        /// The first frame whose Update saw the flag. It goes into the event list, so a follower
        /// that was updated late shows up as a difference between the two runs.
        /// </summary>
        public int? SawFlagAt;
        protected override void Update()
        {
            if (Flag && SawFlagAt == null) SawFlagAt = Device.FrameCount;
        }
    }

    [FollowsChanges(DrawsOnly = true)]
    private sealed class Drawing : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    private sealed class EveryFrame : Component
    {
        protected override void Update() { }
    }

    /// <summary>A little timeline of waits, tweens with callbacks, a delayed tween on an object another tween moves, and a polled flag.</summary>
    private static List<string> Play(bool passIdle, out long passed, Action<Device>? extra = null)
    {
        var device = new Device("test") { RethrowFaults = true };
        var clock = new VirtualClock(device) { PassesIdleFrames = passIdle };
        var events = new List<string>();
        var host = device.Create("host").AddComponent<Host>();
        var follower = device.Create("follower").AddComponent<Follower>();
        var box = device.Create("box");
        // Each event holds its frame number and the box's x in round-trip format, so even a
        // difference in the last digit makes the lists unequal.
        void Note(string what) => events.Add($"{what}@{device.FrameCount}:{box.Position.X:R}");

        IEnumerator Steps()
        {
            yield return Wait.Seconds(0.75f);
            Note("wait");
            var move = box.MoveXTo(3f, 1.3f).SetEase(Ease.InOutSine).OnComplete(() => Note("moved"));
            // The delay of 0.9 s ends within the 1.3 s move, so this start falls on a frame in
            // which another tween is moving the same box.
            box.MoveYTo(2f, 0.4f).SetDelay(0.9f).OnStart(() => Note("y starts"));
            yield return move;
            Note("after move");
            follower.Flag = true;
            yield return Wait.Seconds(2f);
            Note("polled at " + follower.SawFlagAt);
            var seq = Tweens.Sequence(device);
            seq.Append(box.MoveXTo(0f, 0.5f)).AppendInterval(0.35f).AppendCallback(() => Note("sequence callback")).Append(box.MoveXTo(1f, 0.2f));
            seq.OnComplete(() => Note("sequence done"));
            // An endless tween would keep frames busy from about 4 s to the end. Being cosmetic,
            // it must not: the two waits before it offer only about 2.75 s, or 165 frames, and the
            // test demands at least 300.
            box.ScaleTo(2f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetCosmetic();
            yield return Wait.Realtime(3f);
            Note("end");
        }

        using (device.Enter()) host.StartCoroutine(Steps());
        // StartCoroutine has already run Steps to its first wait, but no frame has passed yet, so
        // whatever extra adds is there from the first frame.
        extra?.Invoke(device);
        clock.RunFor(10);
        passed = device.Idle.Passed;
        return events;
    }

    [Fact]
    public void Passing_over_idle_frames_keeps_every_event_on_its_frame_and_every_value_as_it_was()
    {
        var everyFrame = Play(passIdle: false, out var none);
        var passing = Play(passIdle: true, out var passed);

        Assert.Equal(0, none);
        Assert.Equal(everyFrame, passing);
        // The eight are wait, y starts, moved, after move, polled, sequence callback, sequence
        // done and end. The count guards against two runs that agree because both stopped early.
        Assert.Equal(8, passing.Count);
        Assert.InRange(passed, 300, 600); // most of the 600 frames had nothing in them
    }

    [Fact]
    public void A_component_that_wants_every_frame_keeps_the_clock_from_passing_any()
    {
        var events = Play(passIdle: true, out var passed, device => device.Create("busy").AddComponent<EveryFrame>());

        Assert.Equal(Play(passIdle: false, out _), events);
        Assert.Equal(0, passed);
    }

    /// <summary>
    /// Two seconds are 120 frames at 60 a second. With passing on, the drawing is updated every
    /// 0.25 s, which makes 2 / 0.25 = 8.
    /// </summary>
    [Theory]
    [InlineData(false, 120)]
    [InlineData(true, 8)] // every quarter of a second of the two
    public void What_only_draws_updates_every_frame_unless_nobody_draws_the_device(bool passIdle, int updates)
    {
        var device = new Device("test") { RethrowFaults = true };
        var clock = new VirtualClock(device) { PassesIdleFrames = passIdle };
        var drawing = device.Create("view").AddComponent<Drawing>();
        // A component that needs every frame keeps them all running, so only the drawing's own pace shows.
        device.Create("busy").AddComponent<EveryFrame>();

        clock.RunFor(2);

        Assert.Equal(updates, drawing.Updates);
    }

    [Fact]
    public void A_message_posted_between_frames_runs_in_the_next_frame_even_while_the_device_is_idle()
    {
        var device = new Device("test") { RethrowFaults = true };
        var clock = new VirtualClock(device) { PassesIdleFrames = true };
        // Nothing on this device needs a frame, so the 30 steps leave it idle; the last assertion
        // confirms that. The posted action must still run in the very next frame, number 31.
        clock.StepFrames(30);
        int? ranAt = null;

        device.Post(() => ranAt = device.FrameCount);
        clock.Step();

        Assert.Equal(31, ranAt);
        Assert.True(device.Idle.Passed > 0);
    }
}
