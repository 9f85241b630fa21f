/*
 * Builds each music loop in two layers: four bars of chords, bass and drums, laid twice under an
 * eight-bar melody. Both public methods fill the band buffer bar by bar, tile it into a buffer of
 * twice the length, mix in the melody and hand the result to ToClip. The melody is text that
 * PlayMelody turns into timed notes, leaving the callback to choose the tone and the target
 * buffer. No state outlives a call, and each drum seed starts from a constant.
 */
using System.Globalization;
using VaultKnights.Engine.Audio;
using static VaultKnights.Game.Presentation.Audio.SoundSynth;

namespace VaultKnights.Game.Presentation.Audio;

/// <summary>
/// The two music loops: a bright, easy-going tune in C major (started first, in the lobby) and a driving one in
/// A minor (switched to for a match). Both are eight bars of melody, bass, chords and drums; every note is
/// mixed with wrap-around so the tail of the last bar rings on into the first and the loop has no seam.
/// </summary>
public static class MusicLoops
{
    /// <summary>
    /// Chords and roots need Bars / 2 entries and each melody Bars * BeatsPerBar = 32 beats; change
    /// them together, or the tune and the band no longer end at the same point.
    /// </summary>
    private const int Bars = 8;
    private const int BeatsPerBar = 4;

    public static AudioClip Calm(string name)
    {
        const float beat = 0.6f; // 100 beats a minute
        var chords = new[] { "C4 E4 G4", "C4 E4 A4", "C4 F4 A4", "B3 D4 G4" };
        var roots = new[] { "C3", "A2", "F2", "G2" };
        var melody = "E5:1 G5:1 C6:1.5 B5:0.5 | A5:1 G5:1 E5:2 | F5:1 A5:1 C6:1 A5:1 | G5:1.5 F5:0.5 E5:1 D5:1 | " +
                     "E5:1 G5:1 C6:1 E6:1 | D6:1 C6:1 A5:2 | F5:1 A5:1 G5:1 F5:1 | E5:1 D5:1 G5:2";
        var seed = 1001u;
        var band = Buffer(Bars / 2 * BeatsPerBar * beat);
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var at = bar * BeatsPerBar * beat;
            // Each chord lasts 2.7 s in a 2.4 s bar, so it fades under the slow attack of the
            // next; the fourth starts at 7.2 s and runs past the 9.6 s buffer, which is why it
            // must wrap.
            foreach (var note in chords[bar].Split(' '))
                Add(band, at, new Tone(MusicNotes.Hz(note), BeatsPerBar * beat + 0.3f, 0.07f, Wave.Triangle) { Attack = 0.3f, Release = 0.5f }, true);
            // The factors multiply the root's frequency: 1.5 is a fifth up and 2 an octave, so C3
            // gives about 131, 196, 131 and 262 Hz.
            var root = MusicNotes.Hz(roots[bar]);
            foreach (var (offset, beats, factor) in new[] { (0f, 1.5f, 1f), (1.5f, 0.5f, 1.5f), (2f, 1f, 1f), (3f, 1f, 2f) })
                Add(band, at + offset * beat, new Tone(root * factor, beats * beat * 0.9f, 0.3f, Wave.Triangle) { Decay = 0.5f, Release = 0.05f }, true);
            for (var k = 0; k < BeatsPerBar; k++)
            {
                var t = at + k * beat;
                if (k % 2 == 0) Kick(band, t, 0.35f);
                else Snare(band, t, 0.12f, ref seed);
                Hat(band, t + beat / 2f, 0.06f, ref seed);
            }
        }
        // Doubling the sample count, rather than converting seconds again, keeps the band an exact
        // divisor of the loop. The lead has its own buffer so the echo falls on the melody alone.
        var lead = new float[band.Length * 2];
        PlayMelody(lead, melody, beat, (at, hz, seconds) =>
            Add(lead, at, new Tone(hz, seconds, 0.25f, Wave.Triangle) { Decay = 0.6f, Release = 0.05f, VibratoHz = 5f, VibratoDepth = 0.004f }, true));
        var b = new float[band.Length * 2];
        Tile(band, b);
        Echo(lead, b, SampleCount(0.75f * beat), 0.32f);
        return ToClip(name, b, 0.8f);
    }

    public static AudioClip Battle(string name)
    {
        // About 0.455 s a beat, so the band lasts about 7.3 s and the whole loop 14.5 s.
        const float beat = 60f / 132f;
        var chords = new[] { "A3 C4 E4", "A3 C4 F4", "G3 C4 E4", "G3 B3 D4" };
        var roots = new[] { "A2", "F2", "C3", "G2" };
        var melody = "A4:0.5 C5:0.5 E5:0.5 A5:0.5 G5:1 E5:1 | F5:0.5 E5:0.5 D5:0.5 C5:0.5 D5:1 A4:1 | " +
                     "C5:0.5 E5:0.5 G5:0.5 C6:0.5 B5:1 G5:1 | B5:0.5 A5:0.5 G5:0.5 F5:0.5 E5:1 D5:1 | " +
                     "A5:1 E5:0.5 A5:0.5 C6:1 B5:1 | A5:1 F5:0.5 A5:0.5 C6:1 A5:1 | " +
                     "G5:1 E5:0.5 G5:0.5 C6:0.5 B5:0.5 A5:0.5 G5:0.5 | F5:0.5 G5:0.5 A5:0.5 B5:0.5 G5:2";
        var bassSteps = new[] { 1f, 1f, 2f, 1f, 1f, 1f, 2f, 1.5f };
        var arpSteps = new[] { 0, 1, 2, 1 };
        var seed = 2002u;
        var band = Buffer(Bars / 2 * BeatsPerBar * beat);
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var at = bar * BeatsPerBar * beat;
            var tones = chords[bar].Split(' ').Select(MusicNotes.Hz).ToArray();
            foreach (var hz in tones)
                Add(band, at, new Tone(hz, BeatsPerBar * beat, 0.04f, Wave.Saw) { Attack = 0.1f, Release = 0.2f }, true);
            // Sixteen quarter-beat steps run up and down the chord an octave higher; arpSteps
            // indexes up to 2, so each chord needs three notes.
            for (var s = 0; s < 16; s++)
                Add(band, at + s * beat / 4f, new Tone(tones[arpSteps[s % 4]] * 2f, beat / 4f, 0.05f, Wave.Square) { Decay = 0.05f, Release = 0.01f }, true);
            var root = MusicNotes.Hz(roots[bar]);
            for (var e = 0; e < 8; e++)
                Add(band, at + e * beat / 2f, new Tone(root * bassSteps[e], beat / 2f * 0.9f, 0.22f, Wave.Saw) { Decay = 0.12f, Release = 0.02f }, true);
            for (var k = 0; k < BeatsPerBar; k++)
            {
                var t = at + k * beat;
                Kick(band, t, 0.5f);
                if (k % 2 == 1) Snare(band, t, 0.3f, ref seed);
                Hat(band, t, 0.05f, ref seed);
                Hat(band, t + beat / 2f, 0.09f, ref seed);
            }
        }
        var b = new float[band.Length * 2];
        Tile(band, b);
        PlayMelody(b, melody, beat, (at, hz, seconds) =>
            Add(b, at, new Tone(hz, seconds, 0.16f, Wave.Square) { Decay = 0.4f, Release = 0.03f }, true));
        return ToClip(name, b, 0.8f);
    }

    /// <summary>Adds <paramref name="part"/> over and over into <paramref name="mix"/>; a loop's part repeats seamlessly.</summary>
    private static void Tile(float[] part, float[] mix)
    {
        // The join is seamless only while the mix length is a whole multiple of the part length.
        for (var i = 0; i < mix.Length; i++) mix[i] += part[i % part.Length];
    }

    /// <summary>Adds <paramref name="dry"/> and one echo of it <paramref name="delay"/> samples later, wrapping round.</summary>
    private static void Echo(float[] dry, float[] mix, int delay, float level)
    {
        // Reads only the dry buffer, so the echo never feeds itself. With a delay of 100, sample 0
        // takes the dry sample 100 before the end; the delay must not exceed the buffer length,
        // and both buffers must match in size.
        for (var i = 0; i < mix.Length; i++) mix[i] += dry[i] + level * dry[(i - delay + mix.Length) % mix.Length];
    }

    /// <summary>Plays a phrase written as "note:beats" steps ("-" rests, "|" marks bars) through <paramref name="play"/>.</summary>
    private static void PlayMelody(float[] b, string phrase, float beat, Action<float, float, float> play)
    {
        var at = 0f;
        foreach (var step in phrase.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "|") continue;
            var parts = step.Split(':');
            // Invariant parsing keeps "1.5" readable under cultures with a decimal comma. A rest
            // needs its length too, as in "-:1".
            var beats = float.Parse(parts[1], CultureInfo.InvariantCulture);
            // A note sounds for 95% of its slot while the clock moves on by all of it, leaving a
            // small gap: 1.5 beats of 0.6 s sound for 0.855 s of 0.9 s.
            if (parts[0] != "-") play(at, MusicNotes.Hz(parts[0]), beats * beat * 0.95f);
            at += beats * beat;
        }
    }

    private static void Kick(float[] b, float at, float volume) =>
        Add(b, at, new Tone(150f, 0.25f, volume) { EndHz = 45f, Decay = 0.07f }, true);

    /// <summary>
    /// The seed goes by reference so the noise can carry on from one hit to the next instead of
    /// restarting alike.
    /// </summary>
    private static void Snare(float[] b, float at, float volume, ref uint seed)
    {
        Add(b, at, new Noise(0.16f, volume) { LowHz = 6000f, HighHz = 600f, Decay = 0.05f }, ref seed, true);
        Add(b, at, new Tone(190f, 0.1f, volume * 0.5f) { EndHz = 150f, Decay = 0.04f }, true);
    }

    private static void Hat(float[] b, float at, float volume, ref uint seed) =>
        Add(b, at, new Noise(0.05f, volume) { LowHz = 14000f, HighHz = 7000f, Decay = 0.015f }, ref seed, true);
}
