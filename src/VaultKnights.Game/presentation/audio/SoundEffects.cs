/*
 * Renders short mono effects in code: a recipe allocates a silent buffer, mixes tones and noise
 * into it at times given in seconds, and passes it to ToClip, which scales it and wraps it as a
 * clip. Since ToClip brings the loudest sample to the given peak, volumes within a recipe only set
 * the balance of its layers, and ToClip has to come last. Add drops what runs past the buffer's
 * end, so a layer's start plus length must fit the length given to Buffer. Noise seeds are local
 * constants, so a recipe repeats its samples exactly; a seed of 0 would stay 0 in the xorshift.
 */
using VaultKnights.Engine.Audio;
using static VaultKnights.Game.Presentation.Audio.SoundSynth;

namespace VaultKnights.Game.Presentation.Audio;

/// <summary>
/// The recipes of the game's short sounds: clicks and ticks, swooshes, block pops, metal clangs, chimes and
/// the win and loss fanfares. Each recipe mixes a few tones and noise bursts and names its clip.
/// </summary>
public static class SoundEffects
{
    public static AudioClip ButtonClick(string name)
    {
        var b = Buffer(0.07f);
        // Decay is a time constant: after 0.02 s the level is at about 37%, and after the full
        // 0.06 s near 5%, so the click dies away before its short release matters.
        Add(b, 0f, new Tone(1320f, 0.06f, 0.6f, Wave.Triangle) { EndHz = 990f, Decay = 0.02f });
        var seed = 11u;
        // LowHz is the corner of the low-pass and HighHz that of the high-pass, so this burst
        // keeps roughly the band from 2000 to 6000 Hz. Setting LowHz below HighHz would leave very
        // little sound.
        Add(b, 0f, new Noise(0.012f, 0.25f) { LowHz = 6000f, HighHz = 2000f }, ref seed);
        return ToClip(name, b, 0.7f);
    }

    /// <summary>The turn banner: a rising swoosh as it arrives, a falling one as it leaves.</summary>
    public static AudioClip TurnSwoosh(string name, bool arriving)
    {
        var b = Buffer(0.5f);
        // Different seeds give the two directions different noise, so one is not just the other
        // with a new filter sweep.
        var seed = arriving ? 21u : 22u;
        // The sweep moves the low-pass corner: opening from 400 to 5000 Hz brightens the arrival,
        // closing to 300 Hz dulls the exit. Arriving, the attack of 0.2 s and release of 0.25 s
        // nearly fill the 0.48 s, so the sound swells and fades with hardly any steady part.
        Add(b, 0f, new Noise(0.48f, 0.6f)
        {
            LowHz = arriving ? 400f : 5000f,
            EndLowHz = arriving ? 5000f : 300f,
            Attack = arriving ? 0.2f : 0.03f,
            Release = arriving ? 0.25f : 0.3f,
        }, ref seed);
        Add(b, 0f, new Tone(arriving ? 330f : 660f, 0.45f, 0.25f) { EndHz = arriving ? 660f : 300f, Attack = 0.12f, Release = 0.2f });
        return ToClip(name, b, 0.75f);
    }

    public static AudioClip ElemMove(string name)
    {
        var b = Buffer(0.3f);
        var seed = 31u;
        // The burst is exactly as long as the buffer. It still ends without a click, because the
        // envelope's release reaches zero on the last sample.
        Add(b, 0f, new Noise(0.3f, 0.5f) { LowHz = 900f, EndLowHz = 250f, Attack = 0.03f, Decay = 0.12f }, ref seed);
        Add(b, 0f, new Tone(110f, 0.25f, 0.5f) { EndHz = 70f, Attack = 0.01f, Decay = 0.1f });
        return ToClip(name, b, 0.7f);
    }

    public static AudioClip GetItem(string name)
    {
        var b = Buffer(0.62f);
        // Notes start at 0, 0.07, 0.14 and 0.21 s and last 0.3 s, so the run ends at 0.51 s,
        // inside the 0.62 s buffer.
        Arpeggio(b, 0f, new[] { "C6", "E6", "G6", "C7" }, 0.07f, 0.3f, 0.35f);
        return ToClip(name, b, 0.7f);
    }

