namespace VaultKnights.Game.Board;

/// <summary>What a swap did: nothing (not two neighbouring pieces), an exchange taken back, or a line.</summary>
public enum SwapOutcome
{
    NotASwap,
    NoLine,
    Line,
}
