using Microsoft.AspNetCore.SignalR;

namespace VaultKnights.Server.Rooms;

/// <summary>
/// Every hub call (and connect and disconnect) runs inside a <see cref="DeliveryBatch"/>: the events it causes are
/// written to their receivers by the calling thread as soon as it is done, instead of each waiting for a thread-pool thread.
/// </summary>
public sealed class InlineDelivery : IHubFilter
{
    public ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next) =>
        Batched(() => next(invocation));

    public Task OnConnectedAsync(HubLifetimeContext context, Func<HubLifetimeContext, Task> next) =>
        Batched(() => next(context));

    public Task OnDisconnectedAsync(HubLifetimeContext context, Exception? exception, Func<HubLifetimeContext, Exception?, Task> next) =>
        Batched(() => next(context, exception));

    // The hub's calls finish before they return: what they queued is sent when the batch closes.
    private static T Batched<T>(Func<T> call)
    {
        var batch = DeliveryBatch.Open();
        try { return call(); }
        finally { batch.Close(); }
    }
}
