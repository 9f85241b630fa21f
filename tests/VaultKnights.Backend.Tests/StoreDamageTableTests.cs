using System.Text.Json.Nodes;
using VaultKnights.Backend.Store;

namespace VaultKnights.Backend.Tests;

/// <summary>Each way a store file or its backup is found damaged: the profile is kept wherever one good copy is.</summary>
public sealed class StoreDamageTableTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _warnings = new();

    public void Dispose() => _folder.Dispose();

    private string Store => _folder.File("cloud.db");
    private string Backup => BackendDatabase.BackupPathOf(Store);

    public static TheoryData<string> Damages => new() { "empty", "truncated", "random bytes", "zeroed header" };

    /// <summary>Damages a file the way a full disk, a cut copy or a stray write would.</summary>
    private static void Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "random bytes": File.WriteAllBytes(path, Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 131 + 7)).ToArray()); break;
            case "zeroed header": Array.Clear(bytes, 0, 100); File.WriteAllBytes(path, bytes); break;
            default: throw new ArgumentException(how);
        }
    }

    private BackendDatabase Open() => BackendDatabase.Open(Store, _warnings.Add, keepBackup: true);

    /// <summary>Two plays: the profile is in the store and in the backup the second start took.</summary>
    private void TwoPlays()
    {
        using (var db = Open())
        {
            var tree = new JsonTreeStore(db);
            tree.Set(TreePath.Parse("UserData/u1"), JsonNode.Parse("""{"Gold":10,"UserName":"kim"}"""));
            // Enough rows for the file to span many pages, so a cut lands inside the tree.
            for (var i = 0; i < 200; i++) tree.Set(TreePath.Parse($"UserData/u1/Log/{i}"), JsonValue.Create(new string('x', 100)));
        }
        using (Open()) { }
        _warnings.Clear();
    }

    private static string? Gold(BackendDatabase db) => new JsonTreeStore(db).Read(TreePath.Parse("UserData/u1/Gold"))?.ToJsonString();

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_store_is_set_aside_and_the_backup_restored(string how)
    {
        TwoPlays();
        Damage(Store, how);
        using (var db = Open())
        {
            Assert.Equal("10", Gold(db));
            Assert.True(File.Exists(db.MovedAsidePath));
            Assert.Matches(@"cloud\.db\.broken-\d{14}$", db.MovedAsidePath);
            Assert.Contains("restored the backup taken at", Assert.Single(_warnings));
        }
        // The restored store is good: the next start backs it up and the profile stays in both.
        using (var db = Open()) Assert.Equal("10", Gold(db));
        File.Delete(Store);
        File.Copy(Backup, Store);
        using (var db = Open()) Assert.Equal("10", Gold(db));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_backup_is_replaced_by_the_good_store(string how)
    {
        TwoPlays();
        Damage(Backup, how);
        using (var db = Open()) Assert.Equal("10", Gold(db));
        Assert.Empty(_warnings);
        Damage(Store, "random bytes");
        using (var db = Open()) Assert.Equal("10", Gold(db));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void With_both_damaged_both_are_kept_and_the_line_says_the_store_starts_empty(string how)
    {
        TwoPlays();
        Damage(Store, how);
        Damage(Backup, how);
        var backupBytes = File.ReadAllBytes(Backup);
        using var db = Open();
        Assert.Null(Gold(db));
        Assert.True(File.Exists(db.MovedAsidePath));
        Assert.Contains("its backup could not be read either", Assert.Single(_warnings));
        // The damaged backup is not overwritten by the empty store: someone may still rescue it.
        Assert.Equal(backupBytes, File.ReadAllBytes(Backup));
    }

    [Fact]
    public void A_missing_store_is_restored_from_its_backup()
    {
        TwoPlays();
        File.Delete(Store);
        using (var db = Open()) Assert.Equal("10", Gold(db));
        Assert.Contains("was missing; restored the backup taken at", Assert.Single(_warnings));
    }

    [Fact]
    public void A_file_made_just_now_is_a_new_store_without_a_warning()
    {
        using (var db = Open()) Assert.Null(db.MovedAsidePath);
        Assert.Empty(_warnings);
        Assert.True(File.Exists(Backup));
    }
}
