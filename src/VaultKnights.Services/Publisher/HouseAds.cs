using VaultKnights.Engine.Core;
using VaultKnights.Game.Platform.Publisher;
using VaultKnights.Game.Publisher.House;

namespace VaultKnights.Services.Publisher;

/// <summary>
/// The desktop's ad SDK: the game's own house ads, honest about what they are. Loads succeed on the next frame;
/// a shown interstitial or rewarded ad is a panel on the house layer, the banner a strip at the bottom. An
/// impression is reported paid (network "House", revenue 0) only once it has been shown to its end: a banner when
/// it appears, an interstitial when it is closed, a rewarded ad when its count has run out, which also earns the
/// reward. A show while a panel is up is ignored. A real SDK plugs in behind the same interface.
/// </summary>
public sealed class HouseAds : IAdMediation
{
    public const string Network = "House";

    private readonly Device _device;
    private readonly HashSet<(AdKind, string)> _loaded = new(), _loading = new();
    private readonly HashSet<string> _banners = new();

    public HouseAds(Device device) => _device = device;

    public string PlatformName => Network;

    public bool IsInitialized { get; private set; }

    /// <summary>The consent last declared (the house shows the same ads either way).</summary>
    public bool HasUserConsent { get; private set; }

    public bool DoNotSell { get; private set; }

    public event Action? Initialized;
    public event Action<AdInfo>? Loaded;
    public event Action<AdKind, string, string>? LoadFailed;
    public event Action<AdInfo, string>? DisplayFailed;
    public event Action<AdInfo>? Hidden;
    public event Action<AdInfo>? RewardReceived;
    public event Action<AdInfo>? RevenuePaid;

    /// <summary>The house needs no key; it is taken and not kept.</summary>
    public void Initialize(string sdkKey, string userId)
    {
        if (IsInitialized) return;
        _device.Post(() =>
        {
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;

    public void SetDataProcessingOptions(IReadOnlyList<string> options) { }

    public void CreateBanner(string adUnitId) => _banners.Add(adUnitId);

    public void Load(AdKind kind, string adUnitId)
    {
        if (kind == AdKind.Banner || !IsInitialized)
        {
            if (!IsInitialized) _device.Post(() => LoadFailed?.Invoke(kind, adUnitId, "not initialised"));
            return;
        }
        var key = (kind, adUnitId);
        if (_loaded.Contains(key) || !_loading.Add(key)) return;
        _device.Post(() =>
        {
            _loading.Remove(key);
            _loaded.Add(key);
            Loaded?.Invoke(Info(kind, adUnitId));
        });
    }

    public bool IsReady(AdKind kind, string adUnitId) =>
        kind == AdKind.Banner ? _banners.Contains(adUnitId) : _loaded.Contains((kind, adUnitId));

    public void Show(AdKind kind, string adUnitId)
    {
        var info = Info(kind, adUnitId);
        var layer = HouseAdLayer.Of(_device);
        if (kind == AdKind.Banner)
        {
            if (!_banners.Contains(adUnitId) || layer.IsBannerShown) return;
            layer.SetBanner(true);
            RevenuePaid?.Invoke(info);
            return;
        }
        if (!_loaded.Contains((kind, adUnitId)))
        {
            DisplayFailed?.Invoke(info, "no ad loaded");
            return;
        }
        var opened = kind == AdKind.Interstitial
            ? layer.ShowInterstitial(() =>
            {
                RevenuePaid?.Invoke(info);
                Hidden?.Invoke(info);
            })
            : layer.ShowRewarded(() =>
            {
                RevenuePaid?.Invoke(info);
                RewardReceived?.Invoke(info);
            }, _ => Hidden?.Invoke(info));
        if (opened) _loaded.Remove((kind, adUnitId));
        else _device.Log.Info($"House ads: a {kind} panel is already up; this show is ignored");
    }

    public void Hide(AdKind kind, string adUnitId)
    {
        if (kind == AdKind.Banner) HouseAdLayer.Of(_device).SetBanner(false);
    }

    private static AdInfo Info(AdKind kind, string adUnitId) => new(kind, adUnitId, Network, Format(kind), 0.0);

    /// <summary>The format names the impression reports use.</summary>
    public static string Format(AdKind kind) => kind switch
    {
        AdKind.Interstitial => "INTER",
        AdKind.Rewarded => "REWARDED",
        _ => "BANNER",
    };
}
