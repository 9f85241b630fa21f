using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Tutorial;

/// <summary>
/// The tutorial's timer: it reads 30 and never counts, so no turn times out; the move marks still dim, and the guide
/// can lift the timer in front of its cover.
/// </summary>
public sealed class TutoUI_Timer : InGameUI_Timer
{
    public const int ShownSeconds = 30;

    /// <summary>The timer's background with its number, lifted in front of the guide's cover and put back.</summary>
    public readonly FrontLift _timerBG = new();

    protected override void Awake()
    {
        base.Awake();
        TimerText = ShownSeconds.ToString();
    }

    public override void StartTimer() => ChangeTimerBG();

    public override void StopTimer() { }

    public override void ResetTimer()
    {
        ResetMove();
        ChangeTimerBG();
    }

    public void ShowFrontTimer(bool isFront) => _timerBG.Set(isFront);
}