    public static AudioClip UseItem(string name)
    {
        var b = Buffer(0.7f);
        // The pitch climbs two octaves in even musical steps while the vibrato sways it by 2%
        // either way, 18 times a second.
        Add(b, 0f, new Tone(400f, 0.55f, 0.35f, Wave.Saw) { EndHz = 1600f, Attack = 0.02f, Decay = 0.3f, VibratoHz = 18f, VibratoDepth = 0.02f });
        var seed = 51u;
        Add(b, 0f, new Noise(0.5f, 0.25f) { LowHz = 2000f, EndLowHz = 9000f, HighHz = 1500f, Decay = 0.2f }, ref seed);
        // The chime enters while the sweep is still sounding and ends at 0.65 s, just before the
        // buffer does.
        Add(b, 0.35f, new Tone(MusicNotes.Hz("C7"), 0.3f, 0.3f) { Decay = 0.1f });
        return ToClip(name, b, 0.75f);
    }

    /// <summary>A block breaking: a pop that falls in pitch, a crunch and a glassy click (the source raises its pitch per break).</summary>
    public static AudioClip Crush(string name)
    {
        var b = Buffer(0.2f);
        Add(b, 0f, new Tone(520f, 0.16f, 0.55f, Wave.Triangle) { EndHz = 180f, Decay = 0.05f });
        var seed = 61u;
        Add(b, 0f, new Noise(0.12f, 0.5f) { LowHz = 5000f, EndLowHz = 1200f, Decay = 0.04f }, ref seed);
        // Starts an octave above the 520 Hz pop but decays faster, so it colours only the onset.
        Add(b, 0f, new Tone(1040f, 0.06f, 0.2f) { EndHz = 700f, Decay = 0.02f });
        return ToClip(name, b, 0.8f);
    }

    /// <summary>A short voiced "hup" of a knight.</summary>
    public static AudioClip Voice(string name)
    {
        var b = Buffer(0.25f);
        Add(b, 0f, new Tone(300f, 0.2f, 0.5f, Wave.Saw) { EndHz = 480f, Attack = 0.01f, Decay = 0.08f, VibratoHz = 6f, VibratoDepth = 0.03f });
        // Starts at three times the saw's pitch but rises less steeply (to 1300 Hz, not 1440), so
        // the two layers drift apart instead of fusing into one tone.
        Add(b, 0f, new Tone(900f, 0.2f, 0.15f) { EndHz = 1300f, Decay = 0.06f });
        return ToClip(name, b, 0.6f);
    }

    /// <summary>A weapon swung through the air.</summary>
    public static AudioClip Swing(string name)
    {
        var b = Buffer(0.35f);
        var seed = 81u;
        // Attack and release cover 0.25 of the 0.32 s, which makes the level rise and pass; the
        // high-pass at 300 Hz leaves the low end to the tone below.
        Add(b, 0f, new Noise(0.32f, 0.6f) { LowHz = 600f, EndLowHz = 4000f, HighHz = 300f, Attack = 0.1f, Release = 0.15f }, ref seed);
        Add(b, 0f, new Tone(180f, 0.3f, 0.2f) { EndHz = 90f, Attack = 0.08f });
        return ToClip(name, b, 0.7f);
    }

    /// <summary>A heavy blow on the steel vault: a thump under ringing, slightly out-of-tune partials.</summary>
    public static AudioClip HitSafe(string name)
    {
        var b = Buffer(0.7f);
        Add(b, 0f, new Tone(120f, 0.35f, 0.9f) { EndHz = 45f, Decay = 0.12f });
        // The four partials stand at about 1, 2.5, 4 and 6 times 523 Hz, and the higher ones are
        // quieter and decay sooner, so the ring darkens as it fades. With the thump, the volumes
        // add up to 1.53; that is no problem here, since ToClip scales the mix to a peak of 0.9.
        Add(b, 0f, new Tone(523f, 0.6f, 0.25f) { Decay = 0.2f });
        Add(b, 0f, new Tone(1307f, 0.5f, 0.18f) { Decay = 0.14f });
        Add(b, 0f, new Tone(2117f, 0.4f, 0.12f) { Decay = 0.08f });
        Add(b, 0f, new Tone(3150f, 0.3f, 0.08f) { Decay = 0.05f });
        var seed = 91u;
        Add(b, 0f, new Noise(0.15f, 0.6f) { LowHz = 7000f, EndLowHz = 1500f, Decay = 0.04f }, ref seed);
        return ToClip(name, b, 0.9f);
    }

