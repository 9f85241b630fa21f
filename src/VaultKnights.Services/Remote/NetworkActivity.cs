namespace VaultKnights.Services.Remote;

/// <summary>
/// Counts a device's requests still on their way to the server and back. Nothing in the game waits on it;
/// headless runs on the virtual clock use it to let the network catch up before the next frame.
/// </summary>
public sealed class NetworkActivity
{
    private readonly object _gate = new();
    private int _pending;
    private TaskCompletionSource _idle = Completed();

    public bool IsIdle
    {
        get { lock (_gate) return _pending == 0; }
    }

    /// <summary>Completes when nothing is pending.</summary>
    public Task WhenIdle()
    {
        lock (_gate) return _idle.Task;
    }

    /// <summary>Counts <paramref name="work"/> as pending until it has ended, however it ends.</summary>
    public async Task Track(Func<Task> work)
    {
        Begin();
        try { await work(); }
        finally { End(); }
    }

    public void Begin()
    {
        lock (_gate)
        {
            if (_pending++ == 0) _idle = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }

    public void End()
    {
        TaskCompletionSource? done = null;
        lock (_gate)
        {
            if (--_pending == 0) done = _idle;
        }
        done?.TrySetResult();
    }

    private static TaskCompletionSource Completed()
    {
        var done = new TaskCompletionSource();
        done.SetResult();
        return done;
    }
}
