namespace VaultKnights.Game.Online;

/// <summary>Shows the emoji the opponent sent; the match's emoji view registers itself under this interface.</summary>
public interface IOpponentEmoji
{
    /// <summary>Shows the opponent's emoji unless it must be dropped (no such emoji, or sent too fast).</summary>
    /// <returns>Null when shown, else why it was dropped.</returns>
    string? OtherPlayEmoji(int emojiNum);
}
