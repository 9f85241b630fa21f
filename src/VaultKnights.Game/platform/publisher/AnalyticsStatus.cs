namespace VaultKnights.Game.Platform.Publisher;

/// <summary>The answer of the analytics service's availability check.</summary>
public enum AnalyticsStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailableOther,
}