    public static AudioClip HealSafe(string name)
    {
        var b = Buffer(0.8f);
        Arpeggio(b, 0f, new[] { "C5", "G5", "C6", "E6" }, 0.08f, 0.5f, 0.3f, Wave.Sine);
        var seed = 101u;
        // A faint band from 6000 to 12000 Hz that swells in under the notes; at volume 0.06 it
        // stays well below their 0.3.
        Add(b, 0f, new Noise(0.6f, 0.06f) { LowHz = 12000f, HighHz = 6000f, Attack = 0.2f, Release = 0.3f }, ref seed);
        return ToClip(name, b, 0.7f);
    }

    /// <summary>A skill firing: a charge that climbs, then a bright impact.</summary>
    public static AudioClip Skill(string name)
    {
        var b = Buffer(1f);
        Add(b, 0f, new Tone(150f, 0.7f, 0.45f, Wave.Saw) { EndHz = 900f, Attack = 0.1f, VibratoHz = 10f, VibratoDepth = 0.015f });
        // Both charge tones rise sixfold over the same 0.7 s, so they stay an octave apart all the
        // way. Changing one glide or length alone would break that.
        Add(b, 0f, new Tone(300f, 0.7f, 0.15f, Wave.Square) { EndHz = 1800f, Attack = 0.1f });
        // The impact starts at 0.7 s, just as the charge ends, and its 0.3 s run to the very end
        // of the 1 s buffer. Lengthening the charge means moving both impact layers and growing
        // the buffer.
        Add(b, 0.7f, new Tone(880f, 0.3f, 0.4f, Wave.Triangle) { Decay = 0.1f });
        var seed = 111u;
        Add(b, 0.7f, new Noise(0.3f, 0.4f) { LowHz = 6000f, EndLowHz = 800f, Decay = 0.1f }, ref seed);
        return ToClip(name, b, 0.8f);
    }

    public static AudioClip Swap(string name)
    {
        var b = Buffer(0.13f);
        // The upward glide of nearly an octave is what sets this apart from the falling click and
        // pop.
        Add(b, 0f, new Tone(520f, 0.12f, 0.5f) { EndHz = 980f, Decay = 0.06f });
        var seed = 121u;
        Add(b, 0f, new Noise(0.08f, 0.2f) { LowHz = 3000f, EndLowHz = 7000f, HighHz = 1000f }, ref seed);
        return ToClip(name, b, 0.7f);
    }

    /// <summary>The opening: a snare roll that swells into a brass stab with a crash.</summary>
    public static AudioClip Intro(string name)
    {
        var b = Buffer(1.8f);
        var seed = 131u;
        // Sixteen bursts 0.06 s apart grow in volume from 0.15 to 0.55. The last starts at 0.9 s
        // and ends at 0.95 s, leaving a brief gap before the stab at 1 s. The shared seed advances
        // from burst to burst, so the strokes differ.
        for (var i = 0; i < 16; i++)
            Add(b, i * 0.06f, new Noise(0.05f, 0.15f + 0.4f * i / 15f) { LowHz = 7000f, HighHz = 400f, Decay = 0.02f }, ref seed);
        foreach (var note in new[] { "C5", "E5", "G5", "C6" })
            Add(b, 1f, new Tone(MusicNotes.Hz(note), 0.75f, 0.25f, Wave.Saw) { Attack = 0.02f, Decay = 0.4f, Release = 0.1f });
        Add(b, 1f, new Tone(110f, 0.3f, 0.8f) { EndHz = 40f, Decay = 0.1f });
        Add(b, 1f, new Noise(0.8f, 0.3f) { HighHz = 5000f, LowHz = 14000f, Decay = 0.3f }, ref seed);
        return ToClip(name, b, 0.85f);
    }

