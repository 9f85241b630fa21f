namespace VaultKnights.Game.Platform.Publisher;

/// <summary>The three kinds of ad the mediation SDK serves.</summary>
public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
}
