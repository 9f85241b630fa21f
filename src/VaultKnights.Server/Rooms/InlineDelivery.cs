using Microsoft.AspNetCore.SignalR;

namespace VaultKnights.Server.Rooms;

/// <summary>
/// Every hub call (and connect and disconnect) runs inside a <see cref="DeliveryBatch"/>: the events it causes are
/// written to their receivers by the calling thread as soon as it is done, instead of each waiting for a thread-pool thread.
/// </summary>
public sealed class InlineDelivery : IHubFilter
{
    public ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var batch = DeliveryBatch.Open();
        try { return next(invocation); } // the hub's calls finish before they return
        finally { batch.Close(); }
    }

    public Task OnConnectedAsync(HubLifetimeContext context, Func<HubLifetimeContext, Task> next)
    {
        var batch = DeliveryBatch.Open();
        try { return next(context); }
        finally { batch.Close(); }
    }

    public Task OnDisconnectedAsync(HubLifetimeContext context, Exception? exception, Func<HubLifetimeContext, Exception?, Task> next)
    {
        var batch = DeliveryBatch.Open();
        try { return next(context, exception); }
        finally { batch.Close(); }
    }
}
