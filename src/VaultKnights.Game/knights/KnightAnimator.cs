using VaultKnights.Engine;

namespace VaultKnights.Game.Knights;

/// <summary>
/// The pose machine of a knight's body: it cross-fades to the named states "Idle", "Attack", "Skill" and
/// "Jump". The renderer reads the state and how far the fade has come.
/// </summary>
public sealed class KnightAnimator : Component
{
    public const string Idle = "Idle";
    public const string Attack = "Attack";
    public const string Skill = "Skill";
    public const string Jump = "Jump";

    private double _fadeStart;

    public string State { get; private set; } = Idle;

    public string PreviousState { get; private set; } = Idle;

    public float FadeSeconds { get; private set; }

    /// <summary>0 at the start of a cross-fade, 1 once the new state has fully taken over.</summary>
    public float FadeProgress => FadeSeconds <= 0f ? 1f : (float)Math.Clamp((Time.Time - _fadeStart) / FadeSeconds, 0, 1);

    public void CrossFade(string state, float seconds)
    {
        PreviousState = State;
        State = state;
        FadeSeconds = seconds;
        _fadeStart = Time.Time;
    }
}
