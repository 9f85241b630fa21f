using Microsoft.Data.Sqlite;
using VaultKnights.Backend.Store;

namespace VaultKnights.Backend;

/// <summary>
/// The one SQLite file behind the embedded backend: the JSON tree and the accounts. Opening a file that is not a
/// readable store (it does not open, fails SQLite's check, or lacks the store's tables) moves it aside (it is kept,
/// never deleted) and starts from the backup, or a fresh store.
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
        CREATE TABLE IF NOT EXISTS store_meta (
            key   TEXT PRIMARY KEY NOT NULL,
            value TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS tokens (
            token_hash TEXT PRIMARY KEY NOT NULL,
            account_id TEXT NOT NULL REFERENCES accounts(id),
            expires_ms INTEGER
        );
        CREATE INDEX IF NOT EXISTS tokens_account ON tokens (account_id);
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

    /// <summary>When the backup that replaced a broken file was taken, if one did.</summary>
    public DateTime? RestoredBackupTime { get; private init; }

    /// <summary>The backup kept beside <paramref name="filePath"/>.</summary>
    public static string BackupPathOf(string filePath) => Path.GetFullPath(filePath) + ".backup";

    /// <summary>
    /// Opens (or creates) the database file, readable by its owner only; <paramref name="warn"/> hears about a
    /// recovery. With <paramref name="keepBackup"/> every good open copies the store to <see cref="BackupPathOf"/>
    /// (SQLite's online backup), and a file that cannot be read is replaced by that copy when it can be.
    /// </summary>
    public static BackendDatabase Open(string filePath, Action<string>? warn = null, bool keepBackup = false)
    {
        var full = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // SQLite takes an empty or foreign file for a new database: only a file made just now may lack the store's tables.
        var existed = File.Exists(full);
        if (!existed && keepBackup && TryRestore(BackupPathOf(full), full, out var restored, out var backupTime))
        {
            warn?.Invoke($"Cloud store file '{full}' was missing; restored the backup taken at {backupTime:yyyy-MM-dd HH:mm:ss} UTC");
            return new BackendDatabase(restored!, full) { RestoredBackupTime = backupTime };
        }
        OwnerOnlyFile.Prepare(full, warn);
        try
        {
            var db = new BackendDatabase(Connect(full, mustHoldStore: existed), full);
            if (keepBackup) db.TakeBackup(warn);
            return db;
        }
        catch (SqliteException e) when (IsBrokenFile(e))
        {
            var aside = MoveAside(full);
            var backup = BackupPathOf(full);
            if (keepBackup && TryRestore(backup, full, out var connection, out var takenAt))
            {
                warn?.Invoke($"Cloud store file '{full}' could not be read ({e.Message}); kept it as '{aside}' and restored the backup taken at {takenAt:yyyy-MM-dd HH:mm:ss} UTC");
                return new BackendDatabase(connection!, full) { MovedAsidePath = aside, RestoredBackupTime = takenAt };
            }
            var why = keepBackup ? File.Exists(backup) ? "; its backup could not be read either" : "; there was no backup" : "";
            warn?.Invoke($"Cloud store file '{full}' could not be read ({e.Message}); kept it as '{aside}' and started an empty store{why}");
            OwnerOnlyFile.Prepare(full, warn);
            return new BackendDatabase(Connect(full), full) { MovedAsidePath = aside };
        }
    }

    private static string MoveAside(string full)
    {
        var aside = $"{full}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
        File.Move(full, aside, overwrite: true);
        foreach (var extra in new[] { "-journal", "-wal", "-shm" })
            if (File.Exists(full + extra)) File.Move(full + extra, aside + extra, overwrite: true);
        return aside;
    }

    /// <summary>Copies the backup into place and opens it; false (the copy removed) when the backup is missing or broken too.</summary>
    private static bool TryRestore(string backup, string full, out SqliteConnection? connection, out DateTime takenAt)
    {
        connection = null;
        takenAt = default;
        if (!File.Exists(backup)) return false;
        takenAt = File.GetLastWriteTimeUtc(backup);
        OwnerOnlyFile.CopyDurably(backup, full);
        try
        {
            connection = Connect(full, mustHoldStore: true);
            return true;
        }
        catch (SqliteException e) when (IsBrokenFile(e))
        {
            File.Delete(full);
            return false;
        }
    }

    /// <summary>
    /// Copies the whole store, as it is now, to the backup file: into a temporary file first, flushed to the disk, then
    /// renamed over the previous backup, so a crash half-way keeps the previous one.
    /// </summary>
    public void TakeBackup(Action<string>? warn = null)
    {
        if (FilePath == null) return;
        var backup = BackupPathOf(FilePath);
        var temp = backup + ".tmp";
        try
        {
            OwnerOnlyFile.CreateEmpty(temp);
            using (var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = temp, Pooling = false }.ToString()))
            {
                target.Open();
                lock (_gate) _connection.BackupDatabase(target);
            }
            OwnerOnlyFile.FlushToDisk(temp);
            File.Move(temp, backup, overwrite: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"The cloud store could not be backed up to '{backup}': {e.Message}");
        }
    }

    /// <summary>A private in-memory database (tests, throw-away sessions).</summary>
    public static BackendDatabase OpenInMemory() => new(Connect(":memory:"), null);

    /// <summary>
    /// The tables every store has held since its first build; a file without them is not a store (an emptied file,
    /// another program's database), and taking it for one would back up an empty store over the good backup.
    /// </summary>
    private static readonly string[] StoreTables = ["tree_nodes", "accounts"];

    private static SqliteConnection Connect(string dataSource, bool mustHoldStore = false)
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
            if (mustHoldStore && MissingTables(connection) is { Count: > 0 } missing)
                throw new SqliteException($"it holds no store: no table {string.Join(", ", missing)}", 26);
            // a store from before sessions expired: its tokens get their expiry at their next use
            if (HasTable(connection, "tokens") && !HasColumn(connection, "tokens", "expires_ms"))
                Execute(connection, "ALTER TABLE tokens ADD COLUMN expires_ms INTEGER");
            Execute(connection, Schema);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static bool HasTable(SqliteConnection connection, string table) => !MissingTables(connection, [table]).Any();

    private static bool HasColumn(SqliteConnection connection, string table, string column)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM pragma_table_info($t) WHERE name = $c";
        cmd.Parameters.AddWithValue("$t", table);
        cmd.Parameters.AddWithValue("$c", column);
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    private static List<string> MissingTables(SqliteConnection connection, IEnumerable<string>? tables = null)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table'";
        var present = new HashSet<string>(StringComparer.Ordinal);
        using (var reader = cmd.ExecuteReader())
            while (reader.Read()) present.Add(reader.GetString(0));
        return (tables ?? StoreTables).Where(t => !present.Contains(t)).ToList();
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

    /// <summary>A note the store keeps about itself (not part of the tree), or null.</summary>
    public string? GetMeta(string key) => Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM store_meta WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar() as string;
    });

    public void SetMeta(string key, string value) => Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO store_meta (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.Parameters.AddWithValue("$v", value);
        return cmd.ExecuteNonQuery();
    });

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
