namespace VaultKnights.Game.Board;

/// <summary>A cell found in a line by the swap check, queued before it is marked.</summary>
public readonly record struct CorrectPos(int x, int y);
