namespace VaultKnights.Game.Platform.Publisher;

/// <summary>
/// The ad-mediation SDK: started once with its key and the player's id, told the consent, then asked per kind
/// to create (banners), load, show and hide ads. Every event is raised on the device's main thread.
/// </summary>
public interface IAdMediation
{
    /// <summary>The mediation platform's name, as the impression reports give it.</summary>
    string PlatformName { get; }

    /// <summary>True once initialisation has finished.</summary>
    bool IsInitialized { get; }

    /// <summary>Raised once when initialisation has finished.</summary>
    event Action? Initialized;

    /// <summary>Starts initialisation; the key is a deployment secret and is never logged.</summary>
    void Initialize(string sdkKey, string userId);

    void SetHasUserConsent(bool consent);

    void SetDoNotSell(bool doNotSell);

    /// <summary>The data-processing options passed on to the social network's ad network.</summary>
    void SetDataProcessingOptions(IReadOnlyList<string> options);

    /// <summary>Creates the banner of a unit at the bottom centre of the screen, hidden.</summary>
    void CreateBanner(string adUnitId);

    void Load(AdKind kind, string adUnitId);

    /// <summary>True when an ad of the unit is loaded and can be shown (banners: created).</summary>
    bool IsReady(AdKind kind, string adUnitId);

    void Show(AdKind kind, string adUnitId);

    void Hide(AdKind kind, string adUnitId);

    event Action<AdInfo>? Loaded;

    /// <summary>A load failed; the text says why.</summary>
    event Action<AdKind, string, string>? LoadFailed;

    event Action<AdInfo, string>? DisplayFailed;

    /// <summary>A full-screen ad was closed.</summary>
    event Action<AdInfo>? Hidden;

    /// <summary>A rewarded ad was watched to its end.</summary>
    event Action<AdInfo>? RewardReceived;

    /// <summary>An impression was paid (raised for every shown impression of every kind).</summary>
    event Action<AdInfo>? RevenuePaid;
}
