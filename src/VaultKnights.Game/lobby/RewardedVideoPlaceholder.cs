/*
 * Stands in for a rewarded ad: a black cover fills the screen for three seconds, then the caller's
 * reward callback runs. Build creates the cover inactive with this component on it, and the
 * component is registered on the device as IRewardedVideo from Awake until OnDestroy. The cover's
 * active state doubles as the showing flag.
 */
using System.Collections;
using VaultKnights.Engine;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// The rewarded video of a build without an ad network: a full-screen "ad" for 3 s of device time, then the
/// reward. <see cref="IsLoaded"/> false stands for no ad to show.
/// </summary>
public sealed class RewardedVideoPlaceholder : Component, IRewardedVideo
{
    public const float Seconds = 3f;

    private RectTransform _cover = null!;

    public bool IsLoaded { get; set; } = true;

    public bool IsShowing => _cover.Object.ActiveSelf;

    public static RewardedVideoPlaceholder Build(RectTransform ui)
    {
        var cover = Full(ui, "RewardedVideo");
        var ad = cover.Object.AddComponent<RewardedVideoPlaceholder>();
        ad._cover = cover;
        Panel(cover, Color.Black).RaycastTarget = true;
        Picture(Rect(cover, "Play", Center, V(0, 120), V(300, 300)), LobbyPictures.Video);
        LobbyKit.LanguageText(Label(Rect(cover, "Text", Center, V(0, -120), V(900, 100)), "", 60f), nameof(TextName.ItemAd));
        cover.Object.SetActive(false);
        return ad;
    }

    protected override void Awake() => Device.Register<IRewardedVideo>(this);

    protected override void OnDestroy() => Device.Unregister<IRewardedVideo>(this);

    public void ShowRewardedVideo(Action onRewarded)
    {
        // A request made with no ad loaded or during a running one is dropped without calling
        // onRewarded, so a double tap earns one reward.
        if (!IsLoaded || IsShowing) return;
        _cover.Object.SetActive(true);
        _cover.Object.SetAsLastSibling();
        Device.Scheduler.Start(Play(onRewarded), this);
    }

    private IEnumerator Play(Action onRewarded)
    {
        yield return Wait.Seconds(Seconds);
        // Hidden before the callback, so IsShowing is already false while the reward is granted.
        _cover.Object.SetActive(false);
        onRewarded();
    }
}
