/*
 * Runs the match record suite on an in-memory SQLite database, and adds a test on a real file that
 * a saved record is still readable after closing and reopening.
 */
using VaultKnights.Backend.Records;

namespace VaultKnights.Backend.Tests.Records;

/// <summary>Match records on SQLite, and that they stay in the store file across a restart.</summary>
public sealed class SqliteMatchRecordsTests : MatchRecordsSuite
{
    private readonly BackendDatabase _db = BackendDatabase.OpenInMemory();

    protected override IMatchRecords NewStore(MatchRecordLimits limits) => new SqliteMatchRecords(_db, limits);

    public override void Dispose() => _db.Dispose();

    [Fact]
    public void Records_outlive_a_restart()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "server.db");
        // The database is closed at the end of this statement, so the next line reads what reached
        // the file.
        using (var db = BackendDatabase.Open(file)) new SqliteMatchRecords(db).Save(new ServerMatchRecord("m1", "alice", DateTime.UtcNow, "won", "text\n"));
        using (var db = BackendDatabase.Open(file)) Assert.Equal("text\n", new SqliteMatchRecords(db).Read("alice", "m1"));
    }
}
