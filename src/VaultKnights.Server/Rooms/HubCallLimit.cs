using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;
using VaultKnights.Server.Hosting;

namespace VaultKnights.Server.Rooms;

/// <summary>
/// A token bucket per connection for room calls, so one client cannot flood a room: a call over the limit
/// is refused with a log line and does nothing.
/// </summary>
public sealed class HubCallLimit : IHubFilter
{
    private static readonly object BucketKey = new();
    private readonly ServerSettings _settings;
    private readonly ILogger<HubCallLimit> _log;
    private readonly RoomMembers _members;

    public HubCallLimit(IOptions<ServerSettings> settings, RoomMembers members, ILogger<HubCallLimit> log)
    {
        _members = members;
        _settings = settings.Value;
        _log = log;
    }

    public ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var items = invocation.Context.Items;
        if (!items.TryGetValue(BucketKey, out var kept) || kept is not CallBucket bucket)
            items[BucketKey] = bucket = new CallBucket(_settings.HubCallBurst, _settings.HubCallsPerSecond, TimeProvider.System);
        if (bucket.TryTake()) return next(invocation);
        _log.LogWarning("Room call {Operation} of {Account} refused: over {Rate} calls per second",
            invocation.HubMethodName, TokenAuthentication.AccountOf(invocation.Context.User), _settings.HubCallsPerSecond);
        _members.Find(invocation.Context.ConnectionId)?.Outbox.Refused(invocation.HubMethodName, "too many calls");
        return ValueTask.FromResult<object?>(null);
    }
}
