namespace VaultKnights.Game.Platform.Publisher;

/// <summary>What the ad SDK tells about one ad: its unit, the network that served it, its format and its revenue in US dollars.</summary>
public sealed record AdInfo(AdKind Kind, string AdUnitId, string NetworkName, string AdFormat, double Revenue);
