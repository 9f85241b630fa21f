using System.Collections;
using VaultKnights.Engine;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Presentation;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Match;

// The turn time after the app was paused: the device that comes back asks the other for its count and goes on
// from it, so both count the same turn again.
public partial class GameHandler
{
    /// <summary>A device that resumed asks once per pause; asks closer together than this are a flood.</summary>
    public const float TimeAnswerSeconds = 1f;

    /// <summary>
    /// How many seconds this device's count of the acting side's turn may still show when that side's "TimeOut"
    /// comes. The two counts start a delivery apart and each pause for a busy board ends on its own second, so an
    /// honest end is seen here a few seconds early at most; one announced sooner ends no turn.
    /// </summary>
    public const int TimeOutToleranceSeconds = 8;

    private bool _timeAsked; // this device has sent "GetTime" and waits for the answer
    private double _timeAskedAt;
    private int _timeAskedTurn;
    private double _timeAnswered = double.NegativeInfinity;

    public void GetCurrentTime()
    {
        if (IsAI || PV == null) return;
        _timeAsked = true;
        _timeAskedAt = Time.UnscaledTime;
        _timeAskedTurn = GameManager.instance.RoundCheckCnt;
        PV.Send(CallTarget.Others, nameof(GetTime));
    }

    /// <summary>
    /// Why this device's own count of the acting side's turn says an arriving "TimeOut" cannot be that turn's end,
    /// or null when it may be: the count must be within the tolerance of running out, or have run out here. While
    /// this device catches up after a pause, or waits for the other's reading, its count is no measure.
    /// </summary>
    private string? EarlyTimeOut()
    {
        if (_timeAsked || Time.TimeScale != 1f) return null;
        if (_awaitingBanner) return "the turn's count has not begun on this device";
        var timer = InGameUI_Controller.instance.Timer;
        if (!timer.IsCounting) return _otherCountOut ? null : "the turn has already ended on this device";
        return timer.CurrentTime > TimeOutToleranceSeconds
            ? $"this device's count of the turn still shows {timer.CurrentTime} s (an end is taken from {TimeOutToleranceSeconds} s on)"
            : null;
    }

    public void GetTime()
    {
        if (IsAI || PV == null) return;
        _timeAnswered = Time.UnscaledTime;
        PV.Send(CallTarget.Others, nameof(SetTime), InGameUI_Controller.instance.Timer.CurrentTime);
    }

    /// <summary>
    /// The answer to this device's "GetTime" (only one is taken per question): it is shown at once, and the count
    /// goes on from it once the fast-forward is over, less the real time since the other device read it (half the
    /// question's round trip, and what passed here since the answer came).
    /// </summary>
    public void SetTime(int time)
    {
        _timeAsked = false;
        InGameUI_Controller.instance.Timer.SetCurrentTime(time);
        var readAt = Time.UnscaledTime - (Time.UnscaledTime - _timeAskedAt) / 2;
        StartCoroutine(TakeTime(time, readAt, _timeAskedTurn));
    }

    private IEnumerator TakeTime(int time, double readAt, int turn)
    {
        // The fast-forward runs the count at its own speed: the other device's reading replaces what it counted.
        yield return Wait.Until(() => Time.TimeScale == 1f);
        var timer = InGameUI_Controller.instance.Timer;
        // A reading of a turn that has ended since the question is no use to this one.
        if (GameManager.instance.RoundCheckCnt != turn || !timer.IsCounting) yield break;
        timer.GoOnFrom(time - (int)Math.Round(Time.UnscaledTime - readAt));
    }
}
