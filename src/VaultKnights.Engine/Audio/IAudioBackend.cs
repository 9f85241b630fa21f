namespace VaultKnights.Engine.Audio;

/// <summary>What actually makes sound; the window backend plays through the sound card, headless devices record.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip; returns a voice id for <see cref="Stop"/>.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);
}

/// <summary>One play request, as recorded for tests.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, float Pitch, bool Loop, int Frame);
