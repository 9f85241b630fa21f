using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Tutorial;

/// <summary>The tutorial's opening: the roulette strips slide four times, 0.5 s each, and a stopped frame pulses.</summary>
public sealed class TutoUI_Start : InGameUI_Start
{
    public override float SlideSeconds => 0.5f;
    public override int Slides => 4;
    public override float? StopPulse => 1.3f;
}
