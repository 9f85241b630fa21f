/*
 * Follows a store file and its backup through several starts, where each BackendDatabase.Open
 * stands for one start. With keepBackup, opening a good file copies it as it is at that moment, so
 * the backup trails the writes made afterwards. The tests overwrite the store, or both files, with
 * junk bytes and check what the next start reads, warns about and leaves on disk.
 */
using System.Text.Json.Nodes;
using VaultKnights.Backend.Store;

namespace VaultKnights.Backend.Tests;

public sealed class StoreRecoveryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _warnings = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Hides System.IO.File within this class, which is why the calls below spell out the full
    /// name.
    /// </summary>
    private string File => _folder.File("cloud.db");
    private string Backup => BackendDatabase.BackupPathOf(File);

    private static TreePath P(string s) => TreePath.Parse(s);

    /// <summary>
    /// Counts as a whole start: the backup is taken on opening, before the new Gold is written.
    /// </summary>
    private void WriteProfile(int gold)
    {
        using var db = BackendDatabase.Open(File, _warnings.Add, keepBackup: true);
        new JsonTreeStore(db).Set(P("UserData/u1"), JsonNode.Parse($$"""{"Gold":{{gold}},"UserName":"kim"}"""));
    }

    /// <summary>
    /// The bytes begin 0, 13, 26, so the file lacks the text header that a SQLite database starts
    /// with.
    /// </summary>
    private static void Damage(string path) =>
        System.IO.File.WriteAllBytes(path, Enumerable.Range(0, 8192).Select(i => (byte)(i * 13)).ToArray());

    [Fact]
    public void EachGoodStartBacksUpTheStoreAsItWasAndABrokenFileIsRestoredFromIt()
    {
        WriteProfile(10);
        WriteProfile(20); // this start backed up Gold 10, then wrote 20
        using (BackendDatabase.Open(File, _warnings.Add, keepBackup: true)) { } // backs up Gold 20
        Damage(File);

        using var db = BackendDatabase.Open(File, _warnings.Add, keepBackup: true);

        Assert.Equal("20", new JsonTreeStore(db).Read(P("UserData/u1/Gold"))!.ToJsonString());
        Assert.NotNull(db.RestoredBackupTime);
        Assert.True(System.IO.File.Exists(db.MovedAsidePath));
        // The three good starts share this list, so a warning from any of them would fail the test
        // too.
        var warning = Assert.Single(_warnings);
        Assert.Contains("restored the backup taken at", warning);
        Assert.Contains(db.MovedAsidePath!, warning);
    }

    [Fact]
    public void WhenTheBackupIsBrokenTooBothAreKeptAndAnEmptyStoreStarts()
    {
        WriteProfile(10);
        using (BackendDatabase.Open(File, keepBackup: true)) { }
        Damage(File);
        Damage(Backup);
        // Read after the damage, to prove later that the new empty store did not replace the
        // broken backup.
        var backupBytes = System.IO.File.ReadAllBytes(Backup);

        using var db = BackendDatabase.Open(File, _warnings.Add, keepBackup: true);

        Assert.Null(new JsonTreeStore(db).Read(P("UserData/u1")));
        Assert.Null(db.RestoredBackupTime);
        Assert.Contains(_warnings, w => w.Contains("its backup could not be read either"));
        Assert.True(System.IO.File.Exists(db.MovedAsidePath));
        Assert.Equal(backupBytes, System.IO.File.ReadAllBytes(Backup));
    }

    [Fact]
    public void AStoreWithoutBackupsNeitherMakesNorLooksForOne()
    {
        WriteProfile(10);
        using (BackendDatabase.Open(File)) { }
        // WriteProfile keeps backups and has made one; it is removed so that the next open could
        // only create it anew.
        System.IO.File.Delete(Backup);
        using (BackendDatabase.Open(File)) { }
        Assert.False(System.IO.File.Exists(Backup));
    }

    [Fact]
    public void TheStoreAndItsBackupAreTheOwnersAlone()
    {
        // Unix file modes are not supported on Windows, where setting one throws.
        if (OperatingSystem.IsWindows()) return;
        System.IO.File.WriteAllText(File, "");
        // Starts from a file that others may read, so the test shows that opening narrows the
        // rights of an existing file and does not only create new ones strictly.
        System.IO.File.SetUnixFileMode(File, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        WriteProfile(10);
        using (BackendDatabase.Open(File, keepBackup: true)) { }

        var ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(ownerOnly, System.IO.File.GetUnixFileMode(File));
        Assert.Equal(ownerOnly, System.IO.File.GetUnixFileMode(Backup));
        // No temporary copy may be left beside the finished backup.
        Assert.False(System.IO.File.Exists(Backup + ".tmp"));
    }
}
