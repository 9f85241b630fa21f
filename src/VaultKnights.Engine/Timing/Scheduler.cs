using System.Collections;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;

namespace VaultKnights.Engine.Timing;

/// <summary>
/// Runs a device's timed steps (iterators). A step runs at once until its first wait; afterwards the
/// scheduler resumes it on the first frame where its wait is over, in the order the steps were started.
/// </summary>
public sealed class Scheduler
{
    private const double Epsilon = 1e-6;
    private readonly Device _device;
    private readonly List<Coroutine> _running = new();
    private Coroutine[] _tickBuffer = new Coroutine[16];

    internal Scheduler(Device device) => _device = device;

    public int Count => _running.Count;

    public Coroutine Start(IEnumerator routine, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(this, routine, owner);
        _running.Add(co);
        _device.Idle.Stir();
        using (_device.Enter()) Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsComplete) return;
        _device.Idle.Stir();
        co.IsComplete = true;
        co.Frames.Clear();
        _running.Remove(co);
    }

    public void StopAll(Component owner)
    {
        // Runs for every component that goes inactive: no allocation. Stopping runs no code of the step.
        for (var i = _running.Count - 1; i >= 0; i--)
            if (_running[i].Owner == owner) Stop(_running[i]);
    }

    internal void Tick()
    {
        // The steps running at the start of the tick, in start order; those started meanwhile wait a frame.
        var count = _running.Count;
        if (_tickBuffer.Length < count) _tickBuffer = new Coroutine[Math.Max(count, _tickBuffer.Length * 2)];
        _running.CopyTo(_tickBuffer);
        for (var i = 0; i < count; i++)
        {
            var co = _tickBuffer[i];
            if (co.IsComplete || co.YieldFrame == _device.FrameCount || !IsWaitOver(co)) continue;
            _device.Idle.Stir();
            Advance(co);
        }
        Array.Clear(_tickBuffer, 0, count);
    }

    /// <summary>
    /// The earliest game and real time at which a waiting step may go on; null for a time when none waits on
    /// that clock. <paramref name="everyFrame"/> is true when some step must be looked at in the next frame
    /// (it waits a frame, or for something that can end without the device running any code).
    /// </summary>
    internal void NextWake(out double? gameTime, out double? realTime, out bool everyFrame)
    {
        gameTime = realTime = null;
        everyFrame = false;
        foreach (var co in _running)
        {
            switch (co.Waiting)
            {
                case WaitSeconds w when w.IsRealtime:
                    realTime = Math.Min(realTime ?? double.MaxValue, co.WaitEnd);
                    break;
                case WaitSeconds:
                    gameTime = Math.Min(gameTime ?? double.MaxValue, co.WaitEnd);
                    break;
                // A condition reads the game's state, which changes only when code runs; a tween or another
                // step ends inside a frame that runs.
                case WaitCondition or Tween or Coroutine:
                    break;
                default:
                    everyFrame = true;
                    return;
            }
        }
    }

    private bool IsWaitOver(Coroutine co) => co.Waiting switch
    {
        null => true,
        WaitSeconds w => (w.IsRealtime ? _device.Time.UnscaledTime : _device.Time.Time) >= co.WaitEnd - Epsilon,
        WaitCondition c => c.Done,
        IAwaitable a => a.IsComplete,
        _ => true,
    };

    /// <summary>Moves the step on until it yields a wait that is not over yet, or ends.</summary>
    private void Advance(Coroutine co)
    {
        while (!co.IsComplete)
        {
            var top = co.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _device.Log.Error($"Timed step failed{(co.Owner != null ? $" in {co.Owner.GetType().Name}" : "")}: {e}");
                Stop(co);
                if (_device.RethrowFaults) throw;
                return;
            }
            if (co.IsComplete) return; // stopped from inside
            if (!moved)
            {
                co.Frames.Pop();
                if (co.Frames.Count == 0)
                {
                    co.IsComplete = true;
                    _running.Remove(co);
                    return;
                }
                continue; // the outer iterator resumes in the same frame
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                co.Frames.Push(nested);
                continue;
            }
            co.Waiting = yielded;
            co.YieldFrame = _device.FrameCount;
            if (yielded is Tween awaited) awaited.IsAwaited = true;
            if (yielded is WaitSeconds w)
                co.WaitEnd = (w.IsRealtime ? _device.Time.UnscaledTime : _device.Time.Time) + w.Duration;
            else if (yielded is WaitCondition c && c.Done) continue; // a condition already met does not wait
            else if (yielded is IAwaitable a && a.IsComplete) continue;
            return;
        }
    }
}
