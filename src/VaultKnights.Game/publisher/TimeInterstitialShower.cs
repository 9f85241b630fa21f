using System.Globalization;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Platform.Publisher;

namespace VaultKnights.Game.Publisher;

/// <summary>
/// Shows an interstitial only when a least time has passed since the last full-screen ad was watched (an
/// interstitial closed or a rewarded video's reward). Real seconds since the start, whatever the time scale.
/// </summary>
public sealed class TimeInterstitialShower : Component
{
    /// <summary>The interval when the settings give none.</summary>
    public const float DefaultInterval = 60f;

    private IAdMediation? _sdk;

    public static TimeInterstitialShower instance =>
        Device.Current.Get<TimeInterstitialShower>() ?? throw new InvalidOperationException("No TimeInterstitialShower on this device.");

    /// <summary>Least real seconds between two full-screen ads.</summary>
    public float interval { get; private set; } = DefaultInterval;

    /// <summary>Real seconds since the start at the last watched full-screen ad.</summary>
    public double lastShown { get; private set; }

    protected override void Awake()
    {
        if (!ClaimInstance<TimeInterstitialShower>()) return;
        var configured = Device.GetService<ServiceSettings>()?.Section<AdsSettings>(AdsSettings.SectionName)?.InterstitialInterval;
        if (configured is >= 0f) interval = configured.Value;
    }

    protected override void Start()
    {
        if (Device.Get<TimeInterstitialShower>() != this) return;
        lastShown = Time.UnscaledTime;
        _sdk = Device.GetService<IAdMediation>();
        if (_sdk == null) return;
        _sdk.Hidden += OnHidden;
        _sdk.RewardReceived += OnRewardReceived;
    }

    protected override void OnDestroy()
    {
        if (_sdk == null) return;
        _sdk.Hidden -= OnHidden;
        _sdk.RewardReceived -= OnRewardReceived;
    }

    /// <summary>Shows an interstitial when more than the interval has passed; the interval restarts only when one is watched.</summary>
    public void CheckTimeAndShowInterstitial()
    {
        var elapsed = Time.UnscaledTime - lastShown;
        if (elapsed <= interval) return;
        Device.Get<AdsManager>()?.ShowInterstitial();
        Log.Info("====Interval  " + elapsed.ToString("0.###", CultureInfo.InvariantCulture));
    }

    public void SetInterval(float newInterval) => interval = newInterval;

    public void ResetTime() => lastShown = Time.UnscaledTime;

    private void OnHidden(AdInfo info)
    {
        if (info.Kind == AdKind.Interstitial) ResetTime();
    }

    private void OnRewardReceived(AdInfo info) => ResetTime();
}
