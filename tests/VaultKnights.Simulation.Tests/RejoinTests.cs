/*
 * Tests the way back into a match after a lost connection. Each test starts from a Drop, whose
 * constructor plays into the match, cuts one phone off and runs on until the computer holds its
 * side on the other. The test then presses the way back, directly or through BackAfter, and runs
 * the shared clock until Rejoins or Refusals shows the outcome. After a return, PlayOutInStep
 * finishes the match and checks that both phones still agree.
 */
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Records;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Records;
using VaultKnights.Services.Rooms;

namespace VaultKnights.Simulation.Tests;

/// <summary>A phone whose connection ended mid-match takes its side back: on the virtual clock, two phones of one match.</summary>
public class RejoinTests
{
    /// <summary>
    /// A match between two phones in which <see cref="Lost"/> loses its connection for good at the start of its second
    /// turn; the test says when it comes back.
    /// </summary>
    private sealed class Drop : IDisposable
    {
        public Drop(int seed = 5, double latencySeconds = 0.08)
        {
            Match = new SimulatedMatch(seed, network: new NetworkConditions(latencySeconds, latencySeconds / 2, 0, seed), record: true);
            Match.SignIn();
            Match.Matchmake();
            Lost = Match.A;
            Stays = Match.B;
            // Both outcomes are subscribed to before the connection is cut. The compared count is
            // read after Match.Return, as the mark from which PlayOutInStep measures new
            // comparisons.
            Lost.Network.Rejoin.Rejoined += () =>
            {
                Rejoins++;
                Match.Return(Lost);
                ComparedAtReturn = Match.Lockstep.Compared;
            };
            Lost.Network.Rejoin.Refused += cause => Refusals.Add(cause);
            Assert.True(Run(() => Manager(Stays).RoundCheckCnt >= 3, 120));
            // The match is told of the departure and its time before the connection goes. The 1000
            // s outage outlasts the 15 s wait below, so the session ends instead of resuming.
            Match.Depart(Lost, Lost.Device.Time.UnscaledTime);
            Lost.Rooms.LoseConnectionFor(1000);
            // the session ends after the resume window; the computer takes the side over on the other phone
            Assert.True(Run(() => Handler(Stays).IsAI && !Lost.Rooms.IsConnected, 15));
            // Taken when the session has ended, not when the connection dropped, which was about
            // 10 s earlier; BackAfter(20) thus presses about 30 s after the loss.
            LostAt = Lost.Device.Time.UnscaledTime;
        }

        public SimulatedMatch Match { get; }
        public SimulatedPhone Lost { get; }
        public SimulatedPhone Stays { get; }
        public double LostAt { get; }
        public int Rejoins { get; private set; }
        public int ComparedAtReturn { get; private set; }
        public List<string> Refusals { get; } = [];

        /// <summary>
        /// Gives false when the condition is not met within that many virtual seconds, so callers
        /// assert the result.
        /// </summary>
        public bool Run(Func<bool> until, double seconds) => Match.Clock.RunUntil(until, seconds);

        /// <summary>The player presses "Back to the match" once <paramref name="seconds"/> have passed since the session ended.</summary>
        public void BackAfter(double seconds)
        {
            // The extra second lets the condition come true before the limit ends the run.
            Assert.True(Run(() => Lost.Device.Time.UnscaledTime - LostAt >= seconds, seconds + 1));
            Press();
        }

        public void Press() => Lost.Do(Lost.Network.RejoinMatch);

        /// <summary>Both phones play the match out; every action after the return compared.</summary>
        public void PlayOutInStep()
        {
            // A refusal ends the wait too, so that a failing test shows its cause instead of
            // running out the hand-back time.
            Assert.True(Run(() => Rejoins == 1 || Refusals.Count > 0, GameHandler.HandBackWaitSeconds), string.Join(", ", Refusals));
            Assert.Empty(Refusals);
            Assert.True(Run(() => Manager(Lost).IsGameEnd && Manager(Stays).IsGameEnd, 900));
            // Both phones have ended the match, but the comparison gets up to 10 s more to become
            // level before its first difference is read.
            Assert.True(Run(() => Match.Lockstep.IsLevel, 10));
            Assert.Null(Match.Lockstep.First);
            // An empty First would also be found if nothing had been compared since the return, so
            // the count has to have grown.
            Assert.True(Match.Lockstep.Compared > ComparedAtReturn, "no action was compared after the return");
            Assert.Equal(MatchStateHash.CaptureState(Lost.Device), MatchStateHash.CaptureState(Stays.Device));
        }

