namespace VaultKnights.Engine.Timing;

/// <summary>
/// What a timed step can yield, besides null (next frame), a nested iterator, a <see cref="Coroutine"/>
/// or any <see cref="IAwaitable"/> such as a tween.
/// </summary>
public abstract class Wait
{
    /// <summary>Waits game seconds (scaled). The same object may be yielded again: timing is per use.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, realtime: false);

    /// <summary>Waits real seconds, ignoring the time scale.</summary>
    public static WaitSeconds Realtime(float seconds) => new(seconds, realtime: true);

    public static WaitCondition Until(Func<bool> condition) => new(condition, until: true);

    public static WaitCondition While(Func<bool> condition) => new(condition, until: false);
}

public sealed class WaitSeconds : Wait
{
    internal WaitSeconds(float seconds, bool realtime)
    {
        Duration = seconds;
        IsRealtime = realtime;
    }

    public float Duration { get; }
    public bool IsRealtime { get; }
}

public sealed class WaitCondition : Wait
{
    private readonly Func<bool> _condition;
    private readonly bool _until;

    internal WaitCondition(Func<bool> condition, bool until)
    {
        _condition = condition;
        _until = until;
    }

    internal bool Done => _condition() == _until;
}

/// <summary>Something a timed step can wait for (a tween, a request).</summary>
public interface IAwaitable
{
    bool IsComplete { get; }
}
