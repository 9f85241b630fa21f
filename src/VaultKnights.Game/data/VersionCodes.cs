using System.Globalization;

namespace VaultKnights.Game.Data;

/// <summary>
/// Version codes such as "1.0.0" compared as versions, not as strings: number by number from the left, a missing
/// number counting as 0 (so "1.0" is "1.0.0" and "1.10" is later than "1.9").
/// </summary>
public static class VersionCodes
{
    /// <summary>Longest code taken: a few numbers, not a text from anywhere.</summary>
    private const int MaxParts = 4;

    /// <summary>Below zero when <paramref name="a"/> is the earlier version, zero when they are the same, null when either is no version code.</summary>
    public static int? Compare(string? a, string? b)
    {
        if (Parse(a) is not { } left || Parse(b) is not { } right) return null;
        for (var i = 0; i < MaxParts; i++)
        {
            var order = (i < left.Length ? left[i] : 0).CompareTo(i < right.Length ? right[i] : 0);
            if (order != 0) return order;
        }
        return 0;
    }

    private static int[]? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split('.');
        if (parts.Length > MaxParts) return null;
        var numbers = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i])) return null;
        return numbers;
    }
}
