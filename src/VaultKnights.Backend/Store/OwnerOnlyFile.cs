namespace VaultKnights.Backend.Store;

/// <summary>
/// The store's files are its owner's alone on Unix (0600): they hold every profile and the accounts. SQLite gives
/// its journal the database file's own permissions, so making the file first is enough.
/// </summary>
internal static class OwnerOnlyFile
{
    private const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Creates an empty file (an empty file is an empty database), or tightens an existing one; a file that cannot be
    /// tightened (someone else's) is used as it is, with a warning.
    /// </summary>
    public static void Prepare(string path, Action<string>? warn)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (!File.Exists(path)) CreateEmpty(path);
            else if (File.GetUnixFileMode(path) != Mode) File.SetUnixFileMode(path, Mode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"Could not make '{path}' readable by its owner only: {e.Message}");
        }
    }

    /// <summary>Creates (or empties) the file with owner-only access.</summary>
    public static void CreateEmpty(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = Mode;
        using var _ = new FileStream(path, options);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, Mode);
    }

    public static void FlushToDisk(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Copies <paramref name="source"/> over <paramref name="target"/> through a flushed temporary file.</summary>
    public static void CopyDurably(string source, string target)
    {
        var temp = target + ".tmp";
        CreateEmpty(temp);
        using (var from = File.OpenRead(source))
        using (var to = new FileStream(temp, FileMode.Truncate, FileAccess.Write))
        {
            from.CopyTo(to);
            to.Flush(flushToDisk: true);
        }
        File.Move(temp, target, overwrite: true);
    }
}
