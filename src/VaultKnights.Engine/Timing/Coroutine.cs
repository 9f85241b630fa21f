using System.Collections;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.Timing;

/// <summary>Handle of a running timed step; yield it to wait for the step to finish.</summary>
public sealed class Coroutine : IAwaitable
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal object? Waiting;     // what the innermost iterator yielded last
    internal double WaitEnd;      // end time of a seconds wait, in the wait's own time base
    internal int YieldFrame;      // frame of the last yield: nothing resumes within the same frame
    private readonly Scheduler _scheduler;

    internal Coroutine(Scheduler scheduler, IEnumerator routine, Component? owner)
    {
        _scheduler = scheduler;
        Frames.Push(routine);
        Owner = owner;
    }

    public Component? Owner { get; }
    public bool IsRunning => !IsComplete;
    public bool IsComplete { get; internal set; }

    /// <summary>Ends the step where it stands; nothing after its current wait runs.</summary>
    public void Stop() => _scheduler.Stop(this);
}
