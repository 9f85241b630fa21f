namespace VaultKnights.Game.Board;

/// <summary>A block the clear broke: its cell, its colour and the mark it added to the damage count.</summary>
public readonly record struct ClearedBlock(int X, int Y, int Colour, int Mark);
