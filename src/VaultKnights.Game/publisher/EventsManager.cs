using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Platform.Publisher;

namespace VaultKnights.Game.Publisher;

/// <summary>
/// Starts the kit's reporting for the run: the social network's app-activation report, the analytics tracker and a
/// second analytics kit where the build has them, and passes the screens' events on to the tracker.
/// </summary>
public sealed class EventsManager : Component
{
    private ISocialNetworkSdk? _social;

    public static EventsManager instance => Device.Current.Get<EventsManager>() ?? throw new InvalidOperationException("No EventsManager on this device.");

    public EventTracker Tracker { get; private set; } = null!;

    protected override void Awake()
    {
        if (!ClaimInstance<EventsManager>()) return;
        Tracker = new EventTracker(Device);
        _social = Device.GetService<ISocialNetworkSdk>();
        if (_social == null) Log.Warning("Social network SDK is not integrated: no app activation is reported");
        else if (_social.IsInitialized) _social.ActivateApp();
        else _social.Initialize(ok =>
        {
            if (ok) _social.ActivateApp();
            else Log.Warning("Social network SDK failed to initialise: no app activation is reported");
        });
        Tracker.initialize();
        if (Device.GetService<IExtraAnalyticsKit>() is { } extra) extra.Initialize();
        else Log.Warning("Second analytics kit is not integrated");
    }

    protected override void OnDestroy()
    {
        if (Device.Get<EventsManager>() == this) Tracker.Stop();
    }

    /// <summary>Back in the foreground, the app's activation is reported again.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && _social is { IsInitialized: true }) _social.ActivateApp();
    }

    public void TryStage(int stageNum, string stageName) => Tracker.TryStage(stageNum, stageName);

    public void ClearStage(int stageNum, string stageName) => Tracker.ClearStage(stageNum, stageName);

    public void LogCustomEvent(string eventName, IEnumerable<KeyValuePair<string, string>> parameters) =>
        Tracker.LogCustomEvent(eventName, parameters);
}
