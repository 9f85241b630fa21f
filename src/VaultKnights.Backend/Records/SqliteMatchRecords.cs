/*
 * Stores one text body per account and match in a SQLite table and keeps that table within the
 * configured limits. The constructor creates the table and index, so they exist before any other
 * method runs. Save replaces, inserts and trims inside one transaction; List pages through an
 * account's rows from newest to oldest by seq, giving the body's size instead of the body; Read
 * fetches one body by account and match id.
 */
using Microsoft.Data.Sqlite;

namespace VaultKnights.Backend.Records;

/// <summary>Match records in the server's SQLite file, beside the tree and the accounts.</summary>
public sealed class SqliteMatchRecords : IMatchRecords
{
    /// <summary>
    /// AUTOINCREMENT keeps a seq from being reused after its row is deleted, so seq order stays
    /// save order. Paging and trimming both depend on that.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS match_records (
            seq        INTEGER PRIMARY KEY AUTOINCREMENT,
            match_id   TEXT NOT NULL,
            account_id TEXT NOT NULL,
            started_ms INTEGER NOT NULL,
            outcome    TEXT NOT NULL,
            body       TEXT NOT NULL,
            UNIQUE (account_id, match_id)
        );
        CREATE INDEX IF NOT EXISTS match_records_account ON match_records (account_id, seq);
        """;

    private readonly BackendDatabase _db;
    private readonly MatchRecordLimits _limits;

    public SqliteMatchRecords(BackendDatabase db, MatchRecordLimits? limits = null)
    {
        _db = db;
        _limits = limits ?? new MatchRecordLimits();
        _db.Run(c => Command(c, null, Schema).ExecuteNonQuery());
    }

    public void Save(ServerMatchRecord record) => _db.InTransaction((c, tx) =>
    {
        // The old row must go first, or the UNIQUE constraint would reject a second save of the
        // same match. The new row gets a higher seq, so a match saved again counts as the newest.
        var delete = Command(c, tx, "DELETE FROM match_records WHERE account_id = $a AND match_id = $m");
        delete.Parameters.AddWithValue("$a", record.Account);
        delete.Parameters.AddWithValue("$m", record.MatchId);
        delete.ExecuteNonQuery();
        var insert = Command(c, tx, "INSERT INTO match_records (match_id, account_id, started_ms, outcome, body) VALUES ($m, $a, $s, $o, $b)");
        insert.Parameters.AddWithValue("$m", record.MatchId);
        insert.Parameters.AddWithValue("$a", record.Account);
        insert.Parameters.AddWithValue("$s", MatchRecordTime.ToMs(record.StartedUtc));
        insert.Parameters.AddWithValue("$o", record.Outcome);
        insert.Parameters.AddWithValue("$b", record.Text);
        insert.ExecuteNonQuery();
        // OFFSET skips the newest rows that may stay and lands on the first one too many. With a
        // limit of 3 and seqs 9, 7, 4, 2 it picks 2, and that row and older ones go. With no such
        // row the subquery is NULL, the comparison is not true and nothing is deleted. The second
        // statement applies the total across all accounts.
        var trim = Command(c, tx, """
            DELETE FROM match_records WHERE account_id = $a AND seq <=
                (SELECT seq FROM match_records WHERE account_id = $a ORDER BY seq DESC LIMIT 1 OFFSET $per);
            DELETE FROM match_records WHERE seq <= (SELECT seq FROM match_records ORDER BY seq DESC LIMIT 1 OFFSET $total);
            """);
        trim.Parameters.AddWithValue("$a", record.Account);
        trim.Parameters.AddWithValue("$per", _limits.PerAccount);
        trim.Parameters.AddWithValue("$total", _limits.Total);
        return trim.ExecuteNonQuery();
    });

    public IReadOnlyList<ServerMatchSummary> List(string account, long? before, int count) => _db.Run(c =>
    {
        // The cast makes length count bytes; on TEXT it would count characters.
        var cmd = Command(c, null, """
            SELECT seq, match_id, started_ms, outcome, length(CAST(body AS BLOB)) FROM match_records
            WHERE account_id = $a AND seq < $before ORDER BY seq DESC LIMIT $n
            """);
        cmd.Parameters.AddWithValue("$a", account);
        // The bound is exclusive, so passing the last seq of one page gives the next page without
        // a repeat; null starts at the newest row.
        cmd.Parameters.AddWithValue("$before", before ?? long.MaxValue);
        cmd.Parameters.AddWithValue("$n", count);
        using var reader = cmd.ExecuteReader();
        return ServerMatchSummary.ReadAll(reader);
    });

    public string? Read(string account, string matchId) => _db.Run(c =>
    {
        var cmd = Command(c, null, "SELECT body FROM match_records WHERE account_id = $a AND match_id = $m");
        cmd.Parameters.AddWithValue("$a", account);
        cmd.Parameters.AddWithValue("$m", matchId);
        return cmd.ExecuteScalar() as string;
    });

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }
}

/// <summary>Record times are kept as Unix milliseconds in both stores.</summary>
internal static class MatchRecordTime
{
    /// <summary>
    /// SpecifyKind only relabels the value. Without it, DateTimeOffset would read an Unspecified
    /// time as local and shift it by the machine's offset.
    /// </summary>
    public static long ToMs(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    public static DateTime FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;
}
