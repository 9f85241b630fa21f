namespace VaultKnights.Game.Presentation.Audio;

/// <summary>
/// A burst of filtered white noise: a low-pass whose corner may sweep from <see cref="LowHz"/> to
/// <see cref="EndLowHz"/> (swooshes) and an optional high-pass (hiss, cymbals), with the same envelope as a tone.
/// </summary>
public sealed record Noise(float Seconds, float Volume = 0.3f)
{
    public float LowHz { get; init; } = 8000f;

    /// <summary>Corner of the low-pass at the end of the burst; 0 keeps <see cref="LowHz"/>.</summary>
    public float EndLowHz { get; init; }

    /// <summary>Corner of the high-pass; 0 lets the lows through.</summary>
    public float HighHz { get; init; }

    public float Attack { get; init; } = 0.002f;
    public float Decay { get; init; }
    public float Release { get; init; } = 0.02f;
}
