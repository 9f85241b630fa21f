namespace VaultKnights.Game.Online;

/// <summary>Shows the emoji the opponent sent; the match's emoji view registers itself under this interface.</summary>
public interface IOpponentEmoji
{
    /// <summary>The number has been checked to be 0 or more; the view ignores numbers it has no picture for.</summary>
    void OtherPlayEmoji(int emojiNum);
}