        public void Dispose() => Match.Dispose();
    }

    private static GameHandler Handler(SimulatedPhone phone) => phone.Device.Get<GameHandler>()!;
    private static GameManager Manager(SimulatedPhone phone) => phone.Device.Get<GameManager>()!;

    [Fact]
    public void Back_after_30_s_the_player_takes_its_side_up_at_the_next_turn_in_step_with_the_same_turn_and_timer()
    {
        using var drop = new Drop();
        drop.BackAfter(20); // the connection came back 30 s after it was lost
        var stayer = Handler(drop.Stays);
        var handedBack = false;
        stayer.HandedBack += () => handedBack = true;
        Assert.True(drop.Run(() => drop.Rejoins == 1, GameHandler.HandBackWaitSeconds), string.Join(", ", drop.Refusals));

        Assert.True(handedBack);
        Assert.False(stayer.IsAI);
        var back = Handler(drop.Lost);
        Assert.False(back.IsAI);
        // IsPlayerTurn is seen from each phone's own side, so in one shared turn exactly one of
        // them has it.
        Assert.NotEqual(back.IsPlayerTurn, stayer.IsPlayerTurn);
        Assert.Equal(Manager(drop.Stays).RoundCheckCnt, Manager(drop.Lost).RoundCheckCnt);
        Assert.Equal(Manager(drop.Stays).CurrentRound, Manager(drop.Lost).CurrentRound);
        Assert.True(drop.Stays.Device.Get<InGameUI_Controller>()!.Info.IsOpponentBackShown);
        // after the turn's banner both count the same turn
        var (timerBack, timerStays) = (drop.Lost.Device.Get<InGameUI_Controller>()!.Timer, drop.Stays.Device.Get<InGameUI_Controller>()!.Timer);
        Assert.True(drop.Run(() => timerBack.IsCounting && timerStays.IsCounting, 10));
        Assert.InRange(timerBack.CurrentTime - timerStays.CurrentTime, -1, 1);
        drop.PlayOutInStep();
    }

    [Fact]
    public void Back_while_the_other_side_cascades_the_side_waits_for_the_turn_to_end()
    {
        using var drop = new Drop(seed: 9);
        // Waits for a moment when the phone that stayed is in the middle of its play, at least 10
        // s after the session ended. The turn is noted before the press; a higher count at the
        // return shows that the side was not handed back within that turn.
        Assert.True(drop.Run(() => drop.Lost.Device.Time.UnscaledTime - drop.LostAt >= 10 && Handler(drop.Stays).IsPlaying, 60));
        var turn = Manager(drop.Stays).RoundCheckCnt;
        drop.Press();

        Assert.True(drop.Run(() => drop.Rejoins == 1, GameHandler.HandBackWaitSeconds), string.Join(", ", drop.Refusals));
        Assert.True(Manager(drop.Stays).RoundCheckCnt > turn);
        drop.PlayOutInStep();
    }

    [Fact]
    public void Back_after_the_computer_played_two_of_its_turns_the_record_holds_them_and_both_agree()
    {
        using var drop = new Drop(seed: 5);
        var (turn, computerTurns) = (Manager(drop.Stays).RoundCheckCnt, 0);
        // Keeps state between calls, so it must be asked often enough to see each turn change.
        // Starting in the computer's turn 3, turn 4 makes the count 1, turn 5 adds nothing and
        // turn 6 makes it 2.
        bool TwoPlayed()
        {
            // a turn of the side away has ended when the phone that stayed has the turn again
            if (Manager(drop.Stays).RoundCheckCnt == turn) return false;
            turn = Manager(drop.Stays).RoundCheckCnt;
            if (Handler(drop.Stays).IsPlayerTurn) computerTurns++;
            return computerTurns == 2;
        }
        // The limit keeps the press within the time the seat is kept.
        Assert.True(drop.Run(TwoPlayed, NetworkManager.SeatKeptSeconds - 1));
        drop.Press();
        drop.PlayOutInStep();
    }

