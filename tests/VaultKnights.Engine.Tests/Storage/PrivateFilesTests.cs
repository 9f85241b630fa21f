/*
 * Checks that folders and files with player data are open to their owner alone, whether new or
 * already present with wider rights, and that an atomic write leaves just the finished file.
 * EnsureFolder and MakePrivate return null on success. Unix modes do not exist on Windows, so mode
 * checks are skipped there.
 */
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;

namespace VaultKnights.Engine.Tests.Storage;

public sealed class PrivateFilesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vk-private-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_new_data_folder_is_the_owners_alone_and_an_open_one_is_closed()
    {
        if (OperatingSystem.IsWindows()) return;
        var fresh = Path.Combine(_dir, "fresh");
        var open = Path.Combine(_dir, "open");
        Directory.CreateDirectory(_dir);
        // This folder starts out readable by group and others, so EnsureFolder has to tighten an
        // existing folder as well as create a new one.
        Directory.CreateDirectory(open, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        Assert.Null(PrivateFiles.EnsureFolder(fresh));
        Assert.Null(PrivateFiles.EnsureFolder(open));

        Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(fresh));
        Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(open));
    }

    [Fact]
    public void A_log_file_is_created_private_and_a_widely_readable_file_is_tightened()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_dir);
        var logPath = Path.Combine(_dir, "game.log");
        var log = new Log("l");
        log.OpenFile(logPath);
        log.Info("hello");
        var wide = Path.Combine(_dir, "cloud.db");
        File.WriteAllText(wide, "");
        // The mode is set after the file is created, because the process's umask could otherwise
        // take the extra read rights away and leave nothing to tighten.
        File.SetUnixFileMode(wide, PrivateFiles.FileMode | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Assert.Null(PrivateFiles.MakePrivate(wide));

        Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(logPath));
        Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(wide));
    }

    [Fact]
    public void An_atomic_write_replaces_the_old_text_and_tightens_a_stale_temporary_file()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "session.json");
        // The leftover is longer than the new text and readable by others. Writing over it without
        // truncating would leave old characters behind, and keeping its mode would carry the wide
        // rights over to the final file.
        File.WriteAllText(path + ".tmp", "left by a crash");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path + ".tmp", UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);

        PrivateFiles.WriteAtomically(path, "one");
        // The first write creates the target; this one has to replace an existing file.
        PrivateFiles.WriteAtomically(path, "two");

        Assert.Equal("two", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
        if (!OperatingSystem.IsWindows()) Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(path));
    }
}
