/*
 * Keeps match texts as rows of match_records and trims old rows as part of each save. Save does
 * its deletes and its insert in one transaction, while List and Read are single queries filtered
 * by account. The seq column, which the insert leaves to the database, orders the rows for both
 * trimming and paging.
 */
using Npgsql;
using VaultKnights.Backend.Store.Postgres;

namespace VaultKnights.Backend.Records;

/// <summary>Match records in the PostgreSQL store that several nodes share (table made by the store's migrations).</summary>
public sealed class PostgresMatchRecords : IMatchRecords
{
    private readonly PostgresDatabase _db;
    private readonly MatchRecordLimits _limits;

    public PostgresMatchRecords(PostgresDatabase db, MatchRecordLimits? limits = null)
    {
        _db = db;
        _limits = limits ?? new MatchRecordLimits();
    }

    public void Save(ServerMatchRecord record) => _db.InTransaction((c, tx) =>
    {
        // one account's saves one after another, so its trim never races its own insert
        using (var lockCmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@space, hashtext(@a))", c, tx))
        {
            lockCmd.Parameters.AddWithValue("space", PostgresDatabase.LockSpace);
            // Accounts whose hashes collide only wait for each other; the lock is released when
            // the transaction ends.
            lockCmd.Parameters.AddWithValue("a", record.Account);
            lockCmd.ExecuteNonQuery();
        }
        // A repeated match is inserted anew, so it takes a new seq and counts as newest. OFFSET
        // skips the rows to keep: with PerAccount 50 and 51 rows, it yields the oldest, which is
        // deleted. With 50 or fewer the subquery is null and nothing matches.
        using var cmd = new NpgsqlCommand("""
            DELETE FROM match_records WHERE account_id = @a AND match_id = @m;
            INSERT INTO match_records (match_id, account_id, started_ms, outcome, body) VALUES (@m, @a, @s, @o, @b);
            DELETE FROM match_records WHERE account_id = @a AND seq <=
                (SELECT seq FROM match_records WHERE account_id = @a ORDER BY seq DESC OFFSET @per LIMIT 1);
            DELETE FROM match_records WHERE seq <= (SELECT seq FROM match_records ORDER BY seq DESC OFFSET @total LIMIT 1);
            """, c, tx);
        cmd.Parameters.AddWithValue("a", record.Account);
        cmd.Parameters.AddWithValue("m", record.MatchId);
        cmd.Parameters.AddWithValue("s", MatchRecordTime.ToMs(record.StartedUtc));
        cmd.Parameters.AddWithValue("o", record.Outcome);
        cmd.Parameters.AddWithValue("b", record.Text);
        cmd.Parameters.AddWithValue("per", _limits.PerAccount);
        cmd.Parameters.AddWithValue("total", _limits.Total);
        return cmd.ExecuteNonQuery();
    });

    /// <summary>
    /// The selected columns must stay in the order ReadAll reads them by position.
    /// </summary>
    public IReadOnlyList<ServerMatchSummary> List(string account, long? before, int count) => _db.Run(c =>
    {
        using var cmd = new NpgsqlCommand("""
            SELECT seq, match_id, started_ms, outcome, octet_length(body) FROM match_records
            WHERE account_id = @a AND seq < @before ORDER BY seq DESC LIMIT @n
            """, c);
        cmd.Parameters.AddWithValue("a", account);
        // The bound is exclusive, so the last Seq of one page fetches the next.
        cmd.Parameters.AddWithValue("before", before ?? long.MaxValue);
        cmd.Parameters.AddWithValue("n", count);
        using var reader = cmd.ExecuteReader();
        return ServerMatchSummary.ReadAll(reader);
    });

    /// <summary>
    /// Another account's match gives null, just like an unknown one.
    /// </summary>
    public string? Read(string account, string matchId) => _db.Run(c =>
    {
        using var cmd = new NpgsqlCommand("SELECT body FROM match_records WHERE account_id = @a AND match_id = @m", c);
        cmd.Parameters.AddWithValue("a", account);
        cmd.Parameters.AddWithValue("m", matchId);
        return cmd.ExecuteScalar() as string;
    });
}
