using Raylib_cs;
using static Raylib_cs.Raylib;

namespace VaultKnights.Engine.Raylib.Fonts;

/// <summary>
/// One font file rasterised into atlases at a few sizes. When a text brings letters the atlases lack, they are
/// rebuilt with the grown set before the next measure or draw.
/// </summary>
internal sealed class FontFace : IDisposable
{
    /// <summary>Atlas sizes in pixels; a text is drawn from the smallest one that is not much smaller than it.</summary>
    private static readonly int[] AtlasSizes = [32, 80];

    private readonly byte[] _fileData;
    private readonly CodepointSet _codepoints = new();
    private readonly Font[] _atlases = new Font[AtlasSizes.Length];
    private bool _stale = true;

    public FontFace(string path) => _fileData = File.ReadAllBytes(path);

    /// <summary>How many times the atlases were built (tests and logs watch it).</summary>
    public int Builds { get; private set; }

    public int GlyphCount => _codepoints.Count;

    /// <summary>Makes sure the atlases will hold every letter of <paramref name="text"/>.</summary>
    public void Include(string text)
    {
        if (_codepoints.AddFrom(text)) _stale = true;
    }

    /// <summary>The atlas to draw a text of <paramref name="pixelSize"/> from.</summary>
    public Font AtlasFor(float pixelSize)
    {
        Refresh();
        for (var i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= pixelSize * 0.8f) return _atlases[i];
        return _atlases[^1];
    }

    /// <summary>Width of <paramref name="text"/> at <paramref name="size"/>, measured on the largest atlas.</summary>
    public float Measure(string text, float size)
    {
        Include(text);
        Refresh();
        return MeasureTextEx(_atlases[^1], text, size, 0f).X;
    }

    private void Refresh()
    {
        if (!_stale) return;
        _stale = false;
        var codepoints = _codepoints.ToArray();
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            if (Builds > 0) UnloadFont(_atlases[i]);
            _atlases[i] = LoadFontFromMemory(".ttf", _fileData, AtlasSizes[i], codepoints, codepoints.Length);
            GenTextureMipmaps(ref _atlases[i].Texture);
            SetTextureFilter(_atlases[i].Texture, TextureFilter.Trilinear);
        }
        Builds++;
    }

    public void Dispose()
    {
        if (Builds == 0) return;
        foreach (var atlas in _atlases) UnloadFont(atlas);
    }
}
