namespace VaultKnights.Game.Publisher;

/// <summary>The "Ads" section of the service settings: the ad SDK's key, the ad unit ids and the interstitial interval.</summary>
public sealed record AdsSettings
{
    public const string SectionName = "Ads";

    /// <summary>The ad SDK's key; a secret of the deployment, never logged.</summary>
    public string? SdkKey { get; init; }

    /// <summary>The ad unit id sets; exactly one must be given.</summary>
    public List<VellumarAdUnitID>? AdUnitIDs { get; init; }

    /// <summary>Least real seconds between two full-screen ads shown by the interval rule.</summary>
    public float? InterstitialInterval { get; init; }
}
