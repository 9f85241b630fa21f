using System.Collections.Concurrent;
using VaultKnights.Engine.Diagnostics;

namespace VaultKnights.Engine.Core;

/// <summary>
/// Work handed to a device from outside its frame (room messages, cloud completions, worker threads).
/// Drained at the start of the device's frame, in arrival order; work posted while draining waits a frame.
/// </summary>
public sealed class FrameQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Count => _queue.Count;

    public void Post(Action action) => _queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    internal void Drain(Log log)
    {
        if (_queue.IsEmpty) return;
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { log.Error($"Queued work failed: {e}"); }
        }
    }
}
