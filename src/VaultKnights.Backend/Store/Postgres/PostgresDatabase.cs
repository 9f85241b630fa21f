using Npgsql;

namespace VaultKnights.Backend.Store.Postgres;

/// <summary>
/// The PostgreSQL database that several server nodes share: the JSON tree (one document per profile), the accounts,
/// tokens and provider identities. Opening it creates or migrates the schema, one version at a time, under a lock, so
/// nodes starting together migrate once; a schema newer than this build knows is refused rather than written to.
/// </summary>
public sealed class PostgresDatabase : IDisposable
{
    /// <summary>The schema this build writes; each step moves the schema from its index to the next version.</summary>
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE tree_docs (
            key text COLLATE "C" PRIMARY KEY,
            doc jsonb NOT NULL
        );
        CREATE TABLE accounts (
            id           text PRIMARY KEY,
            display_name text NOT NULL,
            created_ms   bigint NOT NULL
        );
        CREATE TABLE tokens (
            token_hash text PRIMARY KEY,
            account_id text NOT NULL REFERENCES accounts(id)
        );
        CREATE INDEX tokens_account ON tokens (account_id);
        CREATE TABLE identities (
            provider   text NOT NULL,
            subject    text NOT NULL,
            account_id text NOT NULL REFERENCES accounts(id),
            PRIMARY KEY (provider, subject)
        );
        CREATE INDEX identities_account ON identities (account_id);
        """,
        """
        CREATE TABLE match_records (
            seq        bigserial PRIMARY KEY,
            match_id   text NOT NULL,
            account_id text NOT NULL,
            started_ms bigint NOT NULL,
            outcome    text NOT NULL,
            body       text NOT NULL,
            UNIQUE (account_id, match_id)
        );
        CREATE INDEX match_records_account ON match_records (account_id, seq);
        """,
        // sessions expire: null until a token from before is next used
        "ALTER TABLE tokens ADD COLUMN expires_ms bigint;",
    ];

    public const string SchemaVersionMeta = "schema_version";

    /// <summary>Advisory lock spaces (two-int keys, apart from the one-bigint keys of documents and identities).</summary>
    internal const int LockSpace = 7413;
    internal const int TreeLock = 1;
    internal const int SchemaLock = 2;

    private PostgresDatabase(NpgsqlDataSource source) => Source = source;

    internal NpgsqlDataSource Source { get; }

    public static int SchemaVersion => Migrations.Length;

    /// <summary>Connects and brings the schema to this build's version; <paramref name="note"/> hears what was done.</summary>
    public static PostgresDatabase Open(string connectionString, Action<string>? note = null)
    {
        var source = NpgsqlDataSource.Create(connectionString);
        try
        {
            Migrate(source, note);
            return new PostgresDatabase(source);
        }
        catch
        {
            source.Dispose();
            throw;
        }
    }

    private static void Migrate(NpgsqlDataSource source, Action<string>? note)
    {
        using var connection = source.OpenConnection();
        using var tx = connection.BeginTransaction();
        Execute(connection, tx, $"SELECT pg_advisory_xact_lock({LockSpace}, {SchemaLock})");
        Execute(connection, tx, "CREATE TABLE IF NOT EXISTS store_meta (key text PRIMARY KEY, value text NOT NULL)");
        var stored = ReadMeta(connection, tx, SchemaVersionMeta);
        var version = stored == null ? 0 : int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture);
        if (version > Migrations.Length)
            throw new InvalidOperationException(
                $"The PostgreSQL store's schema is version {version}; this server knows versions up to {Migrations.Length}: run a newer server");
        for (var v = version; v < Migrations.Length; v++) Execute(connection, tx, Migrations[v]);
        if (version < Migrations.Length)
        {
            WriteMeta(connection, tx, SchemaVersionMeta, Migrations.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
            note?.Invoke($"PostgreSQL store schema moved from version {version} to {Migrations.Length}");
        }
        tx.Commit();
    }

    /// <summary>Runs <paramref name="work"/> in one transaction: all of it is stored or, on any exception, none.</summary>
    internal T InTransaction<T>(Func<NpgsqlConnection, NpgsqlTransaction, T> work)
    {
        using var connection = Source.OpenConnection();
        using var tx = connection.BeginTransaction();
        var result = work(connection, tx);
        tx.Commit();
        return result;
    }

    internal T Run<T>(Func<NpgsqlConnection, T> work)
    {
        using var connection = Source.OpenConnection();
        return work(connection);
    }

    public string? GetMeta(string key) => Run(c => ReadMeta(c, null, key));

    public void SetMeta(string key, string value) => Run(c =>
    {
        WriteMeta(c, null, key, value);
        return 0;
    });

    private static string? ReadMeta(NpgsqlConnection c, NpgsqlTransaction? tx, string key)
    {
        using var cmd = new NpgsqlCommand("SELECT value FROM store_meta WHERE key = @k", c, tx);
        cmd.Parameters.AddWithValue("k", key);
        return cmd.ExecuteScalar() as string;
    }

    private static void WriteMeta(NpgsqlConnection c, NpgsqlTransaction? tx, string key, string value)
    {
        using var cmd = new NpgsqlCommand("INSERT INTO store_meta (key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value", c, tx);
        cmd.Parameters.AddWithValue("k", key);
        cmd.Parameters.AddWithValue("v", value);
        cmd.ExecuteNonQuery();
    }

    internal static void Execute(NpgsqlConnection c, NpgsqlTransaction? tx, string sql)
    {
        using var cmd = new NpgsqlCommand(sql, c, tx);
        cmd.ExecuteNonQuery();
    }

    public void Dispose() => Source.Dispose();
}
