namespace VaultKnights.Server.Rooms;

/// <summary>
/// The members whose events one room call queued on this thread. While a batch is open, an outbox leaves its
/// events for the batch; closing it (the call done, every registry lock released) sends them on this same
/// thread. Outside a batch an outbox hands its sending to the thread pool, so nothing waits for a batch that
/// never closes.
/// </summary>
internal sealed class DeliveryBatch
{
    [ThreadStatic] private static DeliveryBatch? _threadOpen;

    private readonly List<MemberOutbox> _touched = new(4);
    private int _depth;

    /// <summary>Runs a registry change in this thread's batch: what it queues is sent before this returns.</summary>
    public static T Run<T>(Func<T> change)
    {
        var batch = Open();
        try { return change(); }
        finally { batch.Close(); }
    }

    public static void Run(Action change) => Run(() =>
    {
        change();
        return true;
    });

    /// <summary>
    /// Runs a registry change whose events wait until <paramref name="until"/> (started after the change) completes,
    /// then sends them on the thread that awaited it: a room's creator hears it is seated only once the room is shared.
    /// </summary>
    public static async Task RunHeld(Action change, Func<Task> until)
    {
        var batch = Open();
        MemberOutbox[] held;
        try { change(); }
        finally
        {
            held = [.. batch._touched];
            batch._touched.Clear();
            batch.Close();
        }
        try { await until(); }
        finally
        {
            foreach (var outbox in held) outbox.SendNow();
        }
    }

    /// <summary>Opens this thread's batch (nested opens share it); give the result to <see cref="Close"/>.</summary>
    public static DeliveryBatch Open()
    {
        var batch = _threadOpen ??= new DeliveryBatch();
        batch._depth++;
        return batch;
    }

    /// <summary>Notes that <paramref name="outbox"/> has events for this thread to send; false outside a batch.</summary>
    public static bool Add(MemberOutbox outbox)
    {
        if (_threadOpen is not { _depth: > 0 } batch) return false;
        if (!batch._touched.Contains(outbox)) batch._touched.Add(outbox);
        return true;
    }

    /// <summary>Closes the batch and, at the outermost close, sends every touched member's events.</summary>
    public void Close()
    {
        if (--_depth > 0) return;
        // the batch is closed now: whatever a send queues meanwhile goes to the thread pool, not into this list
        foreach (var outbox in _touched) outbox.SendNow();
        _touched.Clear();
    }
}