    /// <summary>The win fanfare: a rising call of brass ending on a long held chord.</summary>
    public static AudioClip WinFanfare(string name)
    {
        var b = Buffer(2.4f);
        // Start times and lengths are in seconds. Only the final G5 is longer than the 0.5 s at
        // which Brass adds vibrato; it ends at 2.3 s, within the 2.4 s buffer.
        var call = new (string Note, float At, float Seconds)[]
        {
            ("G4", 0f, 0.13f), ("C5", 0.15f, 0.13f), ("E5", 0.3f, 0.13f), ("G5", 0.45f, 0.38f), ("E5", 0.85f, 0.13f), ("G5", 1f, 1.3f),
        };
        foreach (var (note, at, seconds) in call) Brass(b, at, MusicNotes.Hz(note), seconds, 0.35f);
        foreach (var note in new[] { "C4", "E4", "G4", "C5" })
            Add(b, 1f, new Tone(MusicNotes.Hz(note), 1.35f, 0.12f, Wave.Triangle) { Attack = 0.05f, Release = 0.4f });
        Add(b, 1f, new Tone(MusicNotes.Hz("C3"), 1.3f, 0.35f, Wave.Triangle) { Release = 0.4f });
        var seed = 141u;
        // Low thumps fall together with the first note, the first G5 and the final chord; move
        // them along with the call if its timing changes.
        foreach (var at in new[] { 0f, 0.45f, 1f }) Add(b, at, new Tone(110f, 0.25f, 0.6f) { EndHz = 40f, Decay = 0.08f });
        Add(b, 1f, new Noise(1.2f, 0.25f) { HighHz = 5000f, LowHz = 14000f, Decay = 0.4f }, ref seed);
        return ToClip(name, b, 0.85f);
    }

    /// <summary>The loss: a drooping four-note "wah" whose last note wobbles away.</summary>
    public static AudioClip LoseTune(string name)
    {
        var b = Buffer(2f);
        // Four notes falling by semitones, 0.38 s apart and 0.36 s long, which leaves a 0.02 s gap
        // between them. The last runs from 1.14 s to exactly the buffer's end at 2 s.
        var notes = new[] { ("G4", 0f, 0.36f), ("F#4", 0.38f, 0.36f), ("F4", 0.76f, 0.36f), ("E4", 1.14f, 0.86f) };
        for (var i = 0; i < notes.Length; i++)
        {
            var (note, at, seconds) = notes[i];
            var hz = MusicNotes.Hz(note);
            var last = i == notes.Length - 1;
            // Each note sags a little (to 98.5% of its pitch), while the last drops by about a
            // semitone (to 94%), with vibrato and a longer release.
            var tone = new Tone(hz, seconds, 0.35f, Wave.Saw)
            {
                EndHz = hz * (last ? 0.94f : 0.985f),
                Attack = 0.04f,
                Release = last ? 0.4f : 0.08f,
                VibratoHz = last ? 5f : 0f,
                VibratoDepth = last ? 0.02f : 0f,
            };
            Add(b, at, tone);
            // Doubles the note an octave lower, keeping its envelope and vibrato. EndHz has to be
            // halved along with Hz, or the copy would glide up towards the upper note.
            Add(b, at, tone with { Hz = hz / 2f, EndHz = tone.EndHz / 2f, Volume = 0.2f, Wave = Wave.Triangle });
        }
        return ToClip(name, b, 0.8f);
    }

    public static AudioClip ElemSelect(string name)
    {
        var b = Buffer(0.06f);
        // The default release of 0.02 s would take up 40% of this 0.05 s tone, so it is cut to
        // 0.01 s.
        Add(b, 0f, new Tone(1568f, 0.05f, 0.5f) { Decay = 0.015f, Release = 0.01f });
        Add(b, 0f, new Tone(3136f, 0.03f, 0.15f) { Decay = 0.01f, Release = 0.01f });
        return ToClip(name, b, 0.6f);
    }

    public static AudioClip PowerUp(string name)
    {
        var b = Buffer(1.1f);
        Add(b, 0f, new Tone(300f, 0.6f, 0.3f, Wave.Square) { EndHz = 1200f, Attack = 0.05f, Release = 0.1f });
        // Enters at 0.55 s, during the sweep's release from 0.5 to 0.6 s, so the two overlap
        // without a gap. Its last note ends at 1.05 s of 1.1.
        Arpeggio(b, 0.55f, new[] { "C6", "E6", "G6", "C7" }, 0.05f, 0.35f, 0.3f);
        var seed = 161u;
        Add(b, 0.55f, new Noise(0.4f, 0.08f) { LowHz = 14000f, HighHz = 7000f, Decay = 0.15f }, ref seed);
        return ToClip(name, b, 0.75f);
    }

