namespace VaultKnights.Game.Platform;

/// <summary>The lobby's reward screen: presents the bundle the reward manager just granted.</summary>
public interface IRewardView
{
    void ShowGetItemPopup();
}
