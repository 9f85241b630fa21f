using System.Runtime.CompilerServices;
using System.Threading.RateLimiting;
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
    private readonly ConditionalWeakTable<HubCallerContext, TokenBucketRateLimiter> _buckets = new();
    private readonly ServerSettings _settings;
    private readonly ILogger<HubCallLimit> _log;

    private readonly RoomMembers _members;

    public HubCallLimit(IOptions<ServerSettings> settings, RoomMembers members, ILogger<HubCallLimit> log)
    {
        _members = members;
        _settings = settings.Value;
        _log = log;
    }

    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var bucket = _buckets.GetValue(invocation.Context, _ => new TokenBucketRateLimiter(new TokenBucketRateLimiterOptions
        {
            TokenLimit = _settings.HubCallBurst,
            TokensPerPeriod = Math.Max(1, _settings.HubCallsPerSecond / 10),
            ReplenishmentPeriod = TimeSpan.FromMilliseconds(100),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
        using var lease = bucket.AttemptAcquire();
        if (!lease.IsAcquired)
        {
            _log.LogWarning("Room call {Operation} of {Account} refused: over {Rate} calls per second",
                invocation.HubMethodName, TokenAuthentication.AccountOf(invocation.Context.User), _settings.HubCallsPerSecond);
            _members.Find(invocation.Context.ConnectionId)?.Outbox.Refused(invocation.HubMethodName, "too many calls");
            return null;
        }
        return await next(invocation);
    }

    public Task OnDisconnectedAsync(HubLifetimeContext context, Exception? exception, Func<HubLifetimeContext, Exception?, Task> next)
    {
        if (_buckets.TryGetValue(context.Context, out var bucket))
        {
            _buckets.Remove(context.Context);
            bucket.Dispose();
        }
        return next(context, exception);
    }
}
