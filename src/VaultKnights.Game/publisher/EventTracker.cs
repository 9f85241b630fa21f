using System.Globalization;
using VaultKnights.Engine.Core;
using VaultKnights.Game.Platform.Publisher;

namespace VaultKnights.Game.Publisher;

/// <summary>
/// Talks to the analytics service: checks that it is usable, then sends the app-open event with the kit's user id,
/// every paid ad impression, stage events and free-form events. Until the service is confirmed every event is
/// dropped, not queued.
/// </summary>
public sealed class EventTracker
{
    public const string AdImpression = "ad_impression";
    public const string TryEvent = "Try";
    public const string ClearEvent = "Clear";
    public const string Currency = "USD";

    private readonly Device _device;
    private IAnalyticsService? _app;
    private IAdMediation? _ads;

    public EventTracker(Device device) => _device = device;

    public bool IsReady { get; private set; }

    /// <summary>Starts the readiness check; the rest of the set-up follows on the main thread once it answers.</summary>
    public void initialize()
    {
        IsReady = false;
        var service = _device.GetService<IAnalyticsService>();
        if (service == null)
        {
            _device.Log.Warning("Analytics service is not integrated: no events are reported");
            return;
        }
        // The check completes on a worker thread; the subscriptions and the first events belong on the main thread.
        service.CheckAndFixDependenciesAsync().ContinueWith(
            t => _device.Post(() => OnChecked(service, t.IsCompletedSuccessfully ? t.Result : AnalyticsStatus.UnavailableOther)),
            TaskContinuationOptions.ExecuteSynchronously);
    }

    private void OnChecked(IAnalyticsService service, AnalyticsStatus status)
    {
        if (status != AnalyticsStatus.Available)
        {
            _device.Log.Error($"Could not resolve all analytics dependencies: {status}");
            return;
        }
        _app = service;
        IsReady = true;
        try
        {
            _ads = _device.GetService<IAdMediation>();
            if (_ads == null) _device.Log.Warning("Ad SDK is not integrated: ad revenue is not reported");
            else _ads.RevenuePaid += OnRevenuePaid;
        }
        catch (Exception e)
        {
            _device.Log.Error($"Subscribing to ad revenue failed: {e.Message}");
        }
        service.SetUserId(EveryDay.CustomUserIdOf(_device));
        service.LogEvent(service.AppOpenEvent, []);
    }

    /// <summary>Stops reporting ad revenue (the owner is gone).</summary>
    public void Stop()
    {
        if (_ads != null) _ads.RevenuePaid -= OnRevenuePaid;
        _ads = null;
    }

    private void OnRevenuePaid(AdInfo info) => TrackAdRevenue(info.AdUnitId, info);

    public void TrackAdRevenue(string adUnitID, AdInfo adInfo)
    {
        if (!IsReady) return;
        _app!.LogEvent(AdImpression,
        [
            AnalyticsParameter.Of("ad_platform", _ads?.PlatformName ?? ""),
            AnalyticsParameter.Of("ad_source", adInfo.NetworkName),
            AnalyticsParameter.Of("ad_format", adInfo.AdFormat),
            AnalyticsParameter.Of("currency", Currency),
            AnalyticsParameter.Of("value", adInfo.Revenue),
        ]);
    }

    public void TryStage(int stageNum, string stageName) => Stage(TryEvent, stageNum, stageName);

    public void ClearStage(int stageNum, string stageName) => Stage(ClearEvent, stageNum, stageName);

    /// <summary>One string parameter per entry, in the map's order.</summary>
    public void LogCustomEvent(string eventName, IEnumerable<KeyValuePair<string, string>> parameters)
    {
        if (!IsReady) return;
        _app!.LogEvent(eventName, parameters.Select(p => AnalyticsParameter.Of(p.Key, p.Value)).ToList());
    }

    /// <summary>The stage name, a space and the number with at least three digits: "Stage 007", "Stage -005".</summary>
    public static string StageValue(int stageNum, string stageName) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1:000}", stageName, stageNum);

    private void Stage(string eventName, int stageNum, string stageName)
    {
        if (!IsReady) return;
        _app!.LogEvent(eventName, [AnalyticsParameter.Of(stageName, StageValue(stageNum, stageName))]);
    }
}
