namespace VaultKnights.Engine.Timing;

/// <summary>Game time (follows <see cref="TimeScale"/>) and unscaled real time of one device.</summary>
public sealed class Clock
{
    /// <summary>Game seconds since the device started, scaled.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the device started.</summary>
    public double UnscaledTime { get; private set; }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of game time; 0 freezes every game-time wait and scaled tween.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Game time stands still while set, whatever the time scale (a paused practice match).</summary>
    public bool IsPaused { get; set; }

    public int FrameCount { get; private set; }

    /// <summary>Wall-clock "now" used for calendar dates; tests replace it.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    internal void Advance(double realSeconds)
    {
        if (realSeconds < 0) realSeconds = 0;
        FrameCount++;
        UnscaledDeltaTime = (float)realSeconds;
        var scale = IsPaused ? 0f : TimeScale;
        DeltaTime = (float)(realSeconds * scale);
        UnscaledTime += realSeconds;
        Time += realSeconds * scale;
    }
}
