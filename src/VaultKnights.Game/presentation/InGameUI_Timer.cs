using System.Collections;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Presentation;

/// <summary>
/// The turn count: 30 seconds per turn, paused while the board is busy, reporting the time-out to the
/// turn cycle; also the two move marks and the hurry notice. Holds what it shows; the widgets draw it.
/// </summary>
public class InGameUI_Timer : Component
{
    /// <summary>Seconds a turn starts with; the first number shown is one less.</summary>
    public const int TurnSeconds = 31;

    public const int HurryAt = 10;
    public const int NormalFontSize = 100;
    public const int HurryFontSize = 120;

    private static readonly WaitSeconds OneSecond = Wait.Seconds(1f);
    private int _limitTimeValue = 30;
    private Coroutine? _timeCo;
    private readonly bool[] _moveUsed = new bool[2];

    /// <summary>The number last shown.</summary>
    public int CurrentTime { get; private set; }

    /// <summary>The count runs; false pauses it (the board is busy).</summary>
    public bool IsTimerPlaying { get; set; } = true;

    public bool IsCounting => _timeCo is { IsRunning: true };

    /// <summary>What both timer texts show.</summary>
    public string TimerText { get; protected set; } = "";

    public int TimerFontSize { get; private set; } = NormalFontSize;

    /// <summary>The second timer text turns red after the hurry notice.</summary>
    public bool IsHurryColour { get; private set; }

    /// <summary>Background picture: 0 on the local player's turn, 1 on the opponent's.</summary>
    public int TimerBGIndex { get; private set; }

    public bool IsTimeNotiShown { get; private set; }

    /// <summary>True for a move mark (0 or 1) that is dimmed because the move has been used.</summary>
    public bool IsMoveUsed(int move) => _moveUsed[move];

    public virtual void StartTimer()
    {
        StopTimer();
        ChangeTimerBG();
        _timeCo = StartCoroutine(CountLoop());
    }

    public virtual void StopTimer()
    {
        StopCoroutine(_timeCo);
        _timeCo = null;
    }

    public virtual void ResetTimer()
    {
        StopTimer();
        ResetMove();
        StartTimer();
    }

    public void ChangeTimerBG() => TimerBGIndex = GameHandler.instance.IsPlayerTurn ? 0 : 1;

    public void ResetMove() => Array.Clear(_moveUsed);

    /// <summary>Dims the mark of the move just made: 0 the first, 1 the second; other values change nothing.</summary>
    public void OffMove(int turnCnt)
    {
        if (turnCnt is 0 or 1) _moveUsed[turnCnt] = true;
    }

    /// <summary>Shows another device's time; the count itself goes on from its own value.</summary>
    public void SetCurrentTime(int time)
    {
        CurrentTime = time;
        TimerText = time.ToString();
    }

    /// <summary>The running count goes on from <paramref name="seconds"/> left (another device's count after a pause).</summary>
    public void GoOnFrom(int seconds)
    {
        if (!IsCounting) return;
        _limitTimeValue = Math.Clamp(seconds, 0, TurnSeconds - 1);
        SetCurrentTime(_limitTimeValue);
    }

    public void TimeNoti()
    {
        AudioManager.instance.OnTimer();
        IsTimeNotiShown = true;
        StartCoroutine(TimeNotiSteps());
    }

    private IEnumerator TimeNotiSteps()
    {
        // slides in (0.5 s), shakes, and 1.5 s after arriving slides out again (0.5 s)
        yield return Wait.Seconds(2.5f);
        IsTimeNotiShown = false;
        TimerFontSize = HurryFontSize;
        IsHurryColour = true;
    }

    private IEnumerator CountLoop()
    {
        _limitTimeValue = TurnSeconds;
        TimerFontSize = NormalFontSize;
        IsHurryColour = false;
        GameManager.instance.StartRopeTimer(TurnSeconds);
        while (true)
        {
            if (_limitTimeValue <= 0)
            {
                _timeCo = null;
                GameHandler.instance.TimeOut();
                yield break;
            }
            if (IsTimerPlaying)
            {
                _limitTimeValue = Math.Max(_limitTimeValue - 1, 0);
                TimerText = _limitTimeValue.ToString();
                if (_limitTimeValue == HurryAt) TimeNoti();
                CurrentTime = _limitTimeValue;
            }
            else
            {
                GameManager.instance.StopRopeTimer();
                yield return Wait.Until(() => IsTimerPlaying);
                GameManager.instance.StartRopeTimer(_limitTimeValue);
            }
            yield return OneSecond;
        }
    }
}
