using Raylib_cs;
using static Raylib_cs.Raylib;

namespace VaultKnights.Engine.Raylib;

/// <summary>
/// Hands the window's keyboard of one frame to a device: the characters typed (the system's input method delivers a
/// composed Hangul syllable as one character), Backspace and Enter with key repeat, and Ctrl+V as pasted text.
/// </summary>
internal static class KeyboardFeed
{
    public static void Feed(Keyboard keyboard)
    {
        var typed = new System.Text.StringBuilder();
        for (var codepoint = GetCharPressed(); codepoint != 0; codepoint = GetCharPressed())
            if (System.Text.Rune.IsValid(codepoint)) typed.Append(char.ConvertFromUtf32(codepoint));
        var control = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);
        // With Ctrl held the letters are shortcuts, not text.
        if (!control) keyboard.Type(typed.ToString());
        // The queue of presses keeps a key pressed and let go within one frame, which the key state would miss.
        for (var key = (KeyboardKey)GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)GetKeyPressed())
        {
            if (EditingKey(key) is { } editing) keyboard.Press(editing);
            else if (key == KeyboardKey.V && control) keyboard.Paste(GetClipboardText_());
        }
        // A held key repeats.
        foreach (var key in new[] { KeyboardKey.Backspace, KeyboardKey.Enter, KeyboardKey.KpEnter })
            if (IsKeyPressedRepeat(key)) keyboard.Press(EditingKey(key)!.Value);
    }

    private static Key? EditingKey(KeyboardKey key) => key switch
    {
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        _ => null,
    };
}
