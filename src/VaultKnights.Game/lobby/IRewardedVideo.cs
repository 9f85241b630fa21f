namespace VaultKnights.Game.Lobby;

/// <summary>Shows a rewarded video and calls <c>onRewarded</c> once it has been watched; with no ad loaded nothing shows or pays.</summary>
public interface IRewardedVideo
{
    void ShowRewardedVideo(Action onRewarded);
}
