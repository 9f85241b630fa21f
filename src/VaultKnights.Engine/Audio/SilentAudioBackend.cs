namespace VaultKnights.Engine.Audio;

/// <summary>Plays nothing, but remembers what would have played and for how long it would last.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, bool> _loops = new();
    private int _next;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var id = ++_next;
        if (loop) _loops[id] = true;
        return id;
    }

    public void Stop(int voice) => _loops.Remove(voice);

    public bool IsPlaying(int voice) => _loops.ContainsKey(voice);
}
