using VaultKnights.Engine.Audio;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Audio;

namespace VaultKnights.Game.Tests.Presentation;

public class SoundBankTests
{
    private static readonly SoundBank Bank = SoundBank.Shared;
    private static readonly string[] Loops = { "Bgm0", "Bgm1" };

    public static TheoryData<string> Clips() => new(Bank.AllClips.Select(c => c.Name));

    [Fact]
    public void The_bank_holds_every_sound_kind_in_the_order_of_the_audio_sources()
    {
        // AudioTypeNames.All has to follow the enum's numeric order, while the bank's kinds are
        // sorted on both sides because only membership matters there.
        var sources = Enum.GetValues<AudioManager.AudioType>().OrderBy(t => (int)t).Select(t => t.ToString());
        Assert.Equal(sources, AudioTypeNames.All);
        Assert.Equal(AudioTypeNames.All.Order(), Bank.Kinds.Order());
    }

    [Theory]
    [InlineData("Bgm", 2)]
    [InlineData("TurnOver", 2)]
    [InlineData("WinLose", 2)]
    [InlineData("Button", 1)]
    [InlineData("Crush", 1)]
    [InlineData("Char", 1)]
    public void Kinds_that_switch_between_clips_have_each_of_them_and_name_them_by_index(string kind, int count)
    {
        var clips = Bank.Clips(kind);
        Assert.Equal(count, clips.Count);
        // Button is numbered although it has one clip, giving Button0, whereas Crush and Char use
        // the bare kind; TurnOver gives TurnOver0 and TurnOver1.
        var expected = kind is "Bgm" or "TurnOver" or "WinLose" or "Button"
            ? Enumerable.Range(0, count).Select(i => kind + i)
            : new[] { kind };
        Assert.Equal(expected, clips.Select(c => c.Name));
        Assert.Same(clips[0], Bank.Clip(kind));
    }

    [Fact]
    public void An_unknown_kind_is_refused_by_name()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => Bank.Clips("Bark"));
        Assert.Contains("Bark", error.Message);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_mono_at_44100_hz_and_never_clips(string name)
    {
        var clip = Clip(name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.04f, Loops.Contains(name) ? 30f : 3f);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f, $"{name} has a sample {s}"));
        // The loudest sample must reach half of full scale, which catches a near-silent clip, and
        // may not pass 0.95, which leaves some headroom.
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.5f, 0.95f);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_sound_starts_and_ends_in_silence_and_a_loop_runs_on_from_its_end_into_its_start_without_a_click(string name)
    {
        var s = Clip(name).Samples;
        // When a loop repeats, the last sample is followed by the first, so this is the step at
        // the seam. With a usual step of 0.01, a jump up to 0.04 passes.
        var jump = MathF.Abs(s[0] - s[^1]);
        if (Loops.Contains(name))
        {
            // At the seam the wave moves on as it does between any two samples: no step far beyond the usual one.
            var typical = MathF.Sqrt(Enumerable.Range(1, s.Length - 1).Average(i => (s[i] - s[i - 1]) * (s[i] - s[i - 1])));
            Assert.True(jump <= 4f * typical, $"{name} jumps {jump} at its seam, the usual step is {typical}");
        }
        else
        {
            // A note cut off by the end of its buffer would leave the last sample far from zero.
            Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{name} ends on {s[^1]}");
            Assert.True(MathF.Abs(s[0]) < 0.01f, $"{name} starts on {s[0]}");
        }
    }

    [Fact]
    public void Synthesis_gives_the_same_samples_every_time()
    {
        var again = SoundBank.Create();
        foreach (var clip in Bank.AllClips)
        {
            // Single throws if the second bank lacks the name or has it twice; the samples are
            // then compared for exact equality.
            var twin = again.AllClips.Single(c => c.Name == clip.Name);
            Assert.True(clip.Samples.AsSpan().SequenceEqual(twin.Samples), $"{clip.Name} differs between two runs");
        }
    }

    [Fact]
    public void The_music_loops_are_whole_bars_of_their_tempo()
    {
        // 8 bars of 4 beats at 100 and at 132 beats a minute.
        Assert.Equal(19.2f, Clip("Bgm0").Length, 2);
        // 32 beats of 60 / 132 s make about 14.55 s.
        Assert.Equal(8 * 4 * 60f / 132f, Clip("Bgm1").Length, 2);
    }

    /// <summary>
    /// Counted from A4 = 0: Bb3 is one above A3 at -12, giving -11, and C6 is an octave above C5 at
    /// 3, giving 15.
    /// </summary>
    [Theory]
    [InlineData("C4", -9)]
    [InlineData("A4", 0)]
    [InlineData("F#4", -3)]
    [InlineData("Bb3", -11)]
    [InlineData("C6", 15)]
    public void Note_names_count_semitones_from_the_tuning_a(string note, int semitones) =>
        Assert.Equal(semitones, MusicNotes.Semitones(note));

    /// <summary>
    /// The cases are a letter outside A to G, a missing octave and an unknown accidental.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("Cx4")]
    public void A_bad_note_name_is_refused(string note) => Assert.Throws<FormatException>(() => MusicNotes.Hz(note));

    private static AudioClip Clip(string name) => Bank.AllClips.Single(c => c.Name == name);
}
