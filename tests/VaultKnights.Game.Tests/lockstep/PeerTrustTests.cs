/*
 * Injects match messages by hand from one phone of a duel at a moment when the receiver's state
 * rules them out, then looks for the drop line in the receiver's log. The tests first bring the
 * duel to a known turn, send with Send, and move the clock so that the message arrives. Where the
 * match can still go on, it is played to the end to show that the drop left both sides in step.
 * The two turn-change tests instead stall the match by losing TurnCheck, and check that the turn
 * has not moved.
 */
using VaultKnights.Game.Presentation;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Services.Rooms;
using VaultKnights.Testing.TwoPhone;

namespace VaultKnights.Game.Tests.Lockstep;

/// <summary>
/// Messages sound in form that the other device's own state does not allow: each is dropped with a line and
/// the match goes on in step.
/// </summary>
public sealed class PeerTrustTests
{
    [Fact]
    public void A_skill_whose_knight_is_not_ready_on_the_receiver_is_dropped_when_it_would_fire()
    {
        using var duel = new Duel(seed: 5);
        duel.UntilTurnOf(duel.Master);
        // The precondition of the case: the master's knight is OtherKnight on the guest, and were
        // it ready there, the skill would be legitimate and nothing would be dropped.
        Assert.False(duel.Guest.Device.Get<VaultKnights.Game.Knights.KnightsManager>()!.OtherKnight!.isReady);

        duel.Send(duel.Master, "Skill", CallTarget.Others);

        Assert.True(duel.RunUntil(() => duel.Guest.Device.Log.Contains("Dropped \"Skill\": the opponent's knight is not ready"), 1), Duel.Log(duel.Guest));
        duel.PlayToTheEnd();
        Assert.Empty(Duel.Problems(duel.Guest));
    }

    [Fact]
    public void A_flood_of_time_questions_is_answered_once_and_an_answer_nobody_asked_for_is_dropped()
    {
        using var duel = new Duel(seed: 5);
        duel.UntilTurnOf(duel.Master);
        var guest = duel.Guest.Rooms.LocalPlayer!.Value.ActorNumber;

        // All five questions go out before the clock moves, so they fall inside one answering
        // window: the first is answered and the other 5 - 1 = 4 are dropped.
        for (var i = 0; i < 5; i++) duel.Send(duel.Guest, "GetTime", CallTarget.Others);
        duel.Clock.StepFrames(3);

        // The tap notes a message before passing it to the game, so the one answer counts as
        // delivered even though the guest then drops it, having sent its questions by hand rather
        // than asked through its own game.
        Assert.Single(duel.Tap(duel.Guest).Delivered, d => d.Method == "SetTime");
        Assert.Equal(4, duel.Master.Device.Log.Texts.Count(t => t == $"Dropped \"GetTime\" from {guest}: the time was answered less than 1 s ago"));
        Assert.Contains($"Dropped \"SetTime\" from {duel.Master.Rooms.LocalPlayer!.Value.ActorNumber}: this device has not asked for the time",
            duel.Guest.Device.Log.Texts);
        duel.PlayToTheEnd();
    }

    /// <summary>
    /// The cases lie on both sides of the 1 s window: after 0.5 s or 0.95 s the second question is
    /// dropped, after 1.2 s it gets its own answer.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1)]
    [InlineData(0.95, 1)]
    [InlineData(1.2, 2)]
    public void A_second_time_question_inside_the_answering_window_is_dropped_and_one_after_it_answered(double after, int answers)
    {
        using var duel = new Duel(seed: 5);
        duel.UntilTurnOf(duel.Master);
        var guest = duel.Guest.Rooms.LocalPlayer!.Value.ActorNumber;

        duel.Send(duel.Guest, "GetTime", CallTarget.Others);
        duel.Clock.RunFor(after);
        duel.Send(duel.Guest, "GetTime", CallTarget.Others);
        duel.Clock.StepFrames(3);

        Assert.Equal(answers, duel.Tap(duel.Guest).Delivered.Count(d => d.Method == "SetTime"));
        // Two questions are sent and each is either answered or dropped, so one answer means 2 - 1
        // = 1 drop line, and two answers mean none.
        Assert.Equal(2 - answers, duel.Master.Device.Log.Texts.Count(t => t == $"Dropped \"GetTime\" from {guest}: the time was answered less than 1 s ago"));
    }