    [Fact]
    public void After_the_seat_s_time_the_way_back_is_refused_and_the_other_phone_finishes_alone()
    {
        using var drop = new Drop();
        drop.BackAfter(NetworkManager.SeatKeptSeconds + 1);

        // The clock is not run between the press and this check: a seat past its time is refused
        // at once.
        Assert.Equal([nameof(TextName.RejoinExpired)], drop.Refusals);
        Assert.False(drop.Lost.Network.CanRejoin);
        Assert.False(drop.Lost.Rooms.InRoom);
        Assert.True(drop.Run(() => Manager(drop.Stays).IsGameEnd, 900));
        Assert.True(Handler(drop.Stays).IsAI);
    }

    [Fact]
    public void With_the_other_phone_gone_the_room_is_gone_and_the_way_back_is_refused()
    {
        using var drop = new Drop();
        // The other phone leaves first, and the press still comes within the seat's time, so the
        // cause is the missing room and not expiry.
        drop.Stays.Rooms.LeaveRoom();
        drop.BackAfter(20);

        Assert.True(drop.Run(() => drop.Refusals.Count > 0, 5));
        Assert.Equal([nameof(TextName.RejoinGone)], drop.Refusals);
        Assert.False(drop.Lost.Rooms.InRoom);
        Assert.True(drop.Lost.Rooms.IsConnected); // the session it opened to come back stays for the lobby
    }

    [Fact]
    public void A_second_press_while_one_runs_is_refused_and_the_first_goes_on()
    {
        using var drop = new Drop();
        drop.BackAfter(20);
        // BackAfter has already pressed once, so this is the second press. Its refusal is cleared
        // below because PlayOutInStep accepts none.
        drop.Press();

        Assert.Equal([nameof(TextName.RejoinBusy)], drop.Refusals);
        drop.Refusals.Clear();
        drop.PlayOutInStep();
    }

    [Fact]
    public void A_connection_that_ends_again_on_the_way_back_says_the_connection_was_lost()
    {
        using var drop = new Drop();
        drop.BackAfter(20);
        // Waiting for the rebuild puts the second loss in the middle of the way back, after the
        // press has taken effect.
        Assert.True(drop.Run(() => drop.Lost.Network.Rejoin.IsRebuilding, 5));
        drop.Lost.Rooms.LoseConnectionFor(1000);

        Assert.True(drop.Run(() => drop.Refusals.Count > 0, 15));
        Assert.Equal([nameof(TextName.Disconnected)], drop.Refusals);
        Assert.Equal(0, drop.Rejoins);
    }

    [Fact]
    public void A_record_that_does_not_replay_equal_refuses_the_way_back_and_the_computer_plays_on()
    {
        using var drop = new Drop();
        // Swapped in before the press, so the way back meets a rebuilder that throws.
        drop.Lost.Device.SetService<IMatchRebuilder>(new Departing());
        drop.BackAfter(20);

        Assert.True(drop.Run(() => drop.Refusals.Count > 0, GameHandler.HandBackWaitSeconds));
        Assert.Equal([nameof(TextName.RejoinNotEqual)], drop.Refusals);
        Assert.True(drop.Lost.Device.Log.ContainsPart("the record does not replay equal: settled action 3"));
        Assert.Equal(0, drop.Rejoins);
        Assert.True(drop.Run(() => !drop.Lost.Rooms.InRoom, 1));
        Assert.False(drop.Lost.Network.CanRejoin);
        // the phone that stayed sees it go, and the computer takes the side again
        Assert.True(drop.Run(() => Handler(drop.Stays).IsAI, 2));
        Assert.True(drop.Run(() => Manager(drop.Stays).IsGameEnd, 900));
    }

    /// <summary>
    /// Fails for whatever record it is given, with the message of a replay whose hash differs, so
    /// the test needs no damaged record.
    /// </summary>
    private sealed class Departing : IMatchRebuilder
    {
        public MatchSnapshot Rebuild(MatchRecord record, int turnsBegun) =>
            throw new MatchRecordException("the record does not replay equal: settled action 3 at 12.000 s: the record has hash 1, the replay has hash 2");
    }
}
