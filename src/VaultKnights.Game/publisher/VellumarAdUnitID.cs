namespace VaultKnights.Game.Publisher;

/// <summary>
/// The ad unit ids of one build, per platform: a "has" flag and an id for the interstitial, rewarded and banner
/// units. The desktop build uses the Android ("AOS_") entries.
/// </summary>
public sealed record VellumarAdUnitID
{
    public bool iOS_has_IS { get; init; }
    public string iOS_IS_AdUnitID { get; init; } = "";
    public bool iOS_has_RV { get; init; }
    public string iOS_RV_AdUnitID { get; init; } = "";
    public bool iOS_has_BN { get; init; }
    public string iOS_BN_AdUnitID { get; init; } = "";
    public bool AOS_has_IS { get; init; }
    public string AOS_IS_AdUnitID { get; init; } = "";
    public bool AOS_has_RV { get; init; }
    public string AOS_RV_AdUnitID { get; init; } = "";
    public bool AOS_has_BN { get; init; }
    public string AOS_BN_AdUnitID { get; init; } = "";
}
