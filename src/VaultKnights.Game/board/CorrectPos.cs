namespace VaultKnights.Game.Board;

/// <summary>A cell found in a line by the swap check, queued before it is marked.</summary>
#pragma warning disable IDE1006 // the cell's x and y are named by the game's conventions
public readonly record struct CorrectPos(int x, int y);
#pragma warning restore IDE1006
