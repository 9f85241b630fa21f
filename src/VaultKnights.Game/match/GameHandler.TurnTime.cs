using System.Collections;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Online;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Match;

// The turn time after the app was paused: the device that comes back asks the other for its count and goes on
// from it, so both count the same turn again.
public partial class GameHandler
{
    public void GetCurrentTime()
    {
        if (IsAI || PV == null) return;
        Turn.TimeAsked = true;
        Turn.TimeAskedAt = Time.UnscaledTime;
        Turn.TimeAskedTurn = GameManager.instance.RoundCheckCnt;
        PV.Send(MatchMessages.GetTime);
    }

    public void GetTime()
    {
        if (IsAI || PV == null) return;
        Turn.TimeAnswered = Time.UnscaledTime;
        PV.Send(MatchMessages.SetTime, InGameUI_Controller.instance.Timer.CurrentTime);
    }

    /// <summary>
    /// The answer to this device's "GetTime" (only one is taken per question): it is shown at once, and the count
    /// goes on from it once the fast-forward is over, less the real time since the other device read it (half the
    /// question's round trip, and what passed here since the answer came).
    /// </summary>
    public void SetTime(int time)
    {
        Turn.TimeAsked = false;
        InGameUI_Controller.instance.Timer.SetCurrentTime(time);
        var readAt = Time.UnscaledTime - (Time.UnscaledTime - Turn.TimeAskedAt) / 2;
        StartCoroutine(TakeTime(time, readAt, Turn.TimeAskedTurn));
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
