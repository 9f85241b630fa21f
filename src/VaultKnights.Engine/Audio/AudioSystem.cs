namespace VaultKnights.Engine.Audio;

/// <summary>The device's sound output with a record of every play request (tests assert pitches and order).</summary>
public sealed class AudioSystem
{
    private readonly List<PlayedSound> _played = new();

    public AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; }

    /// <summary>Mutes everything without forgetting what plays.</summary>
    public bool Muted { get; set; }

    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Frame stamp for the record; the device sets it.</summary>
    public Func<int>? FrameSource { get; set; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        _played.Add(new PlayedSound(clip.Name, volume, pitch, loop, FrameSource?.Invoke() ?? 0));
        if (_played.Count > 5000) _played.RemoveRange(0, 1000);
        return Backend.Play(clip, Muted ? 0f : volume, pitch, loop);
    }

    public void Stop(int voice) => Backend.Stop(voice);

    public bool IsPlaying(int voice) => Backend.IsPlaying(voice);
}
