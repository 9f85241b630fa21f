/*
 * Disturbs a match between two simulated phones at a chosen moment and checks how it carries on.
 * The disturbance is a leave after the end, messages held back and let go together, or a pause.
 * PlayToTheEnd itself asserts that the phones stay in step, so the last two tests end with it,
 * while the first calls it before the leave.
 */
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Presentation;
using VaultKnights.Simulation;
using VaultKnights.Testing.TwoPhone;

namespace VaultKnights.Game.Tests.Lockstep;

/// <summary>What a match does when the other phone leaves, goes quiet, falls behind, or is put in the background.</summary>
public sealed class FaultTests
{
    private const string TakeOver = "The opponent left the room: the computer plays its side.";

    private static bool Ended(SimulatedPhone phone) => phone.IsMatchOver;

    [Fact]
    public void A_leave_after_the_end_of_the_match_changes_nothing()
    {
        using var duel = new Duel(seed: 3);
        duel.PlayToTheEnd();
        duel.Guest.Rooms.LeaveRoom();
        // Gives the master a second of play in which it could react to the leave.
        duel.Clock.RunFor(1);

        Assert.False(duel.Master.Device.Log.Contains(TakeOver));
        Assert.False(Duel.Handler(duel.Master).IsAI);
    }

    [Fact]
    public void Moves_that_arrive_together_wait_for_the_one_in_play_and_the_match_stays_in_step()
    {
        using var duel = new Duel(seed: 6);
        duel.UntilTurnOf(duel.Master);
        var tap = duel.Tap(duel.Guest);
        // The master plays on while the guest's messages pile up, so the second swap, let go with
        // the first, finds it still in play.
        tap.Hold = true;
        Assert.True(duel.RunUntil(() => tap.Kept.Count(m => m == "SwapAction") == 2, 30), Duel.Log(duel.Master));
        tap.Hold = false;
        duel.PlayToTheEnd();

        Assert.Contains(tap.Delivered, d => d.WhileBusy && d.Method == "SwapAction");
        Assert.Empty(Duel.Problems(duel.Guest));
    }

    [Theory]
    [InlineData(false, 6)]
    [InlineData(true, 6)]
    [InlineData(false, 12)] // caught up with 10 s at most
    public void A_phone_back_from_the_background_fast_forwards_asks_for_the_turn_time_and_stays_in_step(bool pauseMaster, double seconds)
    {
        using var duel = new Duel(seed: 2);
        var (paused, other) = pauseMaster ? (duel.Master, duel.Guest) : (duel.Guest, duel.Master);
        duel.UntilTurnOf(other);
        var wall = new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // The paused phone's wall clock follows the other phone, the only one stepped during the
        // pause; that makes the time away equal to seconds.
        paused.Device.Time.UtcNow = () => wall.AddSeconds(other.Device.Time.UnscaledTime);
        paused.Device.NotifyPause(true);
        new VirtualClock(other.Device).RunFor(seconds);
        paused.Device.NotifyPause(false);

        // 6 s away gives a time scale of 6, and 12 s gives 10: about one second of fast-forward.
        var catchUp = Math.Min(seconds, 10);
        Assert.Equal((float)catchUp, paused.Device.Time.TimeScale, 2);
        Assert.True(duel.RunUntil(() => duel.Tap(paused).Delivered.Any(d => d.Method == "SetTime"), 1));
        var sent = duel.Tap(paused).Delivered.Last(d => d.Method == "SetTime").Args[0].AsInt();
        Assert.Equal(sent, paused.Device.Get<InGameUI_Controller>()!.Timer.CurrentTime);
        Assert.True(duel.RunUntil(() => paused.Device.Time.TimeScale == 1f, 1.1));
        duel.PlayToTheEnd();
    }
}
