using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using VaultKnights.Game.Presentation;
using VaultKnights.Simulation;
using Xunit;

namespace VaultKnights.Testing.TwoPhone;

/// <summary>
/// Two phones through a room service: whole matches in step, the master's hand-over, a phone left behind, a turn
/// change that never comes. Each service runs them: the game's tests on the embedded services, the
/// server's tests through the real server.
/// </summary>
public abstract class TwoPhoneScenarios
{
    private const string TakeOver = "The opponent left the room: the computer plays its side.";

    /// <summary>The services of a new match; null plays on the embedded ones.</summary>
    protected virtual MatchServices? NewServices() => null;

    private Duel NewDuel(int seed) => new(seed, services: NewServices());

    private static bool Ended(SimulatedPhone phone) => phone.IsMatchOver;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Two_phones_play_a_whole_match_in_step_and_agree_on_the_winner(int seed)
    {
        using var duel = NewDuel(seed);
        var result = duel.PlayToTheEnd();

        Assert.True(duel.Match.Lockstep.Compared >= result.Turns, $"{duel.Match.Lockstep.Compared} actions compared in {result.Turns} turns");
        foreach (var phone in new[] { duel.Master, duel.Guest })
        {
            Assert.Empty(Duel.Problems(phone));
            Assert.False(Duel.Handler(phone).IsAI);
            // each side played its own moves and replayed the other's
            Assert.Contains(duel.Tap(phone).Delivered, d => d.Method == "SwapAction");
        }
        Assert.Contains(duel.Tap(duel.Guest).Delivered, d => d.Method == "GuestSpawn");
        Assert.Equal(result.Turns - 1, duel.Tap(duel.Guest).Delivered.Count(d => d.Method == "ChangeTurn"));
    }

    [Fact]
    public void After_the_master_hands_its_role_over_the_former_guest_moves_first_and_the_match_stays_in_step()
    {
        for (var seed = 1; seed <= 40; seed++)
        {
            using var duel = NewDuel(seed);
            // B joined A's room; it is the master only when A handed the role over
            if (duel.Master != duel.Match.B) continue;
            Assert.True(duel.Match.B.Rooms.IsMasterClient);
            duel.UntilTurnOf(duel.Master);
            Assert.False(Duel.Handler(duel.Guest).IsPlayerTurn);
            duel.PlayToTheEnd();
            return;
        }
        Assert.Fail("no seed up to 40 handed the master role over");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_phone_left_behind_mid_match_finishes_it_against_the_computer_and_decides_from_then_on(bool masterLeaves)
    {
        using var duel = NewDuel(3);
        duel.UntilTurnOf(duel.Master);
        duel.UntilTurnOf(duel.Guest);
        var (leaver, stays) = masterLeaves ? (duel.Master, duel.Guest) : (duel.Guest, duel.Master);
        leaver.Rooms.LeaveRoom();

        Assert.True(duel.RunUntil(() => stays.Device.Log.Contains(TakeOver), 1), Duel.Log(stays));
        Assert.True(Duel.Handler(stays).IsAI);
        Assert.True(stays.Device.Get<ElementsController>()!.IsMasterClient);
        // it stays in the room, where a player whose connection ended may take its kept seat back
        Assert.True(stays.Rooms.InRoom);
        Assert.True(duel.RunUntil(() => Ended(stays), 900), Duel.Log(stays));
        Assert.Empty(Duel.Problems(stays));
    }

    [Fact]
    public void Without_the_turn_change_the_notice_shows_after_one_second_and_the_computer_takes_over_after_eleven()
    {
        using var duel = NewDuel(4);
        duel.UntilTurnOf(duel.Master);
        duel.Tap(duel.Guest).Lose = "ChangeTurn";
        var reports = duel.Tap(duel.Master).Delivered;
        Assert.True(duel.RunUntil(() => reports.Any(d => d.Method == "TurnCheck"), 60));
        // the guest sent its report one frame earlier: its watch started then
        var watchStart = duel.Clock.Elapsed - 2 * VirtualClock.FrameSeconds;
        var info = duel.Guest.Device.Get<InGameUI_Controller>()!.Info;

        Assert.True(duel.RunUntil(() => info.IsConnectNoticeShown, 2));
        Assert.InRange(duel.Clock.Elapsed - watchStart, 0.95, 1.05);
        Assert.True(duel.RunUntil(() => Duel.Handler(duel.Guest).IsAI, 11));
        Assert.InRange(duel.Clock.Elapsed - watchStart, 10.95, 11.05);
        Assert.False(info.IsConnectNoticeShown);
        // the guest stays in the room; the master hears nothing of the guest's turn and its own watch gives up on it:
        // the turn's 30 s, then the 11 s watch
        Assert.True(duel.Guest.Rooms.InRoom);
        Assert.True(duel.RunUntil(() => Duel.Handler(duel.Master).IsAI, 45));
        Assert.True(duel.RunUntil(() => Ended(duel.Master) && Ended(duel.Guest), 900));
    }
}
