using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.Timing;

/// <summary>
/// Finds the frames of a device in which nothing would happen but clocks running and tweens moving, so that
/// the virtual clock can pass over them: no timed step goes on, no tween starts, calls back or ends, no
/// message, input or scene change arrives, and every component with an Update only follows changes made
/// elsewhere (<see cref="FollowsChangesAttribute"/>). Whatever runs counts as activity; after a frame with
/// activity the next frame always runs, so every follower sees each change in the same frame as before. In a
/// quiet frame the next event is looked up and the frames before it are passed over, one frame early for the
/// rounding of summed frame times; the tweens are brought to the last passed frame before the next frame runs.
/// </summary>
public sealed class IdleFrames
{
    private readonly Device _device;
    private int _activity;
    private bool _inFrame;
    private int _activityAtFrameStart;
    private int _activityAtFrameEnd;
    private long _wakeFrame;
    private float _scaleAtFrameEnd;

    internal IdleFrames(Device device) => _device = device;

    /// <summary>Game seconds between the moves of what only draws (cosmetic tweens, drawing components) on a device nobody draws.</summary>
    public const double DrawSeconds = 0.25;

    /// <summary>Set while a virtual clock passes this device's idle frames: nothing draws it, cosmetic tweens may move rarely.</summary>
    public bool IsDrawnRarely { get; internal set; }

    /// <summary>Frames passed over so far.</summary>
    public long Passed { get; private set; }

    /// <summary>Frames passed over since the last frame that ran.</summary>
    internal int PassedSinceStep { get; private set; }

    /// <summary>Notes that code ran or something changed that the next frame must see.</summary>
    internal void Stir() => _activity++;

    /// <summary>Notes a change made from outside the device's frame (inside it, the frame's end looks at what is there).</summary>
    internal void StirOutsideFrame()
    {
        if (!_inFrame) _activity++;
    }

    internal void FrameStarts()
    {
        _inFrame = true;
        _activityAtFrameStart = _activity;
    }

    /// <summary>Looks up, at the end of a frame, the first later frame that must run.</summary>
    internal void FrameEnds()
    {
        _inFrame = false;
        PassedSinceStep = 0;
        _activityAtFrameEnd = _activity;
        _scaleAtFrameEnd = _device.Time.TimeScale;
        var frame = _device.FrameCount;
        _wakeFrame = _activity != _activityAtFrameStart ? frame + 1 : frame + FramesToNextEvent();
    }

    /// <summary>Advances the clock over the coming frame without running it, when nothing would happen in it.</summary>
    internal bool TryPass(double realSeconds)
    {
        if (_device.FrameCount + 1 >= _wakeFrame || _activity != _activityAtFrameEnd || _device.Time.TimeScale != _scaleAtFrameEnd
            || _device.Queue.Count > 0 || _device.Scenes.HasPendingLoad || _device.Pointer.HasInput || _device.Keyboard.HasInput)
            return false;
        _device.Time.Advance(realSeconds);
        PassedSinceStep++;
        Passed++;
        return true;
    }

    private long FramesToNextEvent()
    {
        _device.Scheduler.NextWake(out var stepGame, out var stepReal, out var everyFrame);
        if (everyFrame) return 1;
        _device.Tweens.NextEvent(out var tweenGame, out var tweenReal);
        var time = _device.Time;
        var game = Frames(Earliest(stepGame, tweenGame), time.Time, VirtualClock.FrameSeconds * time.TimeScale);
        var real = Frames(Earliest(stepReal, tweenReal), time.UnscaledTime, VirtualClock.FrameSeconds);
        // One frame early: the frame of the event then runs for sure, whatever the rounding.
        return Math.Max(1, Math.Min(game, real) - 1);
    }

    private static double? Earliest(double? a, double? b) => a == null ? b : b == null ? a : Math.Min(a.Value, b.Value);

    /// <summary>Frames until a clock at <paramref name="now"/>, gaining <paramref name="perFrame"/> a frame, reaches <paramref name="at"/>.</summary>
    private static long Frames(double? at, double now, double perFrame)
    {
        if (at is not { } t) return long.MaxValue / 2;
        if (perFrame <= 0) return long.MaxValue / 2;
        var frames = Math.Ceiling((t - now) / perFrame);
        return frames < 1 ? 1 : frames > int.MaxValue ? int.MaxValue : (long)frames;
    }
}
