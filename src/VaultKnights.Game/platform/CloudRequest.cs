using VaultKnights.Engine.Timing;

namespace VaultKnights.Game.Platform;

/// <summary>
/// A request to the cloud services. Its client completes it on the device's main thread (through the
/// frame queue), and its completion handlers run then; a handler added later runs at once.
/// Timed steps can wait on it.
/// </summary>
public class CloudRequest : IAwaitable
{
    private List<Action>? _handlers = new();

    public RequestStatus Status { get; private set; } = RequestStatus.Pending;

    /// <summary>What went wrong, for a failed or cancelled request.</summary>
    public string? Error { get; private set; }

    public bool IsComplete => Status != RequestStatus.Pending;
    public bool IsSucceeded => Status == RequestStatus.Succeeded;
    public bool IsFaulted => Status == RequestStatus.Faulted;
    public bool IsCanceled => Status == RequestStatus.Canceled;

    public CloudRequest OnComplete(Action<CloudRequest> handler)
    {
        AddHandler(() => handler(this));
        return this;
    }

    public void Succeed() => Finish(RequestStatus.Succeeded, null);

    public void Fail(string error) => Finish(RequestStatus.Faulted, error);

    public void Cancel(string reason) => Finish(RequestStatus.Canceled, reason);

    protected void AddHandler(Action handler)
    {
        if (_handlers == null) handler();
        else _handlers.Add(handler);
    }

    protected void Finish(RequestStatus status, string? error)
    {
        if (_handlers == null) throw new InvalidOperationException($"Request already completed as {Status}.");
        Status = status;
        Error = error;
        var handlers = _handlers;
        _handlers = null;
        foreach (var handler in handlers) handler();
    }
}

/// <summary>A cloud request that yields a result when it succeeds.</summary>
public sealed class CloudRequest<T> : CloudRequest
{
    public T? Result { get; private set; }

    public CloudRequest<T> OnComplete(Action<CloudRequest<T>> handler)
    {
        AddHandler(() => handler(this));
        return this;
    }

    public void Succeed(T result)
    {
        Result = result;
        Finish(RequestStatus.Succeeded, null);
    }
}
