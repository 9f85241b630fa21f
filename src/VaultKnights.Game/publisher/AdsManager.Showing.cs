using VaultKnights.Game.Platform.Publisher;

namespace VaultKnights.Game.Publisher;

/// <summary>Showing ads on request.</summary>
public sealed partial class AdsManager
{
    /// <summary>Real seconds the "no ad ready" notice stays up.</summary>
    public const float NoticeSeconds = 2f;

    public bool IsInterstitialReady() => IsValid(AdKind.Interstitial) && _sdk!.IsReady(AdKind.Interstitial, UnitId(AdKind.Interstitial));

    public bool IsRewardedReady() => IsValid(AdKind.Rewarded) && _sdk!.IsReady(AdKind.Rewarded, UnitId(AdKind.Rewarded));

    /// <summary>Shows a loaded interstitial behind the loading cover; with none loaded, starts a load and shows nothing.</summary>
    public void ShowInterstitial()
    {
        if (!IsValid(AdKind.Interstitial)) return;
        if (!IsInterstitialReady())
        {
            LoadInterstitial();
            return;
        }
        pannelLoading?.SetActive(true);
        _sdk!.Show(AdKind.Interstitial, UnitId(AdKind.Interstitial));
    }

    /// <summary>
    /// Shows a loaded rewarded video; <paramref name="onRewarded"/> runs once if it is watched to its end. With none
    /// to show, the player reads a short notice (the caller's popup stays) and a load starts.
    /// </summary>
    public void ShowRewardedVideo(Action? onRewarded)
    {
        if (!IsValid(AdKind.Rewarded))
        {
            AdNotice.Show(Device, NoticeSeconds);
            return;
        }
        if (onRewarded == null) Log.Warning("[AdsManager] CANNOT show rewarded video without reward!");
        if (!IsRewardedReady())
        {
            LoadRewardedAd();
            AdNotice.Show(Device, NoticeSeconds);
            return;
        }
        this.onRewarded = onRewarded;
        _sdk!.Show(AdKind.Rewarded, UnitId(AdKind.Rewarded));
    }

    /// <summary>Shows the banner, or remembers to show it once it is created.</summary>
    public void ShowBanner()
    {
        if (!IsValid(AdKind.Banner)) return;
        if (isBannerCreated) _sdk!.Show(AdKind.Banner, UnitId(AdKind.Banner));
        else showBannerOnLoad = true;
    }

    /// <summary>Hides the banner; a banner asked for before it existed is no longer shown at its creation.</summary>
    public void HideBannder()
    {
        if (!IsValid(AdKind.Banner)) return;
        showBannerOnLoad = false;
        if (isBannerCreated) _sdk!.Hide(AdKind.Banner, UnitId(AdKind.Banner));
    }
}
