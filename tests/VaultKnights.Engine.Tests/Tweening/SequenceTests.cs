/*
 * Covers how a sequence lays child tweens, intervals and callbacks on one timeline and plays them
 * as a unit. Sequences are built in full before the clock moves, since they refuse changes once
 * started. Many tests collect a trace of names with frame numbers, which pins both the time and
 * the order of events. Looping, nesting, early completion and unscaled time are then checked
 * through the box's position and that trace.
 */
using System.Numerics;
using VaultKnights.Engine.Tweening;

namespace VaultKnights.Engine.Tests.Tweening;

public class SequenceTests
{
    private const float Tolerance = 1e-4f;

    [Fact]
    public void Append_join_interval_callback_and_insert_fire_in_timeline_order()
    {
        var harness = new TweenHarness();
        var other = harness.Device.Create("other");
        var trace = new List<string>();
        // The virtual clock runs 60 frames a second, so a time on the timeline maps to a frame:
        // 0.5 s is frame 30.
        void Mark(string what) => trace.Add($"{what}@{harness.Device.FrameCount}");

        // Append and AppendInterval extend the end, while Join shares the start of the tween
        // appended before it and Insert takes an absolute time. Only the appended parts add up
        // here: 0.5 + 0.25 + 0.5 = 1.25 s.
        var seq = Tweens.Sequence(harness.Device)
            .Append(harness.Box.MoveXTo(1f, 0.5f).OnComplete(() => Mark("a")))       // 0 .. 0.5
            .Join(other.MoveXTo(1f, 0.25f).OnComplete(() => Mark("joined")))     // 0 .. 0.25
            .AppendInterval(0.25f)                                               // 0.5 .. 0.75
            .AppendCallback(() => Mark("callback"))                              // 0.75
            .Append(harness.Box.MoveXTo(3f, 0.5f).OnStart(() => Mark($"b from {harness.Box.Position.X}")).OnComplete(() => Mark("b")))
            .Insert(0.1f, other.MoveYTo(1f, 0.1f).OnComplete(() => Mark("inserted")));
        seq.OnComplete(() => Mark("sequence"));

        Assert.Equal(1.25f, seq.Duration);
        Assert.True(harness.Clock.RunUntil(() => seq.IsComplete, 3));
        // The inserted move ends at 0.1 + 0.1 = 0.2 s, frame 12. At frame 45 the callback runs
        // before the next child starts, and "b from 1" shows that a child reads its start value
        // when it starts, not when it is built. The last child completes before the sequence does.
        Assert.Equal(new[] { "inserted@12", "joined@15", "a@30", "callback@45", "b from 1@45", "b@75", "sequence@75" }, trace);
        Assert.Equal(3f, harness.Box.Position.X);
    }

