using System.Text;

namespace VaultKnights.Engine.Storage;

/// <summary>
/// Files only the player may read (the data folder 0700, its files 0600 on Unix; they hold the sign-in session)
/// and writes a crash or a power cut cannot tear: a temporary file, flushed to the disk, then renamed over the old one.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode OthersMask = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
                                            UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>
    /// Creates the folder readable by its owner only, or takes group and other access away from an existing one.
    /// Returns a warning when that could not be done (a folder of someone else's), else null.
    /// </summary>
    public static string? EnsureFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return null;
        }
        if (!Directory.Exists(path)) Directory.CreateDirectory(path, FolderMode);
        return Tighten(path, isFolder: true);
    }

    /// <summary>Takes group and other access away from an existing file; a warning when that failed, else null.</summary>
    public static string? MakePrivate(string path) =>
        OperatingSystem.IsWindows() || !File.Exists(path) ? null : Tighten(path, isFolder: false);

    /// <summary>Replaces <paramref name="path"/> with <paramref name="text"/> durably: nothing half-written survives a crash.</summary>
    public static void WriteAtomically(string path, string text)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        var options = new FileStreamOptions { Mode = System.IO.FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(Encoding.UTF8.GetBytes(text));
            // On the disk before the rename, so the name never points at data still in a cache when the power goes.
            stream.Flush(flushToDisk: true);
        }
        // A temporary file left by an older run may have been made with wider access.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, FileMode);
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Opens a file for appending, created readable by its owner only.</summary>
    public static FileStream OpenAppend(string path)
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        var stream = new FileStream(path, options);
        MakePrivate(path);
        return stream;
    }

    /// <summary>Moves a damaged file aside under a dated name (it is kept, never deleted); returns the new name.</summary>
    public static string MoveAside(string path)
    {
        var aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
        File.Move(path, aside, overwrite: true);
        return aside;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string? Tighten(string path, bool isFolder)
    {
        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & OthersMask) != 0) File.SetUnixFileMode(path, mode & ~OthersMask);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Could not make the {(isFolder ? "folder" : "file")} {path} private to this user: {e.Message}";
        }
    }
}
