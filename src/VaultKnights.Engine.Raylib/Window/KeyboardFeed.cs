using Raylib_cs;
using VaultKnights.Engine.Input;
using static Raylib_cs.Raylib;

namespace VaultKnights.Engine.Raylib.Window;

/// <summary>
/// Hands the window's keyboard of one frame to a device: the characters typed (the system's input method delivers a
/// composed Hangul syllable as one character), the game's keys (Backspace, Enter and the arrows with key repeat), and
/// Ctrl+V as pasted text.
/// </summary>
internal static class KeyboardFeed
{
    /// <summary>Feeds the frame's keys; true when F11, the window's own fullscreen key, was pressed.</summary>
    public static bool Feed(Keyboard keyboard)
    {
        var fullscreen = false;
        var typed = new System.Text.StringBuilder();
        for (var codepoint = GetCharPressed(); codepoint != 0; codepoint = GetCharPressed())
            if (System.Text.Rune.IsValid(codepoint)) typed.Append(char.ConvertFromUtf32(codepoint));
        var control = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);
        // With Ctrl held the letters are shortcuts, not text.
        if (!control) keyboard.Type(typed.ToString());
        // The queue of presses keeps a key pressed and let go within one frame, which the key state would miss.
        for (var key = (KeyboardKey)GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)GetKeyPressed())
        {
            if (GameKey(key) is { } game) keyboard.Press(game);
            else if (key == KeyboardKey.V && control) keyboard.Paste(GetClipboardText_());
            else if (key == KeyboardKey.F11) fullscreen = true;
        }
        // A held key repeats.
        foreach (var key in Repeating)
            if (IsKeyPressedRepeat(key)) keyboard.Press(GameKey(key)!.Value);
        return fullscreen;
    }

    private static readonly KeyboardKey[] Repeating =
    {
        KeyboardKey.Backspace, KeyboardKey.Enter, KeyboardKey.KpEnter,
        KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down,
    };

    private static Key? GameKey(KeyboardKey key) => key switch
    {
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Escape => Key.Escape,
        _ => null,
    };
}
