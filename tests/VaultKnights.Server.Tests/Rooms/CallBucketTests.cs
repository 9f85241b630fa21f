/*
 * Checks the refill arithmetic of CallBucket on a clock the tests move by hand, so no real time
 * passes. The theory empties a burst of ten, waits, and counts what comes back; the fact checks
 * that refused tries cost nothing.
 */
using VaultKnights.Server.Rooms;

namespace VaultKnights.Server.Tests.Rooms;

public class CallBucketTests
{
    /// <summary>A clock that moves only when told, in milliseconds.</summary>
    private sealed class SteppedClock : TimeProvider
    {
        /// <summary>
        /// With a frequency of 1000 one timestamp unit is one millisecond, so adding to this field
        /// is the whole wait.
        /// </summary>
        public long Milliseconds;
        public override long TimestampFrequency => 1000;
        public override long GetTimestamp() => Milliseconds;
    }

    /// <summary>
    /// At 20 a second, 100 ms gives 2 calls, 40 ms gives 0.8 and so none, and 60 s would give 1200
    /// but stops at the burst of 10.
    /// </summary>
    public static TheoryData<string, int, int, int> Cases => new()
    {
        // name, milliseconds waited after the burst was used up, calls then tried, calls then allowed
        { "no time: nothing more", 0, 5, 0 },
        { "a tenth of a second: a tenth of the rate", 100, 5, 2 },
        { "less than one token's time: none", 40, 5, 0 },
        { "a long quiet spell refills only up to the burst", 60_000, 50, 10 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_burst_is_allowed_at_once_then_calls_come_back_at_the_rate_by_the_time_that_passed(
        string _, int waited, int tried, int allowed)
    {
        var clock = new SteppedClock();
        var bucket = new CallBucket(burst: 10, perSecond: 20, clock);
        Assert.All(Enumerable.Range(0, 10), _ => Assert.True(bucket.TryTake()));
        Assert.False(bucket.TryTake());

        clock.Milliseconds += waited;

        Assert.Equal(allowed, Enumerable.Range(0, tried).Count(_ => bucket.TryTake()));
    }

    [Fact]
    public void Refused_calls_do_not_use_up_what_comes_back()
    {
        var clock = new SteppedClock();
        var bucket = new CallBucket(burst: 1, perSecond: 10, clock);
        Assert.True(bucket.TryTake());
        // Ten ms at 10 a second is a tenth of a call; nine refused steps must still leave 0.9 for
        // the tenth.
        for (var i = 0; i < 9; i++)
        {
            clock.Milliseconds += 10;
            Assert.False(bucket.TryTake());
        }
        clock.Milliseconds += 10;
        Assert.True(bucket.TryTake());
    }
}
