/*
 * Runs the inherited tree store suite against SQLite by supplying the store, a way to make commits
 * fail and the clean-up. Its own tests cover path parsing and what depends on a real file: data
 * surviving a reopen, and an unreadable file being set aside for a fresh one. The suite's stores
 * share one in-memory database per test instance, while the file tests open their own in a
 * temporary folder.
 */
using System.Text.Json.Nodes;
using VaultKnights.Backend.Store;
using VaultKnights.Backend.Tests.Store;

namespace VaultKnights.Backend.Tests;

/// <summary>The tree store suite on SQLite, and what only the file store does.</summary>
public sealed class JsonTreeStoreTests : TreeStoreSuite
{
    private readonly BackendDatabase _db = BackendDatabase.OpenInMemory();

    /// <summary>
    /// Stores made within one test see the same data, because each is built on the same database;
    /// only the clock can differ.
    /// </summary>
    protected override IJsonTreeStore NewStore(TimeProvider time) => new JsonTreeStore(_db, time);

    /// <summary>
    /// The action is handed to the database's hook, and null takes it off again.
    /// </summary>
    protected override void FailCommits(Action? beforeCommit) => _db.BeforeCommit = beforeCommit;

    public override void Dispose()
    {
        _db.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData("a//b")]
    [InlineData("a/./b")]
    [InlineData("a/../b")]
    [InlineData("a/$b")]
    [InlineData("a/b#")]
    [InlineData("a/[0]")]
    [InlineData("a/b\n")]
    public void BadPathsAreRefused(string path) => Assert.Throws<TreeStoreException>(() => TreePath.Parse(path));

    [Fact]
    public void SurroundingSlashesAreTolerated() => Assert.Equal("UserData/u1", TreePath.Parse("/UserData/u1/").Text);

    [Fact]
    public void TheTreeIsStillThereAfterReopeningTheFile()
    {
        using var folder = new TempFolder();
        var file = folder.File("cloud.db");
        // The using block closes the database before the second one opens the file, so the read
        // below cannot be served from the first instance.
        using (var db = BackendDatabase.Open(file))
            new JsonTreeStore(db).Set(P("UserData/u9"), JsonNode.Parse("""{"Keys":[30,0,0],"UserName":"이순신"}"""));
        using (var db = BackendDatabase.Open(file))
            Assert.Equal("""{"Keys":[30,0,0],"UserName":"이순신"}""", new JsonTreeStore(db).Read(P("UserData/u9"))!.ToJsonString(
                new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }

    [Fact]
    public void ABrokenFileIsKeptAsideAndAFreshStoreStarts()
    {
        using var folder = new TempFolder();
        var file = folder.File("cloud.db");
        // Fills 4096 bytes with a repeating pattern, 0, 7, 14 and so on, wrapping at 256 (i = 37
        // gives 259, stored as 3), so the file does not start as a SQLite database does.
        var garbage = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(file, garbage);
        var warnings = new List<string>();

        using var db = BackendDatabase.Open(file, warnings.Add);

        Assert.NotNull(db.MovedAsidePath);
        // The old content must be preserved byte for byte, not just a file of that name.
        Assert.Equal(garbage, File.ReadAllBytes(db.MovedAsidePath!));
        Assert.Contains(warnings, w => w.Contains("could not be read") && w.Contains(db.MovedAsidePath!));
        var store = new JsonTreeStore(db);
        store.Set(P("UserData/u1/Gold"), 1);
        Assert.Equal("1", store.Read(P("UserData/u1/Gold"))!.ToJsonString());
    }
}
