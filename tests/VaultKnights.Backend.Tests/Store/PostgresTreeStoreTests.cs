/*
 * Runs the shared store tests on PostgreSQL and adds what matters when several nodes use one
 * database. A test gets one database, named by Connection, and each call to Open gives another
 * handle on it, so two stores in a test behave like two nodes. Handles put in _opened are closed
 * by Dispose.
 */
using Npgsql;
using VaultKnights.Backend.Store;
using VaultKnights.Backend.Store.Postgres;
using VaultKnights.Testing;

namespace VaultKnights.Backend.Tests.Store;

/// <summary>The tree store suite on PostgreSQL, and what only the shared store does.</summary>
[RequiresServices(ServiceKind.Postgres)]
public sealed class PostgresTreeStoreTests : TreeStoreSuite
{
    private readonly List<PostgresDatabase> _opened = [];
    private string? _connection;

    /// <summary>
    /// Made on first use and then kept, so later handles in the same test reach the same data.
    /// </summary>
    private string Connection => _connection ??= PrivatePostgres.Shared.NewDatabase();

    private PostgresDatabase Open()
    {
        var db = PostgresDatabase.Open(Connection);
        _opened.Add(db);
        return db;
    }

    protected override IJsonTreeStore NewStore(TimeProvider time) => new PostgresTreeStore(Open(), time);

    /// <summary>
    /// Reading Store here seeds it first, so the seed is committed before the hook is in place.
    /// </summary>
    protected override void FailCommits(Action? beforeCommit) => ((PostgresTreeStore)Store).BeforeCommit = beforeCommit;

    public override void Dispose()
    {
        foreach (var db in _opened) db.Dispose();
        base.Dispose();
    }

    [ServiceFact]
    public void EachProfileIsOneDocumentAndAnotherNodeSeesTheWrite()
    {
        Store.Set(P("UserData/u2/Knights/0/K_Level"), 3);
        var other = new PostgresTreeStore(Open());

        Assert.Equal("""{"Knights":{"0":{"K_Level":3}}}""", other.Read(P("UserData/u2"))!.ToJsonString());
        using var connection = new NpgsqlConnection(Connection);
        connection.Open();
        using var cmd = new NpgsqlCommand("SELECT key FROM tree_docs ORDER BY key", connection);
        using var reader = cmd.ExecuteReader();
        var keys = new List<string>();
        while (reader.Read()) keys.Add(reader.GetString(0));
        // The seed wrote u1 and this test u2; nothing below a profile, such as Knights, has a key
        // of its own.
        Assert.Equal(["UserData", "UserData/u1", "UserData/u2"], keys);
    }

    [ServiceFact]
    public void TheSchemaIsMadeOnceAndANewerOneIsRefused()
    {
        var notes = new List<string>();
        using (PostgresDatabase.Open(Connection, notes.Add)) { }
        using (var db = PostgresDatabase.Open(Connection, notes.Add))
        {
            Assert.Equal(PostgresDatabase.SchemaVersion.ToString(), db.GetMeta(PostgresDatabase.SchemaVersionMeta));
            // One above the version this code knows, so the next Open must throw.
            db.SetMeta(PostgresDatabase.SchemaVersionMeta, (PostgresDatabase.SchemaVersion + 1).ToString());
        }
        // Two opens but one note: the second found the schema already there.
        Assert.Single(notes);

        var refusal = Assert.Throws<InvalidOperationException>(() => PostgresDatabase.Open(Connection));
        Assert.Contains("run a newer server", refusal.Message);
    }

    [ServiceFact]
    public async Task NodesStartingTogetherMakeTheSchemaOnce()
    {
        // Read once before the tasks start, since the lazy property is not synchronized and
        // parallel readers could each make a database.
        var connection = Connection;
        var opened = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() => PostgresDatabase.Open(connection))));
        _opened.AddRange(opened);
        new PostgresTreeStore(opened[0]).Set(P("UserData/x/Gold"), 1);
        // Written through the first handle and read through the last, which shows that they share
        // one working schema.
        Assert.Equal("1", new PostgresTreeStore(opened[5]).Read(P("UserData/x/Gold"))!.ToJsonString());
    }
}
