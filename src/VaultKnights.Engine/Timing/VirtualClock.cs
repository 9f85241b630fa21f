using VaultKnights.Engine.Core;

namespace VaultKnights.Engine.Timing;

/// <summary>
/// Steps one or more devices in fixed frames of 1/60 s without sleeping: a five-minute match runs in
/// milliseconds. Each frame steps the devices in the order given.
/// </summary>
public sealed class VirtualClock
{
    public const double FrameSeconds = 1.0 / 60.0;
    private readonly Device[] _devices;

    public VirtualClock(params Device[] devices)
    {
        if (devices.Length == 0) throw new ArgumentException("At least one device is needed.", nameof(devices));
        _devices = devices;
    }

    /// <summary>Real seconds stepped so far.</summary>
    public double Elapsed => Frames * FrameSeconds;

    public long Frames { get; private set; }

    /// <summary>
    /// Passes over the frames in which a device would do nothing but let time run (<see cref="IdleFrames"/>);
    /// the frames that run are the same, and so is everything the game decides in them.
    /// </summary>
    public bool PassesIdleFrames
    {
        get => _passesIdleFrames;
        set
        {
            _passesIdleFrames = value;
            foreach (var d in _devices) d.Idle.IsDrawnRarely = value;
        }
    }

    private bool _passesIdleFrames;

    /// <summary>Runs before every frame: lets work outside the devices (a real network) catch up with the stepped time.</summary>
    public Action? BeforeFrame { get; set; }

    public void Step()
    {
        BeforeFrame?.Invoke();
        foreach (var d in _devices)
            if (!PassesIdleFrames || !d.TryPassIdleFrame(FrameSeconds)) d.Step(FrameSeconds);
        Frames++;
    }

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps for <paramref name="seconds"/> of real time (rounded to whole frames).</summary>
    public void RunFor(double seconds) => StepFrames((int)Math.Round(seconds / FrameSeconds));

    /// <summary>Steps until <paramref name="condition"/> holds (checked before every frame) or the limit passes.</summary>
    /// <returns>True when the condition held within the limit.</returns>
    public bool RunUntil(Func<bool> condition, double limitSeconds = 60)
    {
        var limit = Frames + (long)Math.Ceiling(limitSeconds / FrameSeconds);
        while (!condition())
        {
            if (Frames >= limit) return false;
            Step();
        }
        return true;
    }
}
