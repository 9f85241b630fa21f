namespace VaultKnights.Server.Rooms;

/// <summary>
/// One connection's allowance of room calls: up to <c>burst</c> at once, refilled at <c>perSecond</c> by the time
/// elapsed since the last call. It is refilled when used, not by a timer: with a timer per connection, a few
/// thousand connections cost tens of thousands of timer callbacks a second.
/// </summary>
internal sealed class CallBucket
{
    // in whole units: one token is TimestampFrequency units, each tick of the clock adds perSecond of them
    private readonly long _unit;
    private readonly long _full;
    private readonly long _perTick;
    private readonly TimeProvider _time;
    private readonly object _gate = new();
    private long _credit;
    private long _last;

    public CallBucket(int burst, int perSecond, TimeProvider time)
    {
        _time = time;
        _unit = time.TimestampFrequency;
        _full = burst * _unit;
        _perTick = Math.Max(1, perSecond);
        _credit = _full;
        _last = time.GetTimestamp();
    }

    /// <summary>Takes one call's token; false when the allowance is used up.</summary>
    public bool TryTake()
    {
        lock (_gate)
        {
            var now = _time.GetTimestamp();
            var elapsed = Math.Min(now - _last, _full / _perTick + 1);
            _credit = Math.Min(_full, _credit + elapsed * _perTick);
            _last = now;
            if (_credit < _unit) return false;
            _credit -= _unit;
            return true;
        }
    }
}
