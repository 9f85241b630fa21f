using VaultKnights.Engine;

namespace VaultKnights.Game.Presentation;

/// <summary>Builds the game's short sound effects in code: tones that glide in pitch, with a little noise and a fading envelope.</summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>
    /// A tone gliding from <paramref name="startHz"/> to <paramref name="endHz"/> over <paramref name="seconds"/>,
    /// mixed with <paramref name="noise"/> (0 to 1) of white noise from a fixed xorshift seed, so every run sounds the same.
    /// </summary>
    public static AudioClip Glide(string name, float startHz, float endHz, float seconds, float noise = 0f, float volume = 0.5f)
    {
        var count = (int)(seconds * SampleRate);
        var samples = new float[count];
        var state = 0x9E3779B9u ^ (uint)count;
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / count;
            phase += 2 * Math.PI * (startHz + (endHz - startHz) * t) / SampleRate;
            var attack = Math.Min(1f, i / (SampleRate * 0.005f));
            var envelope = attack * (1f - t) * (1f - t);
            var tone = (float)Math.Sin(phase) * (1f - noise);
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var hiss = (state / (float)uint.MaxValue * 2f - 1f) * noise;
            samples[i] = (tone + hiss) * envelope * volume;
        }
        return new AudioClip(name, samples, SampleRate);
    }
}
