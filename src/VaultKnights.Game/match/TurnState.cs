using VaultKnights.Game.Online;

namespace VaultKnights.Game.Match;

/// <summary>
/// Where this device's match stands: its opening, whose turn it is and how far that turn has gone (its banner,
/// the action playing, its count), the handshake that passes it on, and what this device waits for from the
/// other. Held in one place so that a turn's own facts are reset together as the turn passes (<see cref="Pass"/>)
/// and the refusal of the other device's messages (<see cref="Refusal"/>) is a function of this state alone,
/// with the few readings it takes from the board, the timer and the clock.
/// </summary>
public sealed class TurnState
{
    /// <summary>The master passes the turn once both devices have reported it finished.</summary>
    public const int ReportsToPass = 2;

    /// <summary>
    /// How many seconds this device's count of the acting side's turn may still show when that side's "TimeOut"
    /// comes. The two counts start a delivery apart and each pause for a busy board ends on its own second, so an
    /// honest end is seen here a few seconds early at most; one announced sooner ends no turn.
    /// </summary>
    public const int TimeOutToleranceSeconds = 8;

    /// <summary>A device that resumed asks for the time once per pause; asks closer together than this are a flood.</summary>
    public const float TimeAnswerSeconds = 1f;

    // ---- the match ---------------------------------------------------------------------------

    /// <summary>This device was the room's master when the match began: its side moved first.</summary>
    public bool IsMatchMaster { get; set; }

    /// <summary>The match is played against the computer: the room held one player, or the opponent left.</summary>
    public bool AgainstComputer { get; set; }

    /// <summary>
    /// This device passes the turns: it completes the handshake as the room's master. That is the match's master,
    /// until its side was taken over and handed back, which leaves the role with the device that kept the match.
    /// </summary>
    public bool PassesTurns { get; set; }

    /// <summary>This device takes a running match up again and waits for the other device's record of it.</summary>
    public bool TakingUp { get; set; }

    /// <summary>The first board stands on this device.</summary>
    public bool HasBoard { get; set; }

    /// <summary>The match's set-up has run on this device (the opening has begun).</summary>
    public bool HasBegun { get; set; }

    // ---- the turn: reset by Pass -------------------------------------------------------------

    /// <summary>The local player acts now.</summary>
    public bool IsPlayerTurn { get; set; }

    /// <summary>The turn's banner has not yet left here: the acting side does not have the board yet.</summary>
    public bool AwaitsBanner { get; set; } = true;

    /// <summary>An action (swap, skill or item) is being processed.</summary>
    public bool IsPlaying { get; set; }

    /// <summary>The count of this turn ran out: the turn ends once the action playing has settled.</summary>
    public bool IsTimeOut { get; set; }

    /// <summary>The acting opponent said its turn ran out.</summary>
    public bool TimeOutHeard { get; set; }

    /// <summary>This device's count of the opponent's turn ran out.</summary>
    public bool OtherCountOut { get; set; }

    /// <summary>Reports that a device has finished the turn (the master passes it at <see cref="ReportsToPass"/>).</summary>
    public int Reports { get; set; }

    /// <summary>This device has reported its own end of the turn.</summary>
    public bool OwnReported { get; set; }

    /// <summary>On the master: the guest's report of this turn has come.</summary>
    public bool GuestReported { get; set; }

    /// <summary>On the master: the turn change it sent to both, which it waits to receive itself.</summary>
    public bool ChangeTurnSent { get; set; }

    /// <summary>Seconds this turn's messages, sent while the connection was away, waited for it to come back.</summary>
    public double LeftLate { get; set; }

    // ---- not of one turn ---------------------------------------------------------------------

    /// <summary>A shuffle step runs: from the fly-in until the blocks have flown back (it may outlast a turn).</summary>
    public bool IsShuffling { get; set; }

    /// <summary>This device has sent "GetTime" and waits for the answer.</summary>
    public bool TimeAsked { get; set; }

    /// <summary>When (unscaled) this device asked for the time, and in which turn (the round count then).</summary>
    public double TimeAskedAt { get; set; }

    public int TimeAskedTurn { get; set; }

    /// <summary>When (unscaled) this device last answered the other's "GetTime".</summary>
    public double TimeAnswered { get; set; } = double.NegativeInfinity;

    /// <summary>An action is being processed or a shuffle is under way.</summary>
    public bool IsBoardBusy => IsPlaying || IsShuffling;

    /// <summary>The turn passes to the other side: everything of the ended turn is forgotten here, at once.</summary>
    public void Pass()
    {
        IsPlayerTurn = !IsPlayerTurn;
        AwaitsBanner = true;
        IsPlaying = false;
        IsTimeOut = false;
        TimeOutHeard = false;
        OtherCountOut = false;
        Reports = 0;
        OwnReported = false;
        GuestReported = false;
        ChangeTurnSent = false;
        LeftLate = 0;
    }

    /// <summary>
    /// Why the match in this state must not take <paramref name="message"/> from the other device, or null when it
    /// may. Against the computer nothing is taken; a message the match waits for right now is taken even after the
    /// end; otherwise nothing after the end, and each message's own rule decides.
    /// </summary>
    public string? Refusal(MatchMessage message, TurnReadings now)
    {
        if (AgainstComputer) return "the match is played against the computer now";
        if (message.Awaited?.Invoke(this, now) == true) return null;
        if (now.IsGameEnd) return "the match has ended";
        return message.When(this, now);
    }

    /// <summary>An action of the acting opponent: refused in this device's own turn.</summary>
    public string? OpponentActs() => IsPlayerTurn ? "it is this device's turn" : null;

    /// <summary>A new action of the acting opponent: refused in this device's turn, and once the opponent's turn ran out.</summary>
    public string? OpponentMoves() =>
        OpponentActs() ?? (TimeOutHeard ? "the opponent's turn has run out" : null);

    /// <summary>
    /// Why this device's own count of the acting side's turn says an arriving "TimeOut" cannot be that turn's end,
    /// or null when it may be: the count must be within the tolerance of running out, or have run out here. While
    /// this device catches up after a pause, or waits for the other's reading, its count is no measure.
    /// </summary>
    public string? EarlyTimeOut(TurnReadings now)
    {
        if (TimeAsked || now.CatchingUp) return null;
        if (AwaitsBanner) return "the turn's count has not begun on this device";
        if (!now.TimerCounting) return OtherCountOut ? null : "the turn has already ended on this device";
        return now.TimerSeconds > TimeOutToleranceSeconds
            ? $"this device's count of the turn still shows {now.TimerSeconds} s (an end is taken from {TimeOutToleranceSeconds} s on)"
            : null;
    }
}
