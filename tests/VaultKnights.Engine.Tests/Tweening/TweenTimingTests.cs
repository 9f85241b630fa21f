/*
 * Covers the life of a single tween: delay, loops, time scale, completion, killing, and the
 * coroutines and callbacks that depend on it. Each test builds its own TweenHarness, creates
 * tweens on the box or on extra objects, and advances the virtual clock by exact amounts at 60
 * frames a second. Tweens that are still alive are listed in the device's Tweens, whose count
 * shows whether an ended or killed one was let go. Linear easing is set wherever a value is read
 * midway, so the expected number follows from simple proportion.
 */
using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.Tweening;

namespace VaultKnights.Engine.Tests.Tweening;

public class TweenTimingTests
{
    private const float Tolerance = 1e-4f;

    [Fact]
    public void A_yoyo_of_two_loops_reaches_the_end_halfway_and_ends_where_it_started()
    {
        var harness = new TweenHarness();
        harness.Box.Position = new Vector3(1, 2, 3);
        var tween = harness.Box.MoveTo(new Vector3(5, 2, 3), 0.2f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);

        harness.Run(0.2);
        Assert.Equal(5f, harness.Box.Position.X, Tolerance);
        Assert.False(tween.IsComplete);
        harness.Run(0.2);
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(1, 2, 3), harness.Box.Position);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 1f)]     // every loop starts over from the start value
    [InlineData(LoopType.Incremental, 2.5f, 3f)] // every loop adds the change once more
    [InlineData(LoopType.Yoyo, 0.5f, 1f)]        // there, back, there
    public void Three_loops_of_a_one_unit_move_by_loop_type(LoopType type, float inThirdLoop, float atEnd)
    {
        var harness = new TweenHarness();
        harness.Box.LocalMoveXTo(1f, 0.5f).SetEase(Ease.Linear).SetLoops(3, type);

        // Two loops take 1 s, so this is halfway through the third. Incremental has gained two
        // whole units by then: 2 + 0.5 = 2.5.
        harness.Run(1.25);
        Assert.Equal(inThirdLoop, harness.Box.LocalPosition.X, Tolerance);
        harness.Run(0.25);
        Assert.Equal(atEnd, harness.Box.LocalPosition.X, Tolerance);
    }

    [Fact]
    public void A_relative_incremental_spin_keeps_turning_past_a_full_turn()
    {
        var harness = new TweenHarness();
        harness.Box.LocalRotateTo(new Vector3(0, 0, 100), 0.3f).SetRelative().SetEase(Ease.Linear).SetLoops(4, LoopType.Incremental);
        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            harness.Run(0.3);
            seen.Add(harness.Box.LocalEulerAngles.Z);
        }
        // Each loop adds 100 degrees to where the last one ended. The fourth reaches 400, which
        // reads back as 40 because the angle wraps at a full turn.
        Assert.Equal(new[] { 100f, 200f, 300f, 40f }, seen.Select(z => MathF.Round(z, 2)));
    }

    [Fact]
    public void An_absolute_turn_takes_the_short_way_round()
    {
        var harness = new TweenHarness();
        harness.Box.LocalEulerAngles = new Vector3(0, 0, 350);
        harness.Box.LocalRotateTo(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);

        harness.Run(0.5);
        // This is the Z part of a quaternion, the sine of half the angle: 0 when upright, but 1 or
        // -1 had the turn gone the long way through 180°. Comparing it avoids the jump between 0
        // and 360 in the Euler angle.
        Assert.Equal(0f, harness.Box.LocalRotation.Z, 3); // halfway is upright, not 180° round
        harness.Run(0.5);
        Assert.Equal(10f, harness.Box.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_delayed_tween_waits_then_starts_from_where_the_object_is_then()
    {
        var harness = new TweenHarness();
        // No frame has this number, so a start that never fires can't pass for one.
        var started = -1;
        var tween = harness.Box.MoveXTo(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = harness.Device.FrameCount);

        harness.Run(0.25);
        harness.Box.Position = new Vector3(4, 0, 0); // moved during the delay: the tween starts from here
        harness.Run(0.25);
        // The delay of 0.5 s ends on frame 30, and only then does OnStart fire and the start value
        // get read.
        Assert.Equal(30, started);
        Assert.Equal(4f, harness.Box.Position.X, Tolerance);
        harness.Run(0.5);
        // Half of the way from 4 to 10. The delay comes on top of the duration, so the tween ends
        // after 1.5 s in all.
        Assert.Equal(7f, harness.Box.Position.X, Tolerance);
        Assert.False(tween.IsComplete);
        harness.Run(0.5);
        Assert.True(tween.IsComplete);
        Assert.Equal(10f, harness.Box.Position.X);
    }

    [Theory]
    [InlineData(false, 0.5f, 2.0)] // game time at half speed: a 1 s tween takes 2 s of real frames
    [InlineData(true, 0.5f, 1.0)]  // unscaled ignores the scale
    [InlineData(true, 0f, 1.0)]    // and runs on while the game is frozen
    [InlineData(false, 5f, 0.2)]
    public void A_one_second_tween_ends_after_the_expected_real_time(bool unscaled, float timeScale, double expectedReal)
    {
        var harness = new TweenHarness();
        harness.Device.Time.TimeScale = timeScale;
        var tween = harness.Box.MoveXTo(1f, 1f).SetUnscaled(unscaled);

        Assert.True(harness.Clock.RunUntil(() => tween.IsComplete, 5));
        // Elapsed counts the clock's real time, whatever the time scale. At five times the speed
        // each frame is worth 5/60 s, so 12 frames or 0.2 s finish the tween.
        Assert.Equal(expectedReal, harness.Clock.Elapsed, 6);
    }

    [Fact]
    public void A_frozen_game_freezes_scaled_tweens()
    {
        var harness = new TweenHarness();
        harness.Device.Time.TimeScale = 0f;
        harness.Box.MoveXTo(1f, 0.1f);
        // Ten times the tween's length, so any leak of real time into it would show.
        harness.Run(1);
        Assert.Equal(0f, harness.Box.Position.X);
    }

    [Fact]
    public void Kill_without_completing_keeps_the_current_value_and_fires_nothing()
    {
        var harness = new TweenHarness();
        var completed = false;
        var tween = harness.Box.MoveXTo(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        harness.Run(0.5);

        tween.Kill();
        // Runs past the moment the tween would have ended, to prove that it is gone and not merely
        // paused.
        harness.Run(1);
        Assert.Equal(5f, harness.Box.Position.X, Tolerance);
        Assert.False(completed);
        // A killed tween counts as neither complete nor playing, so code that polls IsComplete
        // alone would wait on it for ever.
        Assert.False(tween.IsComplete);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void Kill_with_completing_jumps_to_the_end_and_fires_completion_once()
    {
        var harness = new TweenHarness();
        var completions = 0;
        var tween = harness.Box.MoveXTo(10f, 1f).OnComplete(() => completions++);
        harness.Run(0.25);

        tween.Kill(complete: true);
        // Passes the tween's natural end, where a second completion would show up in the count.
        harness.Run(1);
        Assert.Equal(10f, harness.Box.Position.X);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.5, 1f)]
    [InlineData(LoopType.Yoyo, 2.5, 1f)]
    [InlineData(LoopType.Yoyo, 1.5, 0f)] // on the way back: its loop ends at the start
    [InlineData(LoopType.Incremental, 2.5, 3f)]
    public void Killing_an_endless_loop_with_completing_ends_its_current_loop(LoopType type, double after, float expected)
    {
        var harness = new TweenHarness();
        // A loop count of -1 runs without end, so the tween has no final value and a completing
        // kill has to pick one.
        var tween = harness.Box.LocalMoveXTo(1f, 1f).SetLoops(-1, type);
        harness.Run(after);
        Assert.Equal(1, harness.Device.Tweens.Count);

        Assert.Equal(1, harness.Device.Tweens.Kill(harness.Box, complete: true));
        // The end of the loop in progress is used. After 2.5 s that is the third loop, giving 1
        // for Restart, 1 for Yoyo on its way out and 3 * 1 for Incremental. After 1.5 s the yoyo
        // is on its second loop, which ends at 0.
        Assert.Equal(expected, harness.Box.LocalPosition.X, Tolerance);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_kill_by_target_takes_only_that_targets_free_tweens_among_many_and_none_that_have_ended_or_joined_a_sequence()
    {
        var harness = new TweenHarness();
        var others = Enumerable.Range(0, 500).Select(i => harness.Device.Create($"other{i}")).ToArray();
        foreach (var other in others) other.MoveXTo(5f, 2f);
        var ended = harness.Box.MoveXTo(1f, 0.1f);
        harness.Run(0.2);
        var moving = harness.Box.MoveYTo(3f, 1f);
        var inSequence = harness.Box.ScaleTo(2f, 1f);
        // Appending hands the tween over to the sequence, so a kill by target no longer finds it.
        Tweens.Sequence(harness.Device).Append(inSequence);

        // Kill returns how many tweens it stopped. Of the box's three, one has ended and one
        // belongs to the sequence, which leaves only the Y move.
        Assert.Equal(1, harness.Device.Tweens.Kill(harness.Box));
        Assert.True(ended.IsComplete);
        Assert.False(moving.IsPlaying);
        Assert.Equal(0, harness.Device.Tweens.Kill(harness.Box));
        Assert.Equal(1, harness.Device.Tweens.Kill(others[7]));
        // Remembered so that the position can be compared after more frames have run.
        var stopped = others[7].Position.X;
        Assert.Equal(499 + 1, harness.Device.Tweens.Count); // the other targets' tweens and the sequence
        harness.Run(0.5);
        Assert.True(harness.Box.LocalScale.X > 1.2f); // the sequence still plays its child
        Assert.Equal(stopped, others[7].Position.X);
        Assert.True(others[0].Position.X > 1f);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_dies_silently_and_frees_a_waiting_step()
    {
        var harness = new TweenHarness();
        var host = harness.Device.Create("host").AddComponent<Host>();
        var completed = false;
        var resumed = false;
        var tween = harness.Box.MoveXTo(10f, 1f).OnComplete(() => completed = true);
        // Stands in a coroutine on another object, which survives the box. If the tween's death
        // did not release the wait, this step would hang.
        IEnumerator Waiter()
        {
            yield return tween;
            resumed = true;
        }
        host.StartCoroutine(Waiter());
        harness.Run(0.3);

        // Destroying the target drops the tween without calling OnComplete, yet the waiter goes
        // on. A resumed step therefore can't take it as given that the tween reached its end.
        harness.Box.Destroy();
        harness.Run(0.1);
        Assert.False(completed);
        Assert.True(resumed);
        Assert.Equal(0, harness.Device.Tweens.Count);
        Assert.False(harness.Device.Log.ContainsPart("Tween"));
    }

    [Fact]
    public void A_timed_step_waiting_on_a_tween_resumes_after_it_completed()
    {
        var harness = new TweenHarness();
        var host = harness.Device.Create("host").AddComponent<Host>();
        // Stays null until the step after the wait has run, which makes it the stop condition as
        // well as the result.
        float? seenX = null;
        IEnumerator Routine()
        {
            yield return harness.Box.MoveXTo(2f, 0.5f);
            seenX = harness.Box.Position.X;
        }
        host.StartCoroutine(Routine());

        Assert.True(harness.Clock.RunUntil(() => seenX != null, 2));
        Assert.Equal(2f, seenX);
        // The tween ends on frame 30 and the coroutine goes on at frame 31.
        Assert.Equal(0.5 + VirtualClock.FrameSeconds, harness.Clock.Elapsed, 6); // the step resumes the frame after
    }

    [Fact]
    public void Completions_run_in_creation_order_and_a_chained_tween_starts_in_the_same_frame()
    {
        var harness = new TweenHarness();
        var other = harness.Device.Create("other");
        var trace = new List<string>();
        Tween? chained = null;
        harness.Box.MoveXTo(1f, 0.5f).OnComplete(() =>
        {
            trace.Add("a");
            chained = harness.Box.MoveXTo(3f, 0.5f).SetEase(Ease.Linear).OnStart(() => trace.Add($"chained@{harness.Box.Position.X}"));
        });
        other.MoveXTo(1f, 0.5f).OnComplete(() => trace.Add("b"));

        harness.Run(0.5);
        // "b" comes before the chained start although the chained tween was created first, inside
        // "a"'s callback: a tween made during completions starts only after them, but still in
        // that frame. It begins at 1, where the first move ended.
        Assert.Equal(new[] { "a", "b", "chained@1" }, trace);
        harness.Run(0.25);
        // 1 + half of the 2 units left. This holds only if no time was lost between the two
        // tweens.
        Assert.Equal(2f, harness.Box.Position.X, Tolerance);
        harness.Run(0.25);
        Assert.True(chained!.IsComplete);
    }

    [Fact]
    public void A_fault_in_a_callback_is_logged_and_other_tweens_run_on()
    {
        var harness = new TweenHarness();
        // The harness turns rethrowing on so that faults fail a test; here the fault is expected
        // and has to reach the log instead.
        harness.Device.RethrowFaults = false;
        var other = harness.Device.Create("other");
        harness.Box.MoveXTo(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        // Lasts longer than the faulting tween, so it can finish only if updates go on after the
        // exception.
        other.MoveXTo(1f, 0.2f);

        harness.Run(0.3);
        Assert.Equal(1f, other.Position.X);
        Assert.True(harness.Device.Log.ContainsPart("boom"));
    }

    /// <summary>
    /// Has no behaviour of its own; it gives the tests a component to start coroutines on.
    /// </summary>
    private sealed class Host : Component { }
}
