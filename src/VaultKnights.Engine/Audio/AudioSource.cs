using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.Audio;

/// <summary>A sound player on an object: a clip with volume, pitch and loop, played and stopped on demand.</summary>
public sealed class AudioSource : Component
{
    private int _voice;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }

    public bool IsPlaying => _voice != 0 && Device.Audio.IsPlaying(_voice);

    public void Play()
    {
        if (Clip == null) return;
        Stop();
        _voice = Device.Audio.Play(Clip, Mute ? 0f : Volume, Pitch, Loop);
    }

    /// <summary>Plays a clip over whatever this source is playing, at the source's pitch.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        Device.Audio.Play(clip, Mute ? 0f : Volume * volumeScale, Pitch, false);

    public void Stop()
    {
        if (_voice == 0) return;
        Device.Audio.Stop(_voice);
        _voice = 0;
    }

    protected internal override void OnDisable() => Stop();
}
