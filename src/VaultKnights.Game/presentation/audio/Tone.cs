namespace VaultKnights.Game.Presentation.Audio;

/// <summary>
/// One synthesized note: a pitch that may glide to <see cref="EndHz"/>, a timbre, a volume, and an envelope made of
/// a short attack, an exponential decay (none when <see cref="Decay"/> is 0) and a release that ends in silence.
/// </summary>
public sealed record Tone(float Hz, float Seconds, float Volume = 0.5f, Wave Wave = Wave.Sine)
{
    /// <summary>Pitch at the end of the note; the glide is even in musical steps. 0 keeps <see cref="Hz"/>.</summary>
    public float EndHz { get; init; }

    public float Attack { get; init; } = 0.004f;

    /// <summary>Seconds in which the level falls to about a third; 0 holds it until the release.</summary>
    public float Decay { get; init; }

    public float Release { get; init; } = 0.02f;

    public float VibratoHz { get; init; }

    /// <summary>Depth of the vibrato as a fraction of the pitch.</summary>
    public float VibratoDepth { get; init; }
}
