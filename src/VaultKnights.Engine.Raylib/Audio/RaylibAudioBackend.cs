using Raylib_cs;
using VaultKnights.Engine.Audio;
using VaultKnights.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace VaultKnights.Engine.Raylib.Audio;

/// <summary>
/// Plays clips through the sound card. Each clip is uploaded once; every play gets its own alias of it so the
/// same clip can overlap itself. Loops are replayed from <see cref="Update"/> when they run out.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _next;

    private RaylibAudioBackend() { }

    /// <summary>A backend on the default sound device, or null when there is none (as under Xvfb).</summary>
    public static RaylibAudioBackend? TryOpen(Log log)
    {
        if (SoundProbe.WhyNoSound() is { } reason)
        {
            log.Warning($"No audio device ({reason}); the game runs silent.");
            return null;
        }
        InitAudioDevice();
        if (IsAudioDeviceReady()) return new RaylibAudioBackend();
        log.Warning("No audio device; the game runs silent.");
        return null;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var id = ++_next;
        if (clip.Samples.Length == 0) return id;
        var sound = LoadSoundAlias(SoundOf(clip));
        SetSoundVolume(sound, volume);
        SetSoundPitch(sound, pitch);
        PlaySound(sound);
        _voices[id] = new Voice(sound, loop);
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        StopSound(v.Sound);
        UnloadSoundAlias(v.Sound);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || IsSoundPlaying(v.Sound));

    /// <summary>Restarts loops that ran out and frees voices that ended; the window calls it every frame.</summary>
    public void Update()
    {
        foreach (var (id, voice) in _voices)
        {
            if (IsSoundPlaying(voice.Sound)) continue;
            if (voice.Loop) PlaySound(voice.Sound);
            else _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
    }

    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var sound in _clips.Values) UnloadSound(sound);
        _clips.Clear();
        CloseAudioDevice();
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        fixed (float* samples = clip.Samples)
        {
            // raylib copies the samples into its own buffer, so the pinned array is only borrowed here.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            sound = LoadSoundFromWave(wave);
        }
        _clips[clip] = sound;
        return sound;
    }

    private readonly record struct Voice(Sound Sound, bool Loop);
}
