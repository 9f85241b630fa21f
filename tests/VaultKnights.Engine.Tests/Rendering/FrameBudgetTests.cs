/*
 * Checks how a FrameBudget turns measured frame times into a render detail: slow frames lower it
 * step by step, and fast ones raise it again after a hold. Time exists only as the milliseconds
 * passed to Record, so the tests need no clock and always run the same way. The budget judges
 * windows of 60 frames, which is why the durations below are chosen to end just after or just
 * before a decision. The last test covers the stored quality setting.
 */
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Storage;

namespace VaultKnights.Engine.Tests.Rendering;

public class FrameBudgetTests
{
    /// <summary>Feeds <paramref name="seconds"/> of frames of <paramref name="ms"/> each; returns the details passed through.</summary>
    private static List<RenderDetail> Run(FrameBudget budget, double ms, double seconds)
    {
        // Record returns true when the detail has changed, so the list holds the changes in order
        // and stays empty while the detail holds.
        var seen = new List<RenderDetail>();
        for (var t = 0.0; t < seconds * 1000.0; t += ms)
            if (budget.Record(ms)) seen.Add(budget.Detail);
        return seen;
    }

    [Theory]
    [InlineData(16.0, new RenderDetail[0])]
    [InlineData(17.5, new RenderDetail[0])]
    [InlineData(19.0, new[] { RenderDetail.Reduced, RenderDetail.Minimal })]
    [InlineData(40.0, new[] { RenderDetail.Reduced, RenderDetail.Minimal })]
    public void Frames_over_budget_lower_the_detail_a_second_at_a_time_and_never_below_minimal(double ms, RenderDetail[] expected)
    {
        var budget = new FrameBudget();
        Assert.Equal(expected, Run(budget, ms, seconds: 20));
    }

    [Fact]
    public void A_single_slow_frame_in_a_second_changes_nothing()
    {
        var budget = new FrameBudget();
        // One frame of 200 ms among 59 of 12 ms averages about 15.1 ms, below the 17.5 ms that the
        // test above accepts.
        for (var i = 0; i < 600; i++) Assert.False(budget.Record(i % 60 == 0 ? 200.0 : 12.0));
        Assert.Equal(RenderDetail.Full, budget.Detail);
    }

    [Fact]
    public void Room_to_spare_raises_the_detail_only_after_the_hold()
    {
        var budget = new FrameBudget();
        // At 30 ms a window lasts 1.8 s, so two of them fit into 4 s and take the detail from Full
        // to Minimal.
        Run(budget, 30.0, seconds: 4);
        Assert.Equal(RenderDetail.Minimal, budget.Detail);
        // At 8 ms a window of 60 frames is 0.48 s; the first raise waits for the three-second hold.
        Assert.Empty(Run(budget, 8.0, seconds: FrameBudget.FirstHoldSeconds - 0.5));
        // Carries on with the same budget, so the 2.5 s already spent count towards the hold.
        Assert.Equal(new[] { RenderDetail.Reduced, RenderDetail.Full }, Run(budget, 8.0, seconds: 10));
    }

    [Fact]
    public void A_raise_taken_back_soon_waits_twice_as_long_next_time()
    {
        var budget = new FrameBudget();
        // 65 frames of 20 ms complete exactly one window, so the detail drops by one step and not
        // two.
        Run(budget, 20.0, seconds: 1.3);
        Assert.Equal(RenderDetail.Reduced, budget.Detail);
        Run(budget, 8.0, seconds: 3.5);
        Assert.Equal(RenderDetail.Full, budget.Detail);
        // Full is too slow again at once: back down, and the next raise waits six seconds instead of three.
        Run(budget, 20.0, seconds: 1.3);
        Assert.Equal(RenderDetail.Reduced, budget.Detail);
        Assert.Empty(Run(budget, 8.0, seconds: 5.0));
        // Together with the 5 s before, this makes 7 s and passes the doubled hold of six.
        Assert.Equal(new[] { RenderDetail.Full }, Run(budget, 8.0, seconds: 2.0));
    }

    [Theory]
    [InlineData("High", RenderQuality.High)]
    [InlineData("low", RenderQuality.Low)]
    [InlineData("Auto", RenderQuality.Auto)]
    [InlineData("", RenderQuality.Auto)]
    [InlineData("7", RenderQuality.Auto)]
    [InlineData("Ultra", RenderQuality.Auto)]
    public void The_stored_quality_setting_reads_back_and_anything_else_is_auto(string stored, RenderQuality expected)
    {
        var preferences = new Preferences(new MemoryPreferenceStore(), new Log("test"));
        // "low" shows that case does not matter. "7" must be turned down explicitly, since .NET's
        // own enum parsing accepts any number.
        preferences.SetString(RenderQualitySetting.PreferenceKey, stored);
        Assert.Equal(expected, RenderQualitySetting.Read(preferences));
    }
}
