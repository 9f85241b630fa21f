using System.Globalization;
using System.Text.RegularExpressions;

namespace VaultKnights.Game.Data;

/// <summary>
/// Reads a comma-separated text into rows keyed by the header's column names. Quoted cells may hold
/// commas; "&lt;br&gt;" becomes a line break; cells that read as numbers become int or float.
/// </summary>
public static class CSVReader
{
    public const string LINE_SPLIT_RE = @"\r\n|\n\r|\n|\r";
    public const string SPLIT_RE = @",(?=(?:[^""]*""[^""]*"")*(?![^""]*""))";
    public static readonly char[] TRIM_CHARS = ['"'];

    private static readonly Regex LineSplit = new(LINE_SPLIT_RE, RegexOptions.Compiled);
    private static readonly Regex CellSplit = new(SPLIT_RE, RegexOptions.Compiled);

    public static List<Dictionary<string, object>> Read(string text)
    {
        var list = new List<Dictionary<string, object>>();
        var lines = LineSplit.Split(text ?? "");
        if (lines.Length <= 1) return list;

        var header = CellSplit.Split(lines[0]);
        for (var i = 1; i < lines.Length; i++)
        {
            var values = CellSplit.Split(lines[i]);
            if (values.Length == 0 || values[0] == "") continue;

            var entry = new Dictionary<string, object>();
            for (var j = 0; j < header.Length && j < values.Length; j++)
                entry[header[j]] = ParseCell(values[j]);
            list.Add(entry);
        }
        return list;
    }

    private static object ParseCell(string raw)
    {
        var value = raw.TrimStart(TRIM_CHARS).TrimEnd(TRIM_CHARS).Replace("\\", "").Replace("<br>", "\n");
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        // "NaN" and "Infinity" parse as floats but are words in a text table; keep them as text.
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        return value;
    }
}
