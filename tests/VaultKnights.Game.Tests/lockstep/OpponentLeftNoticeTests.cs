/*
 * Runs a two-phone duel, lets one phone leave and reads the remaining phone's Info for two
 * separate signals: a notice that expires and a taken-over mark that stays. The first test covers
 * either side leaving during the match, the second a leave after the match has ended.
 */
using VaultKnights.Game.Presentation;
using VaultKnights.Simulation;
using VaultKnights.Testing.TwoPhone;

namespace VaultKnights.Game.Tests.Lockstep;

/// <summary>The player left behind is told when the computer takes the other side over, and only then.</summary>
public sealed class OpponentLeftNoticeTests
{
    private static InGameUI_Info Info(SimulatedPhone phone) => phone.Device.Get<InGameUI_Controller>()!.Info;

    public static TheoryData<bool, bool> Departures => new()
    {
        // the guest leaves / the master leaves; out of the room or a dropped connection
        { true, false },
        { false, false },
        { true, true },
        { false, true },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public void The_phone_left_shows_the_notice_for_a_while_and_its_plate_keeps_saying_so(bool guestLeaves, bool drops)
    {
        using var duel = new Duel(seed: 5);
        var leaver = guestLeaves ? duel.Guest : duel.Master;
        var stayer = duel.Other(leaver);
        duel.UntilTurnOf(duel.Master);
        Assert.False(Info(stayer).IsOtherTakenOver);

        // The takeover is not immediate: the stayer's handler gets up to 15 simulated seconds to
        // turn IsAI on, and both signals are read once it has.
        duel.Match.Leave(leaver, drops);
        Assert.True(duel.RunUntil(() => Duel.Handler(stayer).IsAI, 15), Duel.Log(stayer));
        Assert.True(Info(stayer).IsOpponentLeftShown);
        Assert.True(Info(stayer).IsOtherTakenOver);

        // Running 0.1 s past the notice's own duration puts the check just beyond its expiry,
        // while the taken-over mark must still stand.
        duel.Clock.RunFor(InGameUI_Info.OpponentLeftSeconds + 0.1);
        Assert.False(Info(stayer).IsOpponentLeftShown);
        Assert.True(Info(stayer).IsOtherTakenOver);
        duel.FinishAlone();
    }

    [Fact]
    public void A_leave_after_the_end_tells_nothing()
    {
        using var duel = new Duel(seed: 3);
        duel.PlayToTheEnd();
        duel.Guest.Rooms.LeaveRoom();
        duel.Clock.RunFor(1);
        Assert.False(Info(duel.Master).IsOpponentLeftShown);
        Assert.False(Info(duel.Master).IsOtherTakenOver);
    }
}
