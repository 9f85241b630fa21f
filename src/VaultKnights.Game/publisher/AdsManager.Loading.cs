using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Platform.Publisher;

namespace VaultKnights.Game.Publisher;

/// <summary>Keeping the interstitial and rewarded units loaded: the SDK's events and the load retries.</summary>
public sealed partial class AdsManager
{
    /// <summary>
    /// Longest wait before a retried load. Doubling without end would leave a unit unloaded for 17 minutes after ten
    /// failures (a network back after an outage); the waits go 2, 4, ..., 64, 64 seconds.
    /// </summary>
    public const float MaxRetrySeconds = 64f;

    /// <summary>The wait before the retry that follows <paramref name="failuresInARow"/> failed loads.</summary>
    public static float RetryDelay(int failuresInARow) => MathF.Min(MathF.Pow(2f, failuresInARow), MaxRetrySeconds);

    public void LoadInterstitial()
    {
        if (IsValid(AdKind.Interstitial)) _sdk!.Load(AdKind.Interstitial, UnitId(AdKind.Interstitial));
    }

    public void LoadRewardedAd()
    {
        if (IsValid(AdKind.Rewarded)) _sdk!.Load(AdKind.Rewarded, UnitId(AdKind.Rewarded));
    }

    private void OnLoaded(AdInfo info)
    {
        if (!IsOurs(info.Kind, info.AdUnitId)) return;
        if (info.Kind == AdKind.Interstitial) retryAttempt_IS = 0;
        else if (info.Kind == AdKind.Rewarded) retryAttempt_RV = 0;
    }

    private void OnLoadFailed(AdKind kind, string unit, string error)
    {
        if (!IsOurs(kind, unit) || kind == AdKind.Banner) return;
        var attempts = kind == AdKind.Interstitial ? ++retryAttempt_IS : ++retryAttempt_RV;
        var wait = RetryDelay(attempts);
        Log.Info($"[AdsManager] {kind} failed to load ({error}); next try in {wait:0} s");
        StartCoroutine(LoadAfter(kind, wait));
    }

    private System.Collections.IEnumerator LoadAfter(AdKind kind, float seconds)
    {
        yield return Wait.Realtime(seconds);
        if (kind == AdKind.Interstitial) LoadInterstitial();
        else LoadRewardedAd();
    }

    private void OnDisplayFailed(AdInfo info, string error)
    {
        if (!IsOurs(info.Kind, info.AdUnitId)) return;
        Log.Warning($"[AdsManager] {info.Kind} failed to display: {error}");
        AfterFullScreenAd(info.Kind);
    }

    private void OnHidden(AdInfo info)
    {
        if (IsOurs(info.Kind, info.AdUnitId)) AfterFullScreenAd(info.Kind);
    }

    private void AfterFullScreenAd(AdKind kind)
    {
        if (kind == AdKind.Interstitial)
        {
            pannelLoading?.SetActive(false);
            LoadInterstitial();
        }
        else if (kind == AdKind.Rewarded) LoadRewardedAd();
    }

    private void OnRewardReceived(AdInfo info)
    {
        if (!IsOurs(info.Kind, info.AdUnitId)) return;
        var reward = onRewarded;
        onRewarded = null;
        reward?.Invoke();
    }

    /// <summary>Every paid impression's data goes to the attribution kit, when it has a sender.</summary>
    private void OnRevenuePaid(AdInfo info) => _sendAdData?.Invoke(info);
}
