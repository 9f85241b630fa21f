using System.Numerics;
using VaultKnights.Engine.Core;

namespace VaultKnights.Engine.UI;

/// <summary>
/// A text's lines as the window shows them, kept from frame to frame with the text. Breaking the lines and measuring
/// their letters is done again only when the text, its rectangle or its font changes; a frame only places them on the
/// window, in arrays it reuses. The lines it gives are valid until the next frame's.
/// </summary>
internal sealed class PlacedText
{
    private readonly record struct Settings(string Value, bool Rich, Vector2 Size, float FontSize, string Font, bool Bold,
        bool Wrap, float LineSpacing, TextAlignment Alignment, ITextMeasurer Measurer);

    /// <summary>A stretch of one colour: its letters, how far into the line they start, and the mark's colour if any.</summary>
    private readonly record struct Piece(string Text, float X, Color? Mark);

    private Settings? _settings;
    private UiTextLine[] _lines = [];
    private Piece[]?[] _pieces = [];
    private UiTextRun[]?[] _runs = [];

    /// <summary>The text without its colour marks.</summary>
    public string Plain { get; private set; } = "";

    /// <summary>The lines of <paramref name="text"/> in a rectangle of <paramref name="size"/>, placed through <paramref name="toScreen"/>.</summary>
    public UiTextLine[] Lines(Text text, Vector2 size, ITextMeasurer measurer, Matrix3x2 toScreen, Color color)
    {
        var settings = new Settings(text.Value, text.RichText, size, text.FontSize, text.Font, text.Bold, text.Wrap,
            text.LineSpacing, text.Alignment, measurer);
        if (settings != _settings) Lay(text, settings);
        for (var i = 0; i < _lines.Length; i++)
        {
            var line = _lines[i];
            _lines[i] = line with { Position = Vector2.Transform(line.LocalPosition, toScreen) };
            if (_pieces[i] is not { } pieces) continue;
            var runs = _runs[i]!;
            for (var k = 0; k < pieces.Length; k++)
            {
                var (piece, x, mark) = pieces[k];
                var runColor = mark is { } m ? m.WithAlpha(m.A * color.A) : color;
                runs[k] = new UiTextRun(piece, Vector2.Transform(line.LocalPosition + new Vector2(x, 0), toScreen), runColor);
            }
        }
        return _lines;
    }

    private void Lay(Text text, Settings settings)
    {
        _settings = settings;
        var (value, spans) = text.RichText ? RichText.Parse(text.Value) : (text.Value, Array.Empty<RichText.Span>());
        Plain = value;
        var placed = TextLayout.Place(text, value, settings.Size, settings.Measurer);
        _lines = new UiTextLine[placed.Count];
        _pieces = new Piece[]?[placed.Count];
        _runs = new UiTextRun[]?[placed.Count];
        var cursor = 0;
        for (var i = 0; i < placed.Count; i++)
        {
            var (line, topLeft, width) = placed[i];
            _lines[i] = new UiTextLine(line, topLeft, topLeft, width);
            if (spans.Count == 0) continue;
            // Lines are the plain text's pieces in order; the breaks between them drop only spaces and line ends.
            var start = value.IndexOf(line, cursor, StringComparison.Ordinal);
            if (start < 0) start = cursor;
            cursor = start + line.Length;
            var pieces = new List<Piece>();
            var x = 0f;
            foreach (var (piece, mark) in RichText.Runs(line, start, spans))
            {
                pieces.Add(new Piece(piece, x, mark));
                x += settings.Measurer.MeasureWidth(piece, text.FontSize, text.Font, text.Bold);
            }
            _pieces[i] = pieces.ToArray();
            _runs[i] = new UiTextRun[pieces.Count];
            _lines[i] = _lines[i] with { Runs = _runs[i] };
        }
    }
}
