/*
 * Puts simulated latency, jitter and connection drops on two seated devices and checks what
 * arrives, when and in what order. Seated prepares the pair, the tests send calls through the two
 * probes, and the harness clock moves virtual time, so minutes of play need no real waiting. A
 * drop that ends within the resume window only delays calls, while a longer one ends the session
 * and discards what was held.
 */
using VaultKnights.Engine.Timing;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Services.Rooms;
using VaultKnights.Testing;

namespace VaultKnights.Services.Tests.Rooms;

/// <summary>The embedded room service under a network: late deliveries in order, drops bridged or ending the session.</summary>
public sealed class NetworkConditionsTests
{
    /// <summary>
    /// The conditions are set only after SeatAll, so joining runs without delay. Both probes keep
    /// the same default view id, which lets each receive the other's calls; the sender is device 0,
    /// actor 1.
    /// </summary>
    private static (RoomHarness F, ViewProbe Sender, ViewProbe Receiver) Seated(NetworkConditions network)
    {
        var f = new RoomHarness();
        f.SeatAll();
        foreach (var r in f.Rooms) r.Conditions = network;
        return (f, f.Devices[0].Create("view").AddComponent(new ViewProbe()), f.Devices[1].Create("view").AddComponent(new ViewProbe()));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(50, 0)]
    [InlineData(150, 100)] // jitter near the latency: later calls may be drawn shorter, yet never overtake
    [InlineData(400, 300)]
    public void Each_call_arrives_late_by_the_latency_give_or_take_the_jitter_and_in_the_order_sent(int latencyMs, int jitterMs)
    {
        // The fixed seed makes the drawn delays the same on each run.
        var (f, sender, receiver) = Seated(new NetworkConditions(latencyMs / 1000.0, jitterMs / 1000.0, Seed: 3));
        var arrivals = new List<double>();
        var sentAt = new List<double>();
        // One call goes out per frame for the first 30 frames. The limit of 200 frames ends the
        // loop if a call is lost, and the comparison below then fails.
        for (var frame = 0; arrivals.Count < 30 && frame < 200; frame++)
        {
            if (sentAt.Count < 30)
            {
                sentAt.Add(f.Clock.Elapsed);
                sender.RPC("SetTime", CallTarget.Others, sentAt.Count - 1);
            }
            // Several calls may arrive in one frame; the loop after the step gives each of them
            // that frame's time.
            f.Clock.Step();
            while (arrivals.Count < receiver.Received.Count) arrivals.Add(f.Clock.Elapsed);
        }

        Assert.Equal(Enumerable.Range(0, 30).Select(i => $"SetTime from 1 [{i}] on device1"), receiver.Received);
        var late = arrivals.Zip(sentAt, (a, s) => a - s).ToArray();
        // Arrivals are seen only at the end of a frame, so the upper bound has one frame to spare.
        // With 150 ms ± 100 ms the range is 0.05 to 0.25 s plus a frame; 1e-6 absorbs rounding.
        Assert.All(late, l => Assert.InRange(l, (latencyMs - jitterMs) / 1000.0 - 1e-6, (latencyMs + jitterMs) / 1000.0 + VirtualClock.FrameSeconds + 1e-6));
        // Half the jitter, in seconds: with 100 ms the delays must spread over more than 0.05 s.
        if (jitterMs > 0) Assert.True(late.Max() - late.Min() > jitterMs / 2000.0); // the delays do vary
    }

    [Fact]
    public void A_short_drop_holds_both_ways_and_hands_everything_over_once_in_order_when_the_connection_is_back()
    {
        var (f, sender, receiver) = Seated(new NetworkConditions(0.05));
        f.Rooms[0].LoseConnectionFor(3);
        Assert.False(f.Rooms[0].IsConnectedAndReady);
        sender.RPC("Skill", CallTarget.Others);
        receiver.RPC("Item", CallTarget.Others);
        sender.RPC("SetTime", CallTarget.Others, 4);
        // Stops just short of the 3 s drop. The 0.3 s allowed below then cover its end and the
        // 0.05 s latency.
        f.Clock.RunFor(2.9);

        Assert.Empty(sender.Received);
        Assert.Empty(receiver.Received);
        Assert.True(f.Clock.RunUntil(() => receiver.Received.Count == 2 && sender.Received.Count == 1, 0.3));
        Assert.Equal(["Skill from 1 [] on device1", "SetTime from 1 [4] on device1"], receiver.Received);
        Assert.Equal(["Item from 2 [] on device0"], sender.Received);
        Assert.True(f.Rooms[0].IsConnectedAndReady);
        // A bridged drop is not a departure: the other device still counts two players.
        Assert.Equal(2, f.Rooms[1].CurrentRoom!.PlayerCount);
        f.Clock.RunFor(1);
        Assert.Equal(2, receiver.Received.Count);
    }

    [Fact]
    public void A_drop_past_the_resume_window_ends_the_session_the_room_sees_the_device_leave_and_nothing_held_arrives()
    {
        var (f, sender, receiver) = Seated(new NetworkConditions(0.05));
        var reasons = new List<string>();
        f.Rooms[0].Disconnected += reasons.Add;
        var left = 0;
        f.Rooms[1].PlayerLeftRoom += _ => left++;
        f.Rooms[0].LoseConnectionFor(30);
        sender.RPC("Skill", CallTarget.Others);
        receiver.RPC("Item", CallTarget.Others);

        // Up to a tenth of a second before the window closes the session must still stand; the
        // report has to follow within the next half second.
        f.Clock.RunFor(NetworkConditions.ResumeWindowSeconds - 0.1);
        Assert.Empty(reasons);
        Assert.True(f.Clock.RunUntil(() => reasons.Count == 1, 0.5));

        Assert.Equal([InProcessRoomService.ConnectionLostReason], reasons);
        Assert.Equal(1, left);
        Assert.False(f.Rooms[0].IsConnected);
        Assert.Empty(sender.Received);
        Assert.Empty(receiver.Received);
        // The drop counts as long as the window, not the 30 s asked for, because it ends with the
        // session. Rounding to one decimal hides the length of a frame.
        Assert.Equal((1, NetworkConditions.ResumeWindowSeconds), (f.Rooms[0].Drops.Count, Math.Round(f.Rooms[0].Drops.LongestSeconds, 1)));
    }

    [Fact]
    public void Random_drops_come_at_about_the_rate_asked_and_each_lasts_a_while_within_its_bounds()
    {
        var (f, _, _) = Seated(new NetworkConditions(DropsPerSecond: 0.05, Seed: 9));
        f.Clock.RunFor(600);

        var (count, longest) = f.Rooms[0].Drops;
        Assert.InRange(count, 15, 40); // some 600 × 0.05 = 30, less the time spent down
        // The extra 0.1 s allows for a drop whose end is noticed only on the next frame.
        Assert.InRange(longest, NetworkConditions.MinDropSeconds, NetworkConditions.MaxDropSeconds + 0.1);
        // Random drops are bridged, so the session outlasts all ten minutes.
        Assert.True(f.Rooms[0].IsConnected);
    }
}
