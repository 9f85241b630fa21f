/*
 * Checks how FrameTimes sums up a list of frame times: count, median, 95th and 99th percentile and
 * slowest frame. Of takes the frames in any order, while Percentile is given a list that is
 * already sorted.
 */
using VaultKnights.Engine.Rendering;

namespace VaultKnights.Engine.Tests.Rendering;

public class FrameTimesTests
{
    [Fact]
    public void The_tail_is_read_from_the_slowest_frames_whatever_their_order()
    {
        // 100 frames: 94 of 10 ms, then 4 of 20 ms, one of 30 and one of 80, shuffled.
        var frames = Enumerable.Repeat(10.0, 94).Concat([20, 20, 20, 20, 30, 80]).ToList();
        // A fixed shuffle, the same on each run: the 20s come first, then 80, the 10s and last 30.
        var shuffled = frames.OrderBy(f => (f * 7919) % 13).ToList();

        var times = FrameTimes.Of(shuffled);

        // By rank, the 50th value is 10, the 95th is the first 20 and the 99th is 30.
        Assert.Equal(new FrameTimes(100, 10, 20, 30, 80), times);
    }

    /// <summary>
    /// The rank is the share times the count, rounded up: 0.95 of 10 values is 9.5 and gives the
    /// tenth, 0.9 gives the ninth. A share of 0 gives the first value.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5.0 }, 0.95, 5.0)]
    [InlineData(new[] { 1.0, 2.0 }, 0.5, 1.0)]
    [InlineData(new[] { 1.0, 2.0 }, 0.99, 2.0)]
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0, 5.0, 6.0, 7.0, 8.0, 9.0, 10.0 }, 0.95, 10.0)]
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0, 5.0, 6.0, 7.0, 8.0, 9.0, 10.0 }, 0.9, 9.0)]
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0, 5.0, 6.0, 7.0, 8.0, 9.0, 10.0 }, 0.0, 1.0)]
    public void A_percentile_is_the_smallest_value_that_share_of_frames_stays_within(double[] sorted, double p, double expected) =>
        Assert.Equal(expected, FrameTimes.Percentile(sorted, p));

    [Fact]
    public void No_frames_give_an_empty_summary_not_a_fault() => Assert.Equal(default, FrameTimes.Of([]));

    /// <summary>
    /// 1000 / 12.5 gives 80 fps. With two frames the median is the lower one, not their mean.
    /// </summary>
    [Fact]
    public void The_summary_prints_the_median_with_its_rate_and_the_tail() =>
        Assert.Equal("median 12.50 ms = 80.0 fps, 95th percentile 16.00 ms, 99th 16.00 ms, slowest 16.00 ms",
            FrameTimes.Of([12.5, 16.0]).ToString());
}
