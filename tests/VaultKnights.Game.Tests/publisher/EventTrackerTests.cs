/*
 * Checks EventsManager and its Tracker: how stage values are written, when events go out and how a
 * paid ad becomes an analytics event. ScriptedAnalytics keeps its availability check pending until
 * a test completes the Check task, so the test chooses the moment and the status. Started
 * registers that service before it adds the EventsManager and, unless told otherwise, answers the
 * check and steps until the tracker is ready. Later events land in the service's list in the order
 * they were sent.
 */
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Game.Platform.Publisher;
using VaultKnights.Game.Publisher;

namespace VaultKnights.Game.Tests.Publisher;

public class EventTrackerTests
{
    /// <summary>An analytics service whose check the test answers, recording the events it gets.</summary>
    private sealed class ScriptedAnalytics : IAnalyticsService
    {
        /// <summary>
        /// A completion source takes one result only, and a second SetResult throws, so tests
        /// answer it themselves only after Started(answer: false). It is created without
        /// asynchronous continuations, so code waiting on the task may run on the thread that sets
        /// the result.
        /// </summary>
        public TaskCompletionSource<AnalyticsStatus> Check { get; } = new();
        public List<(string Name, AnalyticsParameter[] Parameters, string UserId)> Events { get; } = new();
        public string UserId { get; private set; } = "";
        public string AppOpenEvent => "app_open";
        public Task<AnalyticsStatus> CheckAndFixDependenciesAsync() => Check.Task;
        public void SetUserId(string userId) => UserId = userId;
        /// <summary>
        /// The user ID is stored as it stands at the moment of the event. An event sent before
        /// SetUserId would therefore carry an empty one, which the tests can detect.
        /// </summary>
        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, parameters.ToArray(), UserId));
    }

    private static (KitHarness Harness, ScriptedAnalytics Analytics, EventsManager Events) Started(bool answer = true)
    {
        var harness = new KitHarness();
        var analytics = new ScriptedAnalytics();
        harness.Device.SetService<IAnalyticsService>(analytics);
        var events = harness.Add<EventsManager>();
        if (answer)
        {
            analytics.Check.SetResult(AnalyticsStatus.Available);
            Assert.True(harness.RunUntil(() => events.Tracker.IsReady, 5));
        }
        return (harness, analytics, events);
    }

    /// <summary>
    /// The sign does not count towards the three digits, so -5 becomes -005, and longer numbers
    /// such as 1234 are not cut.
    /// </summary>
    [Theory]
    [InlineData(7, "Stage 007")]
    [InlineData(42, "Stage 042")]
    [InlineData(1234, "Stage 1234")]
    [InlineData(-5, "Stage -005")]
    [InlineData(0, "Stage 000")]
    public void A_stage_value_is_the_name_a_space_and_at_least_three_digits(int stage, string value) =>
        Assert.Equal(value, EventTracker.StageValue(stage, "Stage"));

    [Fact]
    public void Once_ready_the_app_open_event_goes_first_with_the_kits_user_id_then_the_screens_events()
    {
        var (harness, analytics, events) = Started();
        using var _ = harness;
        harness.Do(() =>
        {
            events.TryStage(7, "Stage");
            events.ClearStage(-5, "Stage");
            // The keys are added as z, a, m, which is neither ascending nor descending, so any
            // sorting on the way to the service would show in the last assertion.
            events.LogCustomEvent("Shop", new Dictionary<string, string> { ["z"] = "1", ["a"] = "2", ["m"] = "3" });
        });
        string userId = "";
        harness.Do(() => userId = EveryDay.CustomUserID);
        Assert.Equal(["app_open", "Try", "Clear", "Shop"], analytics.Events.Select(e => e.Name));
        Assert.All(analytics.Events, e => Assert.Equal(userId, e.UserId));
        Assert.Empty(analytics.Events[0].Parameters);
        Assert.Equal([AnalyticsParameter.Of("Stage", "Stage 007")], analytics.Events[1].Parameters);
        Assert.Equal([AnalyticsParameter.Of("Stage", "Stage -005")], analytics.Events[2].Parameters);
        Assert.Equal(["z", "a", "m"], analytics.Events[3].Parameters.Select(p => p.Name));
    }

    [Fact]
    public void Events_before_the_service_is_confirmed_are_dropped_not_queued()
    {
        var (harness, analytics, events) = Started(answer: false);
        using var _ = harness;
        // Letting a second pass shows that frames alone do not make the tracker ready; only the
        // answer to the check does.
        harness.RunFor(1);
        harness.Do(() => events.TryStage(1, "Stage"));
        Assert.False(events.Tracker.IsReady);
        analytics.Check.SetResult(AnalyticsStatus.Available);
        Assert.True(harness.RunUntil(() => events.Tracker.IsReady, 5), string.Join("\n", harness.Log.Texts));
        // The Try event sent before the answer must not appear after app_open, which proves that
        // it was dropped rather than held back.
        Assert.Equal(["app_open"], analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void An_unavailable_service_logs_its_status_and_stays_silent()
    {
        var (harness, analytics, events) = Started(answer: false);
        using var _ = harness;
        analytics.Check.SetResult(AnalyticsStatus.UnavailableMissing);
        harness.RunFor(0.5);
        harness.Do(() => events.TryStage(1, "Stage"));
        Assert.Empty(analytics.Events);
        Assert.Equal(["Could not resolve all analytics dependencies: UnavailableMissing"], harness.Errors);
    }

    [Fact]
    public async Task The_readiness_answer_on_a_worker_thread_is_handled_on_the_main_thread()
    {
        var (harness, analytics, events) = Started(answer: false);
        using var _ = harness;
        var sdk = new FakeAdSdk(harness.Device);
        harness.Device.SetService<IAdMediation>(sdk);
        // Awaiting the worker guarantees that SetResult has returned, so an event logged directly
        // from its continuation would already be in the list when it is checked below.
        await Task.Run(() => analytics.Check.SetResult(AnalyticsStatus.Available));
        // Nothing happens off the frame: the events wait for the device's next frame.
        Assert.Empty(analytics.Events);
        Assert.True(harness.RunUntil(() => events.Tracker.IsReady, 5));
        Assert.Single(analytics.Events);
    }

    [Fact]
    public void A_paid_impression_becomes_one_ad_impression_with_five_parameters_in_order()
    {
        // Built by hand because Started registers no ad SDK, and both services have to be on the
        // device before the EventsManager is added.
        var harness = new KitHarness();
        using var _ = harness;
        var analytics = new ScriptedAnalytics();
        var sdk = new FakeAdSdk(harness.Device);
        harness.Device.SetService<IAnalyticsService>(analytics);
        harness.Device.SetService<IAdMediation>(sdk);
        var events = harness.Add<EventsManager>();
        sdk.Finish(AdKind.Banner, "bn-1"); // before ready: not reported
        analytics.Check.SetResult(AnalyticsStatus.Available);
        Assert.True(harness.RunUntil(() => events.Tracker.IsReady, 5));

        harness.Do(() => sdk.Finish(AdKind.Rewarded, "rv-1"));
        // Finish raises the revenue event both times. The banner's came before the tracker was
        // ready, so only the rewarded one may be counted.
        var impressions = analytics.Events.Where(e => e.Name == "ad_impression").ToList();
        Assert.Single(impressions);
        // The comparison covers order and type: the value is passed as the number 0.25, the others
        // as text. The fake supplies the source, the format (the kind in capitals) and the
        // revenue.
        Assert.Equal(
            [
                AnalyticsParameter.Of("ad_platform", "Fake"), AnalyticsParameter.Of("ad_source", "FakeNet"),
                AnalyticsParameter.Of("ad_format", "REWARDED"), AnalyticsParameter.Of("currency", "USD"), AnalyticsParameter.Of("value", 0.25),
            ],
            impressions[0].Parameters);
    }

    [Fact]
    public void Without_the_optional_kits_each_is_named_once_as_not_integrated()
    {
        // Started registers only the analytics service, so the ad SDK is missing here too. Single
        // fails both when a warning is absent and when it is repeated.
        var (harness, _, _) = Started();
        using var __ = harness;
        var warnings = harness.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.Single(warnings, w => w.StartsWith("Social network SDK is not integrated", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.StartsWith("Second analytics kit is not integrated", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.StartsWith("Ad SDK is not integrated", StringComparison.Ordinal));
    }
}
