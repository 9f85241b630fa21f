using System.Globalization;
using System.Numerics;

namespace VaultKnights.Engine.UI;

/// <summary>
/// Breaks a text into lines and places them in a rectangle. Lines break at "\n" and, with wrapping on,
/// at spaces before the width is exceeded; a word wider than the whole line is broken between letters.
/// Each line takes <c>FontSize × LineSpacing</c> of height with its letters centred in it.
/// </summary>
public static class TextLayout
{
    private const float Slack = 0.01f;

    /// <summary>The lines of <paramref name="text"/> placed in a rectangle of <paramref name="size"/> (local space: top left origin, y down).</summary>
    internal static List<(string Text, Vector2 TopLeft, float Width)> Place(Text text, Vector2 size, ITextMeasurer measurer) =>
        Place(text, text.Value, size, measurer);

    /// <summary>The lines of <paramref name="value"/> (a text's letters without their marks) set as <paramref name="text"/> sets them.</summary>
    internal static List<(string Text, Vector2 TopLeft, float Width)> Place(Text text, string value, Vector2 size, ITextMeasurer measurer)
    {
        float Measure(string s) => measurer.MeasureWidth(s, text.FontSize, text.Font, text.Bold);
        var lines = Break(value, text.Wrap ? size.X : float.PositiveInfinity, Measure);
        var advance = text.FontSize * text.LineSpacing;
        var blockHeight = lines.Count * advance;
        var (column, row) = Split(text.Alignment);
        var top = row switch { 0 => 0f, 1 => (size.Y - blockHeight) / 2f, _ => size.Y - blockHeight };
        var placed = new List<(string, Vector2, float)>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var width = Measure(lines[i]);
            var x = column switch { 0 => 0f, 1 => (size.X - width) / 2f, _ => size.X - width };
            var y = top + i * advance + (advance - text.FontSize) / 2f;
            placed.Add((lines[i], new Vector2(x, y), width));
        }
        return placed;
    }

    /// <summary>Splits into lines no wider than <paramref name="maxWidth"/> where spaces or letters allow.</summary>
    public static List<string> Break(string value, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in value.Replace("\r\n", "\n").Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || measure(paragraph) <= maxWidth + Slack)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var joined = line.Length == 0 ? word : line + " " + word;
                if (measure(joined) <= maxWidth + Slack)
                {
                    line = joined;
                    continue;
                }
                if (line.Length > 0) lines.Add(line);
                line = measure(word) <= maxWidth + Slack ? word : BreakWord(word, maxWidth, measure, lines);
            }
            lines.Add(line);
        }
        return lines;
    }

    // Emits full pieces of an overlong word and returns the rest, which starts the next line.
    private static string BreakWord(string word, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        var piece = "";
        var letters = StringInfo.GetTextElementEnumerator(word);
        while (letters.MoveNext())
        {
            var letter = (string)letters.Current;
            if (piece.Length > 0 && measure(piece + letter) > maxWidth + Slack)
            {
                lines.Add(piece);
                piece = letter;
            }
            else piece += letter;
        }
        return piece;
    }

    private static (int Column, int Row) Split(TextAlignment a) => ((int)a % 3, (int)a / 3);
}
