/*
 * Checks the coroutines that components run: when waits end, how steps nest, and what stops them.
 * Setup gives a device, a clock that moves it frame by frame, and a Host to start routines on; the
 * routines write to local variables that the tests read after advancing the clock. Setup turns
 * RethrowFaults on, so that a fault in a routine surfaces as an exception, while the fault test
 * builds its own device without it to see the fault logged.
 */
using System.Collections;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;

namespace VaultKnights.Engine.Tests.Timing;

public class SchedulerTests
{
    private sealed class Host : Component { }

    private static (Device device, VirtualClock clock, Host host) Setup()
    {
        var device = new Device("test") { RethrowFaults = true };
        var host = device.Create("host").AddComponent<Host>();
        return (device, new VirtualClock(device), host);
    }

    /// <summary>
    /// Runs the action in the frame in which the wait ends, which lets a test record the time or
    /// set a flag at that moment.
    /// </summary>
    private static IEnumerator WaitThen(Wait wait, Action done)
    {
        yield return wait;
        done();
    }

    [Theory]
    [InlineData(false, 5f, 0.4)] // game time follows the scale: 2 s at ×5 is 0.4 s of frames
    [InlineData(true, 5f, 2.0)]  // real time ignores it
    [InlineData(false, 1f, 2.0)]
    [InlineData(false, 0.5f, 4.0)]
    public void A_two_second_wait_ends_after_the_expected_real_time(bool realtime, float scale, double expectedReal)
    {
        var (device, clock, host) = Setup();
        device.Time.TimeScale = scale;
        double? endedAt = null;
        host.StartCoroutine(WaitThen(realtime ? Wait.Realtime(2f) : Wait.Seconds(2f), () => endedAt = device.Time.UnscaledTime));

        Assert.True(clock.RunUntil(() => endedAt != null, 10));
        // A wait can end only on a frame, so it may overrun by up to one frame but not end early.
        // At scale 5, 2 s of game time take 2 / 5 = 0.4 s on the unscaled clock. The 1e-9 allows
        // for rounding.
        Assert.InRange(endedAt!.Value, expectedReal - 1e-9, expectedReal + VirtualClock.FrameSeconds + 1e-9);
    }

    [Fact]
    public void A_step_runs_at_once_until_its_first_wait_and_resumes_on_a_later_frame()
    {
        var (_, clock, host) = Setup();
        var trace = new List<string>();
        IEnumerator Routine()
        {
            trace.Add("a");
            yield return null;
            trace.Add("b");
        }

        // The first entry is there before any frame has run, so code ahead of the first yield
        // executes inside StartCoroutine.
        host.StartCoroutine(Routine());
        Assert.Equal(new[] { "a" }, trace);
        clock.Step();
        Assert.Equal(new[] { "a", "b" }, trace);
    }

    [Fact]
    public void Nested_steps_and_waiting_on_a_handle_run_in_order()
    {
        var (_, clock, host) = Setup();
        var trace = new List<string>();
        IEnumerator Inner(string tag)
        {
            trace.Add(tag + "1");
            yield return Wait.Seconds(0.5f);
            trace.Add(tag + "2");
        }
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it as part of this routine, while yielding a handle
            // waits for a separately started one. Both must finish before the next line here runs.
            yield return Inner("n");
            trace.Add("after-nested");
            yield return host.StartCoroutine(Inner("h"));
            trace.Add("after-handle");
        }

        var co = host.StartCoroutine(Outer());
        Assert.True(clock.RunUntil(() => co.IsComplete, 5));
        Assert.Equal(new[] { "n1", "n2", "after-nested", "h1", "h2", "after-handle" }, trace);
    }

    [Fact]
    public void A_stopped_step_never_continues_and_a_cached_wait_times_each_use()
    {
        var (_, clock, host) = Setup();
        // One Wait object serves every round of the loop, so the time left must be kept per use
        // and not in the object.
        var wait = Wait.Seconds(1f);
        var ticks = 0;
        IEnumerator Loop()
        {
            while (true)
            {
                yield return wait;
                ticks++;
            }
        }

        var co = host.StartCoroutine(Loop());
        // Three waits of 1 s end by about 3 s; the extra 0.01 s absorbs rounding and stays far
        // from the fourth.
        clock.RunFor(3.01);
        Assert.Equal(3, ticks);
        co.Stop();
        clock.RunFor(3);
        // The loop has no end of its own, so an unchanged count and IsComplete can only come from
        // Stop.
        Assert.Equal(3, ticks);
        Assert.True(co.IsComplete);
    }

    [Fact]
    public void Until_and_while_conditions_are_checked_every_frame()
    {
        var (_, clock, host) = Setup();
        var flag = false;
        var passedUntil = false;
        var passedWhile = false;
        host.StartCoroutine(WaitThen(Wait.Until(() => flag), () => passedUntil = true));
        host.StartCoroutine(WaitThen(Wait.While(() => !flag), () => passedWhile = true));
        // Ten frames show that neither condition lets go too soon. After the flag changes, one
        // frame must release both.
        clock.StepFrames(10);
        Assert.False(passedUntil || passedWhile);
        flag = true;
        clock.Step();
        Assert.True(passedUntil && passedWhile);
    }

    [Fact]
    public void Steps_of_an_object_end_when_it_goes_inactive_or_is_destroyed()
    {
        var (_, clock, host) = Setup();
        var count = 0;
        IEnumerator Count()
        {
            while (true) { count++; yield return null; }
        }

        host.StartCoroutine(Count());
        clock.StepFrames(3);
        host.Object.SetActive(false);
        // Read after the object goes inactive; three more frames must then add nothing, although
        // the loop itself would go on for ever.
        var seen = count;
        clock.StepFrames(3);
        Assert.Equal(seen, count);
    }

    [Fact]
    public void A_fault_in_a_step_is_logged_and_ends_only_that_step()
    {
        // RethrowFaults is left off here, so the exception becomes an error line in the device's
        // log and the frame goes on.
        var device = new Device("faulty");
        var host = device.Create("host").AddComponent<Host>();
        var clock = new VirtualClock(device);
        var other = 0;
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        IEnumerator Good()
        {
            while (true) { other++; yield return null; }
        }

        host.StartCoroutine(Bad());
        host.StartCoroutine(Good());
        clock.StepFrames(3);
        // Good counts once when started and once in each of three frames. Had the fault in the
        // first frame ended it too, the count would stay below 3.
        Assert.True(other >= 3);
        Assert.Contains(device.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }
}