    [Fact]
    public void A_turn_change_reaching_the_master_that_it_did_not_send_is_dropped_while_it_holds_one_report()
    {
        using var duel = new Duel(seed: 5);
        // The tap discards TurnCheck messages on their way into the master, so the guest's report
        // is missing and the master cannot complete the turn change. The connection notice awaited
        // below shows that it is stuck in that state.
        duel.Tap(duel.Master).Lose = "TurnCheck";
        duel.UntilTurnOf(duel.Master);
        var info = duel.Master.Device.Get<InGameUI_Controller>()!.Info;
        Assert.True(duel.RunUntil(() => info.IsConnectNoticeShown, 60), Duel.Log(duel.Master));

        // Aimed at the master client, the message comes back to the master from itself. The sender
        // is therefore the right one, and what must reject it is that the master has not sent a
        // turn change.
        duel.Send(duel.Master, "ChangeTurn", CallTarget.MasterClient);
        duel.Clock.StepFrames(2);

        Assert.Contains($"Dropped \"ChangeTurn\" from {duel.Master.Rooms.LocalPlayer!.Value.ActorNumber}: this master has not sent a turn change",
            duel.Master.Device.Log.Texts);
        Assert.True(duel.Master.Handler!.IsPlayerTurn);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    public void An_end_of_turn_said_while_the_receivers_own_count_shows_much_of_the_turn_left_is_dropped(int delayMs)
    {
        // Dividing by 1000.0 keeps the fraction: 150 ms becomes 0.15 s, where integer division
        // would give 0 and make both cases the same.
        using var duel = new Duel(seed: 5, network: new NetworkConditions(LatencySeconds: delayMs / 1000.0, Seed: 5));
        duel.UntilTurnOf(duel.Guest);
        var guest = duel.Guest.Rooms.LocalPlayer!.Value.ActorNumber;

        duel.Send(duel.Guest, "TimeOut", CallTarget.Others);

        // The log line goes on with the remaining count, which varies with the delay, so just its
        // fixed beginning is compared.
        var dropped = $"Dropped \"TimeOut\" from {guest}: this device's count of the turn still shows ";
        Assert.True(duel.RunUntil(() => duel.Master.Device.Log.Texts.Any(t => t.StartsWith(dropped, StringComparison.Ordinal)), 2), Duel.Log(duel.Master));
        Assert.False(Duel.Handler(duel.Master).IsTimeOut);
        duel.PlayToTheEnd();
    }

    [Fact]
    public void An_end_of_turn_said_after_the_turn_ended_by_its_moves_is_dropped()
    {
        using var duel = new Duel(seed: 5);
        duel.UntilTurnOf(duel.Guest);
        var timer = duel.Master.Device.Get<InGameUI_Controller>()!.Timer;
        // The count must be seen running first; otherwise the next wait, for a count that is not
        // running, could succeed before the guest's turn had begun.
        Assert.True(duel.RunUntil(() => timer.IsCounting, 5));
        Assert.True(duel.RunUntil(() => !timer.IsCounting, 40)); // the guest's moves ended its turn on the master
        Assert.False(Duel.Handler(duel.Master).IsPlayerTurn);
        var guest = duel.Guest.Rooms.LocalPlayer!.Value.ActorNumber;

        duel.Send(duel.Guest, "TimeOut", CallTarget.Others);
        duel.Clock.StepFrames(2);

        Assert.Contains($"Dropped \"TimeOut\" from {guest}: the turn has already ended on this device", duel.Master.Device.Log.Texts);
        duel.PlayToTheEnd();
    }

    [Fact]
    public void A_turn_change_from_the_guest_is_dropped_even_after_the_rooms_master_role_moved_to_it()
    {
        using var duel = new Duel(seed: 5);
        duel.Tap(duel.Master).Lose = "TurnCheck";
        duel.UntilTurnOf(duel.Master);
        var info = duel.Master.Device.Get<InGameUI_Controller>()!.Info;
        Assert.True(duel.RunUntil(() => info.IsConnectNoticeShown, 60), Duel.Log(duel.Master));
        // The room's master role moves to the guest while the match master holds only its own report.
        duel.Master.Do(() => duel.Master.Rooms.SetMasterClient(duel.Guest.Rooms.LocalPlayer!.Value));
        // Each phone has its own view of the room, so the test waits until both agree that the
        // role has moved before it sends.
        Assert.True(duel.RunUntil(() => duel.Guest.Rooms.IsMasterClient && !duel.Master.Rooms.IsMasterClient, 1));

        // The guest is now the room's master, yet the match still treats the phone that started as
        // master as the only valid sender of a turn change, so the drop reason here is the sender
        // and not the missing report.
        duel.Send(duel.Guest, "ChangeTurn", CallTarget.All);
        duel.Clock.StepFrames(2);

        Assert.Contains($"Dropped \"ChangeTurn\" from {duel.Guest.Rooms.LocalPlayer!.Value.ActorNumber}: not sent by the master",
            duel.Master.Device.Log.Texts);
        Assert.True(duel.Master.Handler!.IsPlayerTurn);
    }
}