    /// <summary>A reward landing: a two-note coin.</summary>
    public static AudioClip Coin(string name)
    {
        var b = Buffer(0.4f);
        // The release of 0.01 s matches the overlap with the second note, which starts at 0.07 s,
        // so one fades out as the other comes in.
        Add(b, 0f, new Tone(MusicNotes.Hz("B5"), 0.08f, 0.45f, Wave.Square) { Decay = 0.05f, Release = 0.01f });
        Add(b, 0.07f, new Tone(MusicNotes.Hz("E6"), 0.32f, 0.45f, Wave.Square) { Decay = 0.12f });
        return ToClip(name, b, 0.6f);
    }

    /// <summary>The barriers going down: a glassy shatter with falling shimmer.</summary>
    public static AudioClip Shatter(string name)
    {
        var b = Buffer(0.9f);
        var seed = 181u;
        Add(b, 0f, new Noise(0.6f, 0.6f) { LowHz = 12000f, EndLowHz = 2500f, HighHz = 2500f, Decay = 0.15f }, ref seed);
        // Pairs of pitch and start time. The pitches jump up and down at slightly uneven
        // intervals, so the pings scatter rather than form a tune.
        var tinkles = new[] { (2637f, 0.02f), (3136f, 0.07f), (3520f, 0.12f), (2793f, 0.18f), (4186f, 0.25f), (3322f, 0.31f) };
        foreach (var (hz, at) in tinkles) Add(b, at, new Tone(hz, 0.25f, 0.15f) { Decay = 0.06f });
        Add(b, 0f, new Tone(1200f, 0.7f, 0.25f, Wave.Triangle) { EndHz = 200f, Decay = 0.3f });
        return ToClip(name, b, 0.8f);
    }

    /// <summary>The hurry notice: two alarm beeps.</summary>
    public static AudioClip Alarm(string name)
    {
        var b = Buffer(0.4f);
        Add(b, 0f, new Tone(1760f, 0.09f, 0.45f, Wave.Square) { Decay = 0.04f, Release = 0.01f });
        // Starts 0.09 s after the first beep ends, a pause as long as a beep, and sounds a fourth
        // lower.
        Add(b, 0.18f, new Tone(1320f, 0.09f, 0.45f, Wave.Square) { Decay = 0.04f, Release = 0.01f });
        return ToClip(name, b, 0.65f);
    }

    /// <summary>
    /// Plays the notes gap seconds apart, each ringing for seconds, so they overlap when gap is the
    /// shorter. The run ends at at + (notes.Length - 1) * gap + seconds, which the caller's buffer
    /// must hold; an empty array adds nothing.
    /// </summary>
    private static void Arpeggio(float[] b, float at, string[] notes, float gap, float seconds, float volume, Wave wave = Wave.Triangle)
    {
        for (var i = 0; i < notes.Length; i++)
        {
            var hz = MusicNotes.Hz(notes[i]);
            Add(b, at + i * gap, new Tone(hz, seconds, volume, wave) { Decay = seconds * 0.4f });
            // A quiet sine an octave up, whatever the main wave is; it is shorter and decays twice
            // as fast, so it brightens only the start of the note.
            Add(b, at + i * gap, new Tone(hz * 2f, seconds * 0.6f, volume * 0.25f) { Decay = seconds * 0.2f });
        }
    }

    // A brass-like note: a saw and a square an octave apart, swelling in and singing with a late vibrato.
    private static void Brass(float[] b, float at, float hz, float seconds, float volume)
    {
        // Depth 0 switches vibrato off whatever VibratoHz says, so short notes stay steady and
        // only those over half a second waver, by 0.8%.
        var vibrato = seconds > 0.5f ? 0.008f : 0f;
        Add(b, at, new Tone(hz, seconds, volume, Wave.Saw) { Attack = 0.03f, Release = 0.08f, VibratoHz = 5.5f, VibratoDepth = vibrato });
        Add(b, at, new Tone(hz / 2f, seconds, volume * 0.4f, Wave.Square) { Attack = 0.03f, Release = 0.08f });
    }
}
