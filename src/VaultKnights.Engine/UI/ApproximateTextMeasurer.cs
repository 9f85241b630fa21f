namespace VaultKnights.Engine.UI;

/// <summary>
/// Font-free widths for headless devices: wide letters (Hangul, CJK, emoji) one em, spaces 0.3 em,
/// everything else 0.55 em, bold 5 % wider. Close enough for wrapping to behave like the real fonts.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(string text, float fontSize, string font, bool bold)
    {
        var ems = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                ems += 1f;
                i++;
            }
            else ems += c == ' ' ? 0.3f : IsWide(c) ? 1f : 0.55f;
        }
        return ems * fontSize * (bold ? 1.05f : 1f);
    }

    private static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u11FF' or >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7A3' or >= '\uFF00' and <= '\uFF60';
}
