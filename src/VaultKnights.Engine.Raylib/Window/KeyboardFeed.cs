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
        if (Hit(KeyboardKey.Backspace)) keyboard.Press(Key.Backspace);
        if (Hit(KeyboardKey.Enter) || Hit(KeyboardKey.KpEnter)) keyboard.Press(Key.Enter);
        if (control && IsKeyPressed(KeyboardKey.V)) keyboard.Paste(GetClipboardText_());
    }

    private static bool Hit(KeyboardKey key) => IsKeyPressed(key) || IsKeyPressedRepeat(key);
}
