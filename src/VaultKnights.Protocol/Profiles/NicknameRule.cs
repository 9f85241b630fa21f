using System.Text;

namespace VaultKnights.Protocol.Profiles;

/// <summary>
/// What a nickname may hold: digits, unaccented Latin letters, Hangul letters (U+3131 to U+3163) and syllables
/// (U+AC00 to U+D7A3); every other letter becomes "_". At most <see cref="MaxLength"/> letters, at least
/// <see cref="MinLength"/>.
/// </summary>
public static class NicknameRule
{
    public const int MaxLength = 20;
    public const int MinLength = 2;

    /// <summary>The text with every letter that is not allowed replaced by "_" (one "_" per letter, pairs included).</summary>
    public static string Clean(string text)
    {
        var result = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes()) result.Append(IsAllowed(rune.Value) ? rune.ToString() : "_");
        return result.ToString();
    }

    public static bool IsAllowed(int c) =>
        c is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= 0x3131 and <= 0x3163 or >= 0xAC00 and <= 0xD7A3;

    /// <summary>Letters of the text as the player counts them.</summary>
    public static int Length(string text) => text.EnumerateRunes().Count();

    public static bool IsLongEnough(string text) => Length(text) >= MinLength;

    /// <summary>Whether a name is one the nickname field leaves: <see cref="MinLength"/> to <see cref="MaxLength"/> letters, each allowed or "_".</summary>
    public static bool IsValid(string name) =>
        Length(name) is >= MinLength and <= MaxLength && name.EnumerateRunes().All(r => r.Value == '_' || IsAllowed(r.Value));
}
