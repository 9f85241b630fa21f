using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Platform.Publisher;

namespace VaultKnights.Game.Publisher;

/// <summary>
/// The advertising front of the publisher kit: starts the ad SDK with the kit's user id, declares consent, prepares
/// the banner, interstitial and rewarded units one after another, keeps them loaded with retries, shows them on
/// request and hands a watched rewarded video's reward to the caller. Lives for the whole run.
/// </summary>
public sealed partial class AdsManager : Component
{
    /// <summary>Three 2-bit indices into [banner, interstitial, rewarded], lowest bits first.</summary>
    public enum AdLoadingOrder : byte
    {
        Inter_Reward_Banner = 9,
        Inter_Banner_Reward = 33,
        Reward_Inter_Banner = 6,
        Reward_Banner_Inter = 18,
        Banner_Inter_Reward = 36,
        Banner_Reward_Inter = 24,
    }

    /// <summary>The IAB US privacy string of a user to whom the rule does not apply.</summary>
    public const string NotApplicablePrivacyString = "1---";

    private IAdMediation? _sdk;
    private Action<AdInfo>? _sendAdData;
    private readonly bool[] _prepared = new bool[3];

    public static AdsManager instance => Device.Current.Get<AdsManager>() ?? throw new InvalidOperationException("No AdsManager on this device.");

    /// <summary>The privacy string declared to the ad networks.</summary>
    public string privacyString { get; private set; } = "";

    public event Action<string>? OnPrivacyStringSet;

    /// <summary>A banner was asked for before it existed: it shows once created.</summary>
    public bool showBannerOnLoad { get; private set; }

    public AdLoadingOrder adLoadingOrder { get; set; } = AdLoadingOrder.Banner_Inter_Reward;

    /// <summary>Real seconds between preparing two ad kinds.</summary>
    public float delay { get; set; } = 3f;

    /// <summary>A loading cover shown while an interstitial is on screen; optional.</summary>
    public SceneObject? pannelLoading { get; set; }

    /// <summary>The ad unit ids; read from the service settings when not set before the manager wakes.</summary>
    public VellumarAdUnitID? adUnitIDs { get; set; }

    /// <summary>The reward of the rewarded video being shown.</summary>
    public Action? onRewarded { get; private set; }

    public bool isBannerCreated { get; private set; }

    public int retryAttempt_IS { get; private set; }

    public int retryAttempt_RV { get; private set; }

    protected override void Awake()
    {
        if (!ClaimInstance<AdsManager>()) return;
        _sdk = Device.GetService<IAdMediation>();
        if (_sdk == null)
        {
            Log.Warning("[AdsManager] No ad SDK is integrated: no ads");
            return;
        }
        var settings = Device.GetService<ServiceSettings>()?.Section<AdsSettings>(AdsSettings.SectionName);
        adUnitIDs ??= TheOneUnitSet(settings);
        _sdk.Initialized += OnSdkInitialized;
        _sdk.Loaded += OnLoaded;
        _sdk.LoadFailed += OnLoadFailed;
        _sdk.DisplayFailed += OnDisplayFailed;
        _sdk.Hidden += OnHidden;
        _sdk.RewardReceived += OnRewardReceived;
        _sdk.RevenuePaid += OnRevenuePaid;
        var userId = EveryDay.CustomUserIdOf(Device);
        if (Device.GetService<IAttribution>() is { } attribution)
        {
            attribution.SetCustomerUserId(userId);
            _sendAdData = attribution.SendAdData;
        }
        _sdk.Initialize(settings?.SdkKey ?? "", userId);
    }

    protected override void OnDestroy()
    {
        if (_sdk == null || Device.Get<AdsManager>() != this) return;
        _sdk.Initialized -= OnSdkInitialized;
        _sdk.Loaded -= OnLoaded;
        _sdk.LoadFailed -= OnLoadFailed;
        _sdk.DisplayFailed -= OnDisplayFailed;
        _sdk.Hidden -= OnHidden;
        _sdk.RewardReceived -= OnRewardReceived;
        _sdk.RevenuePaid -= OnRevenuePaid;
    }

    private VellumarAdUnitID? TheOneUnitSet(AdsSettings? settings)
    {
        if (settings?.AdUnitIDs is [var only]) return only;
        Log.Error("[AdsManager] There should only be 1 Ad unit ID object");
        return null;
    }

    /// <summary>Consent, the privacy string, then the ad kinds in their order.</summary>
    private void OnSdkInitialized()
    {
        _sdk!.SetHasUserConsent(true);
        _sdk.SetDoNotSell(false);
        _sdk.SetDataProcessingOptions([]);
        privacyString = NotApplicablePrivacyString;
        OnPrivacyStringSet?.Invoke(privacyString);
        StartCoroutine(DelayedAdLoad());
    }

    private System.Collections.IEnumerator DelayedAdLoad()
    {
        var order = (int)adLoadingOrder;
        Prepare((AdKind)(order & 3));
        yield return Wait.Realtime(delay);
        Prepare((AdKind)((order >> 2) & 3));
        yield return Wait.Realtime(delay);
        Prepare((AdKind)((order >> 4) & 3));
    }

    private void Prepare(AdKind kind)
    {
        if (!IsValid(kind)) return;
        var unit = UnitId(kind);
        _prepared[(int)kind] = true;
        if (kind == AdKind.Banner)
        {
            _sdk!.CreateBanner(unit);
            isBannerCreated = true;
            if (showBannerOnLoad) _sdk.Show(AdKind.Banner, unit);
            return;
        }
        _sdk!.Load(kind, unit);
    }

    /// <summary>The unit's "has" flag is set, its id is not empty and the SDK has initialised.</summary>
    private bool IsValid(AdKind kind)
    {
        if (adUnitIDs == null || _sdk is not { IsInitialized: true }) return false;
        var has = kind switch
        {
            AdKind.Interstitial => adUnitIDs.AOS_has_IS,
            AdKind.Rewarded => adUnitIDs.AOS_has_RV,
            _ => adUnitIDs.AOS_has_BN,
        };
        return has && UnitId(kind).Length > 0;
    }

    private string UnitId(AdKind kind) => kind switch
    {
        AdKind.Interstitial => adUnitIDs?.AOS_IS_AdUnitID ?? "",
        AdKind.Rewarded => adUnitIDs?.AOS_RV_AdUnitID ?? "",
        _ => adUnitIDs?.AOS_BN_AdUnitID ?? "",
    };

    /// <summary>Whether an event of the SDK belongs to one of our prepared units.</summary>
    private bool IsOurs(AdKind kind, string unit) => _prepared[(int)kind] && unit == UnitId(kind);
}
