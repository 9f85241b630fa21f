namespace VaultKnights.Engine.Input;

/// <summary>
/// The device's keyboard for one frame: the text typed (already composed by the system's input method, so a Hangul
/// syllable arrives whole), the editing keys pressed and text pasted. The window or a test feeds it before a frame;
/// everything clears after the frame.
/// </summary>
public sealed class Keyboard
{
    private readonly System.Text.StringBuilder _typed = new();
    private readonly List<Key> _pressed = new();

    /// <summary>Text typed or pasted this frame, in order.</summary>
    public string Typed => _typed.ToString();

    /// <summary>Editing keys pressed this frame (key repeat included), in order.</summary>
    public IReadOnlyList<Key> Pressed => _pressed;

    public bool WasPressed(Key key) => _pressed.Contains(key);

    /// <summary>Adds typed text; control characters are dropped (Enter and Backspace come as keys).</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (!System.Text.Rune.IsControl(rune)) _typed.Append(rune.ToString());
    }

    /// <summary>A paste (Ctrl+V) is typed text: one line, as an input field takes it.</summary>
    public void Paste(string? text) => Type((text ?? "").Replace('\n', ' ').Replace('\r', ' '));

    public void Press(Key key) => _pressed.Add(key);

    /// <summary>Fed since the last frame: the next frame must run to see it.</summary>
    internal bool HasInput => _typed.Length > 0 || _pressed.Count > 0;

    internal void EndFrame()
    {
        _typed.Clear();
        _pressed.Clear();
    }
}
