using System.Text;
using System.Text.RegularExpressions;
using VaultKnights.Engine.Core;

namespace VaultKnights.Engine.UI;

/// <summary>
/// Colour marks inside a text: "&lt;color=#RRGGBB&gt;…&lt;/color&gt;" (or #RRGGBBAA) colours the letters between the
/// tags. Marks do not nest; a tag that is not closed is shown as it is.
/// </summary>
public static partial class RichText
{
    /// <summary>A coloured stretch of the text without its tags.</summary>
    public readonly record struct Span(int Start, int Length, Color Color);

    [GeneratedRegex("<color=(#(?:[0-9A-Fa-f]{6}|[0-9A-Fa-f]{8}))>(.*?)</color>", RegexOptions.Singleline)]
    private static partial Regex Mark();

    /// <summary>The text without its colour tags, and the stretches they colour.</summary>
    public static (string Plain, IReadOnlyList<Span> Spans) Parse(string value)
    {
        if (!value.Contains("<color=", StringComparison.Ordinal)) return (value, Array.Empty<Span>());
        var plain = new StringBuilder(value.Length);
        var spans = new List<Span>();
        var at = 0;
        foreach (Match m in Mark().Matches(value))
        {
            plain.Append(value, at, m.Index - at);
            var inner = m.Groups[2].Value;
            spans.Add(new Span(plain.Length, inner.Length, Color.FromHex(m.Groups[1].Value)));
            plain.Append(inner);
            at = m.Index + m.Length;
        }
        plain.Append(value, at, value.Length - at);
        return (plain.ToString(), spans);
    }

    /// <summary>
    /// Splits one laid-out line, which starts at <paramref name="lineStart"/> of the plain text, into stretches of one
    /// colour each: the text's own colour (null) or a mark's.
    /// </summary>
    public static IEnumerable<(string Text, Color? Color)> Runs(string line, int lineStart, IReadOnlyList<Span> spans)
    {
        var i = 0;
        while (i < line.Length)
        {
            var at = lineStart + i;
            var span = spans.FirstOrDefault(s => at >= s.Start && at < s.Start + s.Length);
            int end;
            Color? color;
            if (span.Length > 0)
            {
                end = Math.Min(line.Length, span.Start + span.Length - lineStart);
                color = span.Color;
            }
            else
            {
                var next = spans.Where(s => s.Start > at).Select(s => s.Start - lineStart).DefaultIfEmpty(line.Length).Min();
                end = Math.Min(line.Length, next);
                color = null;
            }
            yield return (line[i..end], color);
            i = end;
        }
    }
}
