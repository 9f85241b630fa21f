namespace VaultKnights.Backend.Store;

/// <summary>
/// A validated path in the JSON tree: segments split by '/', none empty, none holding the characters
/// the tree reserves. Built only through <see cref="Parse"/>, so a stored key can never smuggle in a
/// separator or walk to another node.
/// </summary>
public sealed class TreePath : IEquatable<TreePath>
{
    public const int MaxSegmentLength = 768;
    /// <summary>Most segments a path may have.</summary>
    public const int MaxDepth = 32;
    private static readonly char[] Reserved = ['.', '#', '$', '[', ']', '/'];

    private TreePath(string[] segments)
    {
        Segments = segments;
        Text = string.Join('/', segments);
    }

    public static TreePath Root { get; } = new([]);

    public IReadOnlyList<string> Segments { get; }

    /// <summary>The path as stored: segments joined by '/', "" for the root.</summary>
    public string Text { get; }

    public bool IsRoot => Segments.Count == 0;

    public string Key => IsRoot ? "" : Segments[^1];

    public TreePath Parent => IsRoot ? this : new TreePath(Segments.Take(Segments.Count - 1).ToArray());

    /// <summary>Parses a path; leading and trailing separators are allowed, empty inner segments are not.</summary>
    public static TreePath Parse(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var trimmed = path.Trim('/');
        if (trimmed.Length == 0) return Root;
        var segments = trimmed.Split('/');
        if (segments.Length > MaxDepth) throw new TreeStoreException($"Path is deeper than {MaxDepth} levels: '{path}'");
        foreach (var s in segments) CheckKey(s, path);
        return new TreePath(segments);
    }

    /// <summary>Throws when <paramref name="key"/> cannot name a child node.</summary>
    public static void CheckKey(string key, string context)
    {
        if (key.Length == 0) throw new TreeStoreException($"Empty key in path '{context}'");
        if (key.Length > MaxSegmentLength) throw new TreeStoreException($"Key longer than {MaxSegmentLength} characters in '{context}'");
        foreach (var c in key)
        {
            if (char.IsControl(c) || Array.IndexOf(Reserved, c) >= 0)
                throw new TreeStoreException($"Key '{key}' in '{context}' holds a character that keys may not contain");
        }
    }

    public TreePath Child(string key)
    {
        CheckKey(key, Text + "/" + key);
        return new TreePath([.. Segments, key]);
    }

    public TreePath Append(TreePath relative) => new([.. Segments, .. relative.Segments]);

    /// <summary>True when this path is <paramref name="other"/> or lies below it.</summary>
    public bool IsSameOrBelow(TreePath other) =>
        other.Segments.Count <= Segments.Count && other.Segments.SequenceEqual(Segments.Take(other.Segments.Count));

    /// <summary>True when the key is an array index in canonical decimal form ("0", "12", never "012").</summary>
    public static bool IsIndex(string key, out int index)
    {
        index = -1;
        if (key.Length == 0 || key.Length > 9 || (key.Length > 1 && key[0] == '0')) return false;
        foreach (var c in key) if (c < '0' || c > '9') return false;
        index = int.Parse(key, System.Globalization.CultureInfo.InvariantCulture);
        return true;
    }

    public bool Equals(TreePath? other) => other is not null && other.Text == Text;
    public override bool Equals(object? obj) => Equals(obj as TreePath);
    public override int GetHashCode() => Text.GetHashCode(StringComparison.Ordinal);
    public override string ToString() => Text;
}
