namespace VaultKnights.Engine.Raylib.Audio;

/// <summary>
/// Looks for a sound device before the audio library does: without one (a machine under Xvfb, a server) the sound
/// drivers print dozens of errors of their own while they search, so a missing device is told in one line instead.
/// </summary>
internal static class SoundProbe
{
    /// <summary>Null when a sound device may be there, else why there is none.</summary>
    public static string? WhyNoSound()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return null;
        // A sound server (PulseAudio, PipeWire) may reach a device this process cannot see directly.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return null;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return null;
        return "no sound card and no sound server";
    }
}
