using VaultKnights.Engine.UI;

namespace VaultKnights.Engine.Raylib.Fonts;

/// <summary>
/// The game's fonts (regular and bold of one family, from assets/fonts) and the text measurer the UI layout uses,
/// so lines wrap by the widths the window will actually draw. The game uses one family, so a text's font name
/// does not change the face; its bold flag does.
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
{
    public const string RegularFile = "NanumSquareRoundR.ttf";
    public const string BoldFile = "NanumSquareRoundB.ttf";

    private readonly FontFace _regular;
    private readonly FontFace _bold;

    public FontLibrary(string fontFolder)
    {
        _regular = new FontFace(Path.Combine(fontFolder, RegularFile));
        _bold = new FontFace(Path.Combine(fontFolder, BoldFile));
    }

    /// <summary>The fonts shipped next to the program (copied from assets/fonts at build time).</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    internal FontFace Face(bool bold) => bold ? _bold : _regular;

    public float MeasureWidth(string text, float fontSize, string font, bool bold) => Face(bold).Measure(text, fontSize);

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }
}