    [Fact]
    public void A_childs_delay_shifts_it_on_the_timeline()
    {
        var harness = new TweenHarness();
        var seq = Tweens.Sequence(harness.Device)
            .Append(harness.Box.MoveXTo(1f, 0.5f).SetDelay(0.25f))
            .AppendCallback(() => { });
        // The delay counts towards the length: 0.25 + 0.5 = 0.75 s, with the callback adding
        // nothing.
        Assert.Equal(0.75f, seq.Duration);
        harness.Run(0.25);
        Assert.Equal(0f, harness.Box.Position.X);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 1f, 3)]
    [InlineData(LoopType.Yoyo, 2, 0f, 2)]      // there and back: ends where it started
    [InlineData(LoopType.Incremental, 3, 3f, 3)]
    public void A_looping_sequence_replays_its_children_and_callbacks(LoopType type, int loops, float endX, int callbacks)
    {
        var harness = new TweenHarness();
        var calls = 0;
        var seq = Tweens.Sequence(harness.Device)
            .Append(harness.Box.LocalMoveXTo(0.5f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .Append(harness.Box.LocalMoveXTo(1f, 0.25f).SetEase(Ease.Linear));
        seq.SetLoops(loops, type);

        harness.Run(0.75); // a quarter into the second loop
        // A loop lasts 0.5 s, so 0.75 s is the middle of the second one. Yoyo is at 0.5 on its way
        // back, and Incremental adds the first loop's whole unit: 1 + 0.5.
        Assert.Equal(type switch { LoopType.Restart => 0.5f, LoopType.Yoyo => 0.5f, _ => 1.5f }, harness.Box.LocalPosition.X, Tolerance);
        Assert.True(harness.Clock.RunUntil(() => seq.IsComplete, 5));
        Assert.Equal(endX, harness.Box.LocalPosition.X, Tolerance);
        // The callback runs once per loop, including the backward pass of a yoyo.
        Assert.Equal(callbacks, calls);
    }

    [Fact]
    public void A_nested_yoyo_sequence_turns_round_once_and_its_restarting_parent_replays_it()
    {
        var harness = new TweenHarness();
        var trace = new List<string>();
        var inner = Tweens.Sequence(harness.Device)
            .Append(harness.Box.LocalMoveXTo(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => trace.Add($"turn@{harness.Device.FrameCount}"));
        inner.SetLoops(2, LoopType.Yoyo);
        var outer = Tweens.Sequence(harness.Device).AppendInterval(0.5f).Append(inner)
            .AppendCallback(() => trace.Add($"end@{harness.Device.FrameCount}"));
        // One outer loop is the 0.5 s interval plus two inner passes of 0.5 s, which gives the 1.5
        // s below.
        outer.SetLoops(2);

        Assert.Equal(1.5f, outer.Duration);
        harness.Run(1.25);
        Assert.Equal(0.5f, harness.Box.LocalPosition.X, Tolerance); // on the way back
        Assert.True(harness.Clock.RunUntil(() => outer.IsComplete, 5));
        // The inner callback sits right on the turning point and must fire once there, not once
        // for each direction: 0.5 + 0.5 = 1 s, frame 60. The second outer loop repeats both marks
        // 90 frames later.
        Assert.Equal(new[] { "turn@60", "end@90", "turn@150", "end@180" }, trace);
        Assert.Equal(0f, harness.Box.LocalPosition.X, Tolerance);
    }

    [Fact]
    public void Killing_a_sequence_with_completing_finishes_every_child_and_callback()
    {
        var harness = new TweenHarness();
        var trace = new List<string>();
        var seq = Tweens.Sequence(harness.Device)
            .Append(harness.Box.MoveXTo(1f, 1f))
            .AppendCallback(() => trace.Add("hit"))
            .Append(harness.Box.MoveYTo(2f, 1f).OnComplete(() => trace.Add("landed")));
        seq.OnComplete(() => trace.Add("done"));
        harness.Run(0.5);

        // Only a quarter of the timeline has played, so the callback and the whole second move
        // still lie ahead and must be run through in order.
        seq.Kill(complete: true);
        Assert.Equal(new Vector3(1, 2, 0), harness.Box.Position);
        Assert.Equal(new[] { "hit", "landed", "done" }, trace);
    }

    [Fact]
    public void A_sequence_rejects_a_started_tween_and_changes_after_it_started()
    {
        var harness = new TweenHarness();
        var running = harness.Box.MoveXTo(1f, 1f);
        // One step is enough to start the tween, and having started is what makes Append refuse
        // it.
        harness.Clock.Step();
        var seq = Tweens.Sequence(harness.Device);
        Assert.Throws<InvalidOperationException>(() => seq.Append(running));

        seq.AppendInterval(1f);
        harness.Clock.Step();
        // The tween passed in is new, so the exception can only come from the sequence having
        // started.
        Assert.Throws<InvalidOperationException>(() => seq.Append(harness.Box.MoveYTo(1f, 1f)));
    }

    [Fact]
    public void A_sequence_on_unscaled_time_runs_while_the_game_is_frozen()
    {
        var harness = new TweenHarness();
        harness.Device.Time.TimeScale = 0f;
        var seq = Tweens.Sequence(harness.Device).Append(harness.Box.MoveXTo(1f, 0.5f));
        // Set on the sequence alone; the child follows its parent's time and needs no setting of
        // its own.
        seq.SetUnscaled();

        harness.Run(0.5);
        Assert.True(seq.IsComplete);
        Assert.Equal(1f, harness.Box.Position.X);
    }
}
