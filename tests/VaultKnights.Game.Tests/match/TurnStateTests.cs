/*
 * Checks TurnState on its own, with no match, device or running clock. A case consists of a
 * TurnState, which holds the turn's flags, and a TurnReadings, which holds what is read when a
 * message arrives. OpponentActing gives the base case, Situation alters it by name, and the
 * Refusals table pairs each message and situation with the expected answer for the theory to
 * compare. A last test fills a state and passes the turn twice to see what is reset and what
 * stays.
 */
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;

namespace VaultKnights.Game.Tests.Match;

/// <summary>The refusal of the other device's messages read from the turn state alone, and the reset as a turn passes.</summary>
public sealed class TurnStateTests
{
    /// <summary>The master in the opponent's turn, its count running at 3 s, nothing waiting; the opponent holds its item.</summary>
    private static (TurnState Turn, TurnReadings Now) OpponentActing() => (
        new TurnState { IsMatchMaster = true, PassesTurns = true, HasBoard = true, HasBegun = true, IsPlayerTurn = false, AwaitsBanner = false },
        new TurnReadings(
            IsGameEnd: false, WaitingActions: 0, AwaitsShuffleColours: false, WaitingShuffles: 0, OpponentHasItem: true,
            TimerCounting: true, TimerSeconds: 3, CatchingUp: false, Now: 100));

    /// <summary>
    /// Builds a named case from a fresh OpponentActing, so each entry states only how it differs
    /// from the base and cases cannot affect one another. The turn is changed in place, while the
    /// readings are copied by a with expression and must be assigned back to take effect.
    /// </summary>
    private static (TurnState Turn, TurnReadings Now) Situation(string name)
    {
        var (turn, now) = OpponentActing();
        switch (name)
        {
            case "opponent acting": break;
            case "own turn": turn.IsPlayerTurn = true; break;
            case "against the computer": turn.AgainstComputer = true; break;
            case "ended": now = now with { IsGameEnd = true }; break;
            case "opponent's time-out heard": turn.TimeOutHeard = true; break;
            case "opponent without item": now = now with { OpponentHasItem = false }; break;
            case "banner showing": turn.AwaitsBanner = true; break;
            // Uses the constant itself to sit right on the limit: a time-out heard at this count
            // is accepted, so the tolerance is inclusive. The refusal text in the table spells the
            // number out as 8 and has to follow if the constant changes.
            case "count at 8 s": now = now with { TimerSeconds = TurnState.TimeOutToleranceSeconds }; break;
            case "count at 20 s": now = now with { TimerSeconds = 20 }; break;
            // The same 20 s count that is refused on its own is accepted here, because this device
            // has asked for the time and its own count is not held against the message. Catching
            // up, in the next case, has the same effect.
            case "count at 20 s, time asked": turn.TimeAsked = true; now = now with { TimerSeconds = 20 }; break;
            case "count at 20 s, catching up": now = now with { TimerSeconds = 20, CatchingUp = true }; break;
            case "count stopped": now = now with { TimerCounting = false }; break;
            // A stopped count normally means the turn is over here. When it stopped because the
            // opponent's time ran out on this device, the opponent's own time-out is still to come
            // and must be let in.
            case "count stopped, ran out here": turn.OtherCountOut = true; now = now with { TimerCounting = false }; break;
            // The base already has a board and a begun match, so both are cleared to make the
            // opening messages acceptable.
            case "guest without board": turn.IsMatchMaster = false; turn.PassesTurns = false; turn.HasBoard = false; turn.HasBegun = false; break;
            // PassesTurns stays true from the base while IsMatchMaster is false. The expected
            // refusal is the master's, which shows that passing the turns decides the answer, not
            // who opened the match. The next case is the reverse.
            case "guest passing turns since a return, both reported": turn.IsMatchMaster = false; turn.Reports = 2; break;
            case "master back as guest, reported": turn.PassesTurns = false; turn.Reports = 1; break;
            case "taking the match up": turn.TakingUp = true; break;
            case "guest reported": turn.GuestReported = true; break;
            case "both reported, change sent": turn.Reports = 2; turn.ChangeTurnSent = true; break;
            // Two reports are not enough for the device that passes the turns: ChangeTurn is
            // accepted only after it has sent the change itself, as in the case above.
            case "both reported, no change sent": turn.Reports = 2; break;
            // A guest needs only one report to accept ChangeTurn, whereas with none the base is
            // refused for not having finished the turn.
            case "guest, reported": turn.IsMatchMaster = false; turn.PassesTurns = false; turn.Reports = 1; break;
            case "action playing": turn.IsPlaying = true; break;
            // With one action playing, two waiting sets already use up what it can take, so
            // another is refused. In the next case two waiting actions with three sets waiting
            // still accept a fourth.
            case "action playing, two colour sets waiting": turn.IsPlaying = true; now = now with { WaitingShuffles = 2 }; break;
            case "two actions waiting, three sets waiting": now = now with { WaitingActions = 2, WaitingShuffles = 3 }; break;
            // Colours that are awaited are still accepted after the match has ended, unlike a
            // Skill, which is refused then.
            case "ended, colours awaited": now = now with { IsGameEnd = true, AwaitsShuffleColours = true }; break;
            case "against the computer, colours awaited": turn.AgainstComputer = true; now = now with { AwaitsShuffleColours = true }; break;
            case "time asked": turn.TimeAsked = true; break;
            // The base's Now is 100, so this answer was given at 99.5 and another question is
            // refused. The next case puts it at 99, right on the limit, where the question is
            // accepted.
            case "answered 0.5 s ago": turn.TimeAnswered = now.Now - 0.5; break;
            case "answered 1 s ago": turn.TimeAnswered = now.Now - TurnState.TimeAnswerSeconds; break;
            // A misspelt name in the table fails here instead of quietly testing the unchanged
            // base.
            default: throw new ArgumentException($"no situation \"{name}\"", nameof(name));
        }
        return (turn, now);
    }

