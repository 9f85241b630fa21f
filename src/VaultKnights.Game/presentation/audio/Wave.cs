namespace VaultKnights.Game.Presentation.Audio;

/// <summary>The timbre of a synthesized tone: a pure sine or a soft, band-limited version of the classic shapes.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
}
