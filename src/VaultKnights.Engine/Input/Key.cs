namespace VaultKnights.Engine;

/// <summary>The editing keys the game reads; letters arrive as typed text instead.</summary>
public enum Key
{
    Backspace,
    Enter,
}