    /// <summary>
    /// Each row holds the message, the situation's name and the expected refusal, where null means
    /// the message is accepted. Most refusals stand beside an accepted row for the same message, so
    /// a rule that refuses too much shows up as well as one that refuses too little.
    /// </summary>
    public static TheoryData<string, string, string?> Refusals => new()
    {
        // the opponent's actions
        { "SwapAction", "opponent acting", null },
        { "SwapAction", "own turn", "it is this device's turn" },
        { "SwapAction", "opponent's time-out heard", "the opponent's turn has run out" },
        { "Skill", "against the computer", "the match is played against the computer now" },
        { "Skill", "ended", "the match has ended" },
        { "Skill", "opponent's time-out heard", "the opponent's turn has run out" },
        // an action's targets still come after its turn ran out
        { "SetElem", "opponent's time-out heard", null },
        { "SetElem", "own turn", "it is this device's turn" },
        { "Item", "opponent acting", null },
        { "Item", "opponent without item", "the opponent has no item to use" },
        // the acting side's time-out, against this device's own count
        { "TimeOut", "count at 8 s", null },
        { "TimeOut", "count at 20 s", "this device's count of the turn still shows 20 s (an end is taken from 8 s on)" },
        { "TimeOut", "count at 20 s, time asked", null },
        { "TimeOut", "count at 20 s, catching up", null },
        { "TimeOut", "banner showing", "the turn's count has not begun on this device" },
        { "TimeOut", "count stopped", "the turn has already ended on this device" },
        { "TimeOut", "count stopped, ran out here", null },
        { "TimeOut", "own turn", "it is this device's turn" },
        // the opening
        { "GuestSpawn", "guest without board", null },
        { "GuestSpawn", "opponent acting", "the board is already set" },
        { "StartFade", "guest without board", null },
        { "StartFade", "opponent acting", "the match has already begun" },
        // the handshake
        { "TurnCheck", "opponent acting", null },
        { "TurnCheck", "guest reported", "the guest has already reported this turn" },
        { "ChangeTurn", "opponent acting", "this device has not finished the turn" },
        { "ChangeTurn", "both reported, no change sent", "this master has not sent a turn change" },
        { "ChangeTurn", "both reported, change sent", null },
        { "ChangeTurn", "guest, reported", null },
        // after a take-over and a return the device that kept the match passes the turns, whichever began it
        { "ChangeTurn", "guest passing turns since a return, both reported", "this master has not sent a turn change" },
        { "ChangeTurn", "master back as guest, reported", null },
        // the side handed back: only a device taking the match up takes its parts
        { "RejoinRecord", "opponent acting", "this device is not taking the match up" },
        { "RejoinRecord", "taking the match up", null },
        { "RejoinState", "opponent acting", "this device is not taking the match up" },
        { "RejoinState", "taking the match up", null },
        // a shuffle's colours
        { "SetShuffleElem", "opponent acting", "no shuffle is under way" },
        { "SetShuffleElem", "action playing", null },
        { "SetShuffleElem", "action playing, two colour sets waiting", "more shuffle colours than the actions still to play can use" },
        { "SetShuffleElem", "two actions waiting, three sets waiting", null },
        { "SetShuffleElem", "ended, colours awaited", null },
        { "SetShuffleElem", "against the computer, colours awaited", "the match is played against the computer now" },
        // the time after a pause
        { "SetTime", "opponent acting", "this device has not asked for the time" },
        { "SetTime", "time asked", null },
        { "GetTime", "answered 0.5 s ago", "the time was answered less than 1 s ago" },
        { "GetTime", "answered 1 s ago", null },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_message_is_refused_by_the_turn_state_alone(string message, string situation, string? expected)
    {
        var (turn, now) = Situation(situation);
        // The whole text is compared, so rewording a refusal in TurnState means changing its rows
        // here too.
        Assert.Equal(expected, turn.Refusal(MatchMessages.Find(message)!, now));
    }

    [Fact]
    public void Passing_the_turn_forgets_all_of_the_ended_turn_and_keeps_the_match()
    {
        // The flags and numbers start at values other than those Pass should leave, so a forgotten
        // reset shows. What must outlast the turn is set to true or to a non-zero number, so a
        // reset that reaches too far shows as well.
        var turn = new TurnState
        {
            IsMatchMaster = true,
            AgainstComputer = true,
            HasBoard = true,
            HasBegun = true,
            IsShuffling = true,
            TimeAsked = true,
            TimeAskedAt = 4,
            TimeAskedTurn = 3,
            TimeAnswered = 5,
            IsPlayerTurn = true,
            AwaitsBanner = false,
            IsPlaying = true,
            IsTimeOut = true,
            TimeOutHeard = true,
            OtherCountOut = true,
            Reports = 2,
            OwnReported = true,
            GuestReported = true,
            ChangeTurnSent = true,
            LeftLate = 1.5,
        };

        turn.Pass();

        Assert.False(turn.IsPlayerTurn);
        Assert.True(turn.AwaitsBanner);
        Assert.False(turn.IsPlaying || turn.IsTimeOut || turn.TimeOutHeard || turn.OtherCountOut);
        Assert.False(turn.OwnReported || turn.GuestReported || turn.ChangeTurnSent);
        Assert.Equal(0, turn.Reports);
        Assert.Equal(0, turn.LeftLate);
        // The match's own facts, a shuffle still flying and a question for the time outlast the turn.
        Assert.True(turn.IsMatchMaster && turn.AgainstComputer && turn.HasBoard && turn.HasBegun && turn.IsShuffling && turn.TimeAsked);
        Assert.Equal((4d, 3, 5d), (turn.TimeAskedAt, turn.TimeAskedTurn, turn.TimeAnswered));
        // Pass toggles the side instead of setting it: the first call gave the turn away, this one
        // brings it back.
        turn.Pass();
        Assert.True(turn.IsPlayerTurn);
    }
}
