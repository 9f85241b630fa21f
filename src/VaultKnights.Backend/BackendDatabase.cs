using Microsoft.Data.Sqlite;

namespace VaultKnights.Backend;

/// <summary>
/// The one SQLite file behind the embedded backend: the JSON tree and the accounts. Opening a file that
/// is not a readable database moves it aside (it is kept, never deleted) and starts a fresh one.
/// All access is serialised through <see cref="Run{T}"/>.
/// </summary>
public sealed class BackendDatabase : IDisposable
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS tree_nodes (
            path  TEXT PRIMARY KEY NOT NULL,
            kind  INTEGER NOT NULL,
            value TEXT
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS accounts (
            id           TEXT PRIMARY KEY NOT NULL,
            display_name TEXT NOT NULL,
            created_ms   INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS tokens (
            token_hash TEXT PRIMARY KEY NOT NULL,
            account_id TEXT NOT NULL REFERENCES accounts(id)
        );
        CREATE TABLE IF NOT EXISTS identities (
            provider   TEXT NOT NULL,
            subject    TEXT NOT NULL,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            PRIMARY KEY (provider, subject)
        ) WITHOUT ROWID;
        """;

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private bool _disposed;

    private BackendDatabase(SqliteConnection connection, string? filePath)
    {
        _connection = connection;
        FilePath = filePath;
    }

    /// <summary>The file in use, or null for an in-memory database.</summary>
    public string? FilePath { get; }

    /// <summary>Where a broken file was moved at open, if it was.</summary>
    public string? MovedAsidePath { get; private init; }

    /// <summary>Opens (or creates) the database file; <paramref name="warn"/> hears about a recovery.</summary>
    public static BackendDatabase Open(string filePath, Action<string>? warn = null)
    {
        var full = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        try
        {
            return new BackendDatabase(Connect(full), full);
        }
        catch (SqliteException e) when (IsBrokenFile(e))
        {
            var aside = $"{full}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
            File.Move(full, aside);
            foreach (var extra in new[] { "-journal", "-wal", "-shm" })
                if (File.Exists(full + extra)) File.Move(full + extra, aside + extra);
            warn?.Invoke($"Cloud store file '{full}' could not be read ({e.Message}); kept it as '{aside}' and started an empty store");
            return new BackendDatabase(Connect(full), full) { MovedAsidePath = aside };
        }
    }

    /// <summary>A private in-memory database (tests, throw-away sessions).</summary>
    public static BackendDatabase OpenInMemory() => new(Connect(":memory:"), null);

    private static SqliteConnection Connect(string dataSource)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = dataSource, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var connection = new SqliteConnection(cs);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=DELETE; PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON;");
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var verdict = check.ExecuteScalar() as string;
                if (verdict != "ok") throw new SqliteException($"integrity check failed: {verdict}", 11);
            }
            Execute(connection, Schema);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static bool IsBrokenFile(SqliteException e) => e.SqliteErrorCode is 11 or 26; // CORRUPT, NOTADB

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Runs <paramref name="work"/> alone on the connection.</summary>
    public T Run<T>(Func<SqliteConnection, T> work)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return work(_connection);
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction: all of it is stored or, on any exception, none.
    /// </summary>
    public T InTransaction<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            using var tx = _connection.BeginTransaction();
            var result = work(_connection, tx);
            BeforeCommit?.Invoke();
            tx.Commit();
            return result;
        }
    }

    /// <summary>Test hook: runs just before a commit, so a test can fail a write half-way like a crash would.</summary>
    internal Action? BeforeCommit { get; set; }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _connection.Dispose();
        }
    }
}
