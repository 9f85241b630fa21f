using System.Runtime.CompilerServices;
using VaultKnights.Engine.Audio;

namespace VaultKnights.Game.Presentation.Audio;

/// <summary>
/// The synthesizer every game sound is made with: tones and noise bursts mixed into mono sample buffers at
/// 44.1 kHz. Oscillators read one sine table (band-limited shapes are sums of a few of its harmonics) and the
/// envelopes step by multiplication, so a whole bank renders in milliseconds. Notes placed with wrap-around
/// continue at the buffer's start, which makes music loops seamless. Noise comes from a seeded xorshift, so the
/// same recipe always gives the same samples.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    private const int TableBits = 12;
    private const int TableShift = 32 - TableBits;
    private const float PhaseUnit = 4294967296f;
    private const int ControlBlock = 16;
    private static readonly float[] Table = Enumerable.Range(0, 1 << TableBits)
        .Select(i => MathF.Sin(i * MathF.Tau / (1 << TableBits))).ToArray();

    public static int SampleCount(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>An empty buffer <paramref name="seconds"/> long.</summary>
    public static float[] Buffer(float seconds) => new float[SampleCount(seconds)];

    /// <summary>Mixes a tone into <paramref name="buffer"/> from <paramref name="at"/> seconds on.</summary>
    public static void Add(float[] buffer, float at, Tone tone, bool wrap = false)
    {
        // One copy of the sample loop per timbre, so the oscillator is inlined rather than chosen per sample.
        switch (tone.Wave)
        {
            case Wave.Sine: Mix<SineWave>(buffer, at, tone, wrap); break;
            case Wave.Triangle: Mix<TriangleWave>(buffer, at, tone, wrap); break;
            case Wave.Square: Mix<SquareWave>(buffer, at, tone, wrap); break;
            default: Mix<SawWave>(buffer, at, tone, wrap); break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Mix<TWave>(float[] buffer, float at, Tone tone, bool wrap) where TWave : struct, IWaveShape
    {
        var count = SampleCount(tone.Seconds);
        var endHz = tone.EndHz > 0f ? tone.EndHz : tone.Hz;
        // Phases are 32-bit fractions of a turn: they wrap by themselves, and harmonic k is just k times the phase.
        var step = tone.Hz / SampleRate * PhaseUnit;
        var glide = MathF.Pow(endHz / tone.Hz, 1f / Math.Max(count, 1));
        var lfoStep = (uint)(long)(tone.VibratoHz / SampleRate * PhaseUnit);
        var vibrato = tone.VibratoDepth;
        var envelope = new Envelope(tone.Attack, tone.Decay, tone.Release, count);
        var volume = tone.Volume;
        uint phase = 0, lfo = 0;
        var index = SampleCount(at);
        if (index >= buffer.Length)
        {
            if (!wrap || buffer.Length == 0) return;
            index %= buffer.Length;
        }
        var blockGlide = MathF.Pow(glide, ControlBlock);
        uint phaseStep = 0;
        for (var i = 0; i < count; i++)
        {
            // Pitch (glide and vibrato) changes at control rate, every few samples, which the ear cannot tell apart.
            if ((i & (ControlBlock - 1)) == 0)
            {
                phaseStep = (uint)(long)(step * (1f + vibrato * Table[lfo >> TableShift]));
                lfo += lfoStep * ControlBlock;
                step *= blockGlide;
            }
            phase += phaseStep;
            buffer[index] += TWave.At(phase) * envelope.Next() * volume;
            if (++index == buffer.Length)
            {
                if (!wrap) break;
                index = 0;
            }
        }
    }

    /// <summary>Mixes a noise burst into <paramref name="buffer"/>; <paramref name="seed"/> advances with every sample drawn.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(float[] buffer, float at, Noise noise, ref uint seed, bool wrap = false)
    {
        var count = SampleCount(noise.Seconds);
        var envelope = new Envelope(noise.Attack, noise.Decay, noise.Release, count);
        var endLow = noise.EndLowHz > 0f ? noise.EndLowHz : noise.LowHz;
        var highCoefficient = noise.HighHz > 0f ? Coefficient(noise.HighHz) : 0f;
        float low1 = 0f, low2 = 0f, high = 0f, lowCoefficient = 0f;
        var index = SampleCount(at);
        if (index >= buffer.Length)
        {
            if (!wrap || buffer.Length == 0) return;
            index %= buffer.Length;
        }
        for (var i = 0; i < count; i++)
        {
            // The sweep moves evenly in pitch; its filter coefficient is refreshed every 16 samples.
            if ((i & 15) == 0) lowCoefficient = Coefficient(noise.LowHz * MathF.Pow(endLow / noise.LowHz, i / (float)count));
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            var white = seed / (float)uint.MaxValue * 2f - 1f;
            low1 += lowCoefficient * (white - low1);
            low2 += lowCoefficient * (low1 - low2);
            var sample = low2;
            if (highCoefficient > 0f)
            {
                high += highCoefficient * (sample - high);
                sample -= high;
            }
            buffer[index] += sample * envelope.Next() * noise.Volume;
            if (++index == buffer.Length)
            {
                if (!wrap) break;
                index = 0;
            }
        }
    }

    /// <summary>The finished clip: the buffer scaled so its loudest sample reaches <paramref name="peak"/>.</summary>
    public static AudioClip ToClip(string name, float[] buffer, float peak = 0.9f)
    {
        var loudest = 0f;
        foreach (var s in buffer) loudest = MathF.Max(loudest, MathF.Abs(s));
        if (loudest > 0f)
        {
            var gain = peak / loudest;
            for (var i = 0; i < buffer.Length; i++) buffer[i] *= gain;
        }
        return new AudioClip(name, buffer, SampleRate);
    }

    /// <summary>Frequency of a note <paramref name="semitones"/> above (or below) the A at 440 Hz.</summary>
    public static float Note(int semitones) => 440f * MathF.Pow(2f, semitones / 12f);

    private static float Sine(uint phase) => Table[phase >> TableShift];

    private interface IWaveShape
    {
        static abstract float At(uint p);
    }

    private struct SineWave : IWaveShape
    {
        public static float At(uint p) => Sine(p);
    }

    private struct TriangleWave : IWaveShape
    {
        public static float At(uint p) => 0.81f * (Sine(p) - Sine(3 * p) / 9f + Sine(5 * p) / 25f);
    }

    private struct SquareWave : IWaveShape
    {
        public static float At(uint p) => 0.75f * (Sine(p) + Sine(3 * p) / 3f + Sine(5 * p) / 5f + Sine(7 * p) / 7f);
    }

    private struct SawWave : IWaveShape
    {
        public static float At(uint p) => 0.55f * (Sine(p) + Sine(2 * p) / 2f + Sine(3 * p) / 3f + Sine(4 * p) / 4f + Sine(5 * p) / 5f);
    }

    // One-pole filter coefficient for a corner frequency.
    private static float Coefficient(float hz) => 1f - MathF.Exp(-MathF.Tau * MathF.Min(hz, SampleRate * 0.45f) / SampleRate);

    /// <summary>Attack ramp, exponential decay and a release ramp into silence at the last sample.</summary>
    private struct Envelope
    {
        private readonly int _attack;
        private readonly int _releaseStart;
        private readonly int _release;
        private readonly float _decayFactor;
        private float _decayLevel;
        private int _i;

        public Envelope(float attack, float decay, float release, int count)
        {
            _attack = Math.Max(1, SampleCount(attack));
            _release = Math.Clamp(SampleCount(release), 1, Math.Max(1, count));
            _releaseStart = count - _release;
            _decayFactor = decay > 0f ? MathF.Exp(-1f / (decay * SampleRate)) : 1f;
            _decayLevel = 1f;
            _i = 0;
        }

        public float Next()
        {
            var level = _i < _attack ? _i / (float)_attack : _decayLevel;
            if (_i >= _attack) _decayLevel *= _decayFactor;
            if (_i >= _releaseStart) level *= MathF.Max(0f, 1f - (_i - _releaseStart + 1) / (float)_release);
            _i++;
            return level;
        }
    }
}
