namespace VaultKnights.Game.Platform.Publisher;

/// <summary>The optional attribution SDK: told the player's id, and (when its ad-data sender is there) each paid impression.</summary>
public interface IAttribution
{
    void SetCustomerUserId(string userId);

    /// <summary>The ad-data sender; null when the attribution kit has none.</summary>
    Action<AdInfo>? SendAdData { get; }
}
