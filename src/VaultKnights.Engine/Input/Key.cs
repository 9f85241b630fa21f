namespace VaultKnights.Engine.Input;

/// <summary>The keys the game reads (editing, cursor play, menus); letters arrive as typed text instead.</summary>
public enum Key
{
    Backspace,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    Escape,
}
