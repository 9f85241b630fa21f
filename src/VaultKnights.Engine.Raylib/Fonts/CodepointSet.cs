using System.Text;

namespace VaultKnights.Engine.Raylib.Fonts;

/// <summary>
/// The letters a font atlas holds. It starts with printable ASCII and grows with the letters of the texts
/// shown, since an atlas of all of Hangul would be far too large.
/// </summary>
internal sealed class CodepointSet
{
    private readonly SortedSet<int> _codepoints = new();

    public CodepointSet()
    {
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
    }

    public int Count => _codepoints.Count;

    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Adds the letters of <paramref name="text"/>; true when any of them was new.</summary>
    public bool AddFrom(string text)
    {
        var added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            added |= _codepoints.Add(rune.Value);
        }
        return added;
    }

    public int[] ToArray() => _codepoints.ToArray();
}
