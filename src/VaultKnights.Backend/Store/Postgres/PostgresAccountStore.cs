/*
 * Keeps accounts, their session tokens and their provider identities in PostgreSQL, holding no
 * account data in memory between calls. A token is handed to the caller in plain form when it is
 * made, while the database stores and looks up its digest. Changes that must stand or fall
 * together run in one InTransaction call, where a normal return commits, even an early one, and an
 * exception rolls back. The private helpers take the caller's connection and transaction, so their
 * statements belong to the same unit and see its locks.
 */
using Npgsql;
using VaultKnights.Backend.Accounts;
using VaultKnights.Backend.Permissions;

namespace VaultKnights.Backend.Store.Postgres;

/// <summary>
/// The accounts on PostgreSQL, shared by every server node. Signing in with an identity and linking one take that
/// identity's advisory lock first, so two nodes seeing the same new identity at once make one account, not two and
/// not a duplicate-key error.
/// </summary>
public sealed class PostgresAccountStore : IAccountStore
{
    /// <summary>
    /// ReadAccount and CheckDigest read these columns by position (0, 1, 2), so the order is fixed,
    /// and a query using them must alias accounts as "a". The third is computed: an account with no
    /// identity row is anonymous, so linking its first identity changes the answer without an
    /// update to accounts.
    /// </summary>
    private const string AccountColumns =
        "a.id, a.display_name, NOT EXISTS (SELECT 1 FROM identities i WHERE i.account_id = a.id)";

    private readonly PostgresDatabase _db;
    private readonly TimeProvider _time;
    private readonly SessionExpiry _expiry;

    /// <param name="sessionLifetime">How long an unused session lives; null: sessions never expire.</param>
    public PostgresAccountStore(PostgresDatabase db, TimeProvider? time = null, TimeSpan? sessionLifetime = null)
    {
        _db = db;
        _time = time ?? TimeProvider.System;
        _expiry = new SessionExpiry(sessionLifetime, _time);
    }

    public (Account Account, string Token) CreateAnonymous()
    {
        var account = new Account(AccountSecrets.NewId(), "");
        var token = AccountSecrets.NewToken();
        // The account goes in before its token because tokens.account_id references accounts.
        // Sharing a transaction means a failed token insert leaves no account that nobody can sign
        // in to.
        _db.InTransaction((c, tx) =>
        {
            InsertAccount(c, tx, account);
            AddToken(c, tx, account.Id, token);
            return 0;
        });
        return (account, token);
    }

    public Account? FindByToken(string? token) => Check(token).Account;

    public TokenCheck Check(string? token) => string.IsNullOrEmpty(token) ? TokenCheck.Unknown : CheckDigest(AccountSecrets.Digest(token));

    public TokenCheck CheckDigest(string digest) => _db.Run(c =>
    {
        Account account;
        long? expires;
        // The reader and command are closed at the end of this block, before the renewal below,
        // because an Npgsql connection cannot run another command while a reader is open on it.
        using (var cmd = new NpgsqlCommand($"SELECT {AccountColumns}, t.expires_ms FROM tokens t JOIN accounts a ON a.id = t.account_id WHERE t.token_hash = @h", c))
        {
            cmd.Parameters.AddWithValue("h", digest);
            using var reader = cmd.ExecuteReader();
            if (!reader.Read()) return TokenCheck.Unknown;
            account = new Account(reader.GetString(0), reader.GetString(1), reader.GetBoolean(2));
            expires = reader.IsDBNull(3) ? null : reader.GetInt64(3);
        }
        // An ended session is reported but its row stays; AddToken removes it when the account
        // next gets a token.
        if (_expiry.HasEnded(expires)) return TokenCheck.Expired;
        if (_expiry.NeedsRenewal(expires))
        {
            // a sign-out between the read and this write leaves no row to renew: the request still ran as signed in
            using var renew = new NpgsqlCommand("UPDATE tokens SET expires_ms = @e WHERE token_hash = @h", c);
            // FromNow gives null when there is no expiry to set, so this relies on NeedsRenewal
            // being true only when a lifetime is configured.
            renew.Parameters.AddWithValue("e", _expiry.FromNow()!.Value);
            renew.Parameters.AddWithValue("h", digest);
            renew.ExecuteNonQuery();
        }
        return new TokenCheck(TokenState.Valid, account);
    });

    /// <summary>
    /// The display name is used only when the account is created; a returning identity keeps the
    /// stored name. Each call adds a token, so one account can have several sessions at once.
    /// </summary>
    public (Account Account, string Token, bool Created) SignInWithIdentity(string provider, string subject, string displayName)
    {
        var token = AccountSecrets.NewToken();
        return _db.InTransaction((c, tx) =>
        {
            // The lock must precede the lookup. If nodes A and B sign in the same new identity, B
            // waits here until A commits, then its lookup finds A's account and Created is false.
            LockIdentity(c, tx, provider, subject);
            var existing = FindByIdentity(c, tx, provider, subject);
            var account = existing ?? new Account(AccountSecrets.NewId(), displayName, IsAnonymous: false);
            if (existing == null)
            {
                InsertAccount(c, tx, account);
                InsertIdentity(c, tx, provider, subject, account.Id);
            }
            AddToken(c, tx, account.Id, token);
            return (account, token, existing == null);
        });
    }

    public LinkOutcome LinkIdentity(string token, string provider, string subject)
    {
        if (string.IsNullOrEmpty(token)) return LinkOutcome.NotSignedIn;
        return _db.InTransaction((c, tx) =>
        {
            LockIdentity(c, tx, provider, subject);
            using var owner = new NpgsqlCommand("SELECT account_id FROM tokens WHERE token_hash = @h", c, tx);
            owner.Parameters.AddWithValue("h", AccountSecrets.Digest(token));
            if (owner.ExecuteScalar() is not string ownerId) return LinkOutcome.NotSignedIn;
            var holder = FindByIdentity(c, tx, provider, subject);
            // Linking an identity the account already has succeeds without an insert; one held by
            // another account stays there, and the accounts are not merged.
            if (holder != null) return holder.Id == ownerId ? LinkOutcome.Linked : LinkOutcome.IdentityInUse;
            InsertIdentity(c, tx, provider, subject, ownerId);
            return LinkOutcome.Linked;
        });
    }

    public void Revoke(string token) => _db.Run(c =>
    {
        using var cmd = new NpgsqlCommand("DELETE FROM tokens WHERE token_hash = @h", c);
        cmd.Parameters.AddWithValue("h", AccountSecrets.Digest(token));
        return cmd.ExecuteNonQuery();
    });

    /// <summary>
    /// Returns how many stored sessions were removed, counting ended ones not yet purged; 0 when
    /// there were none.
    /// </summary>
    public int RevokeAll(string accountId) => _db.Run(c =>
    {
        using var cmd = new NpgsqlCommand("DELETE FROM tokens WHERE account_id = @id", c);
        cmd.Parameters.AddWithValue("id", accountId);
        return cmd.ExecuteNonQuery();
    });

    public bool DeleteAccount(string accountId) => _db.InTransaction((c, tx) =>
    {
        // The row lock holds off new tokens and identities, whose foreign key check needs this
        // row, until the deletion commits. A second deletion of the same account waits here, then
        // finds no row and returns false.
        using (var exists = new NpgsqlCommand("SELECT id FROM accounts WHERE id = @id FOR UPDATE", c, tx))
        {
            exists.Parameters.AddWithValue("id", accountId);
            if (exists.ExecuteScalar() == null) return false;
        }
        // the profile's document, under the locks its writers take, so no write is half over it
        var profile = AccessRule.UsersNode + "/" + accountId;
        // Same locks, order and hash seed (0) as PostgresTreeStore uses for a single document: the
        // shared tree lock keeps out a spanning writer, the document lock other writers of this
        // profile. They must change together, or the two would no longer exclude each other.
        PostgresDatabase.Execute(c, tx, $"SELECT pg_advisory_xact_lock_shared({PostgresDatabase.LockSpace}, {PostgresDatabase.TreeLock})");
        using (var lockDoc = new NpgsqlCommand("SELECT pg_advisory_xact_lock(hashtextextended(@k, 0))", c, tx))
        {
            lockDoc.Parameters.AddWithValue("k", profile);
            lockDoc.ExecuteNonQuery();
        }
        using (var doc = new NpgsqlCommand("DELETE FROM tree_docs WHERE key = @k", c, tx))
        {
            doc.Parameters.AddWithValue("k", profile);
            doc.ExecuteNonQuery();
        }
        // The account goes last because tokens and identities reference it. match_records has no
        // foreign key, so the database would not object if its rows were left behind.
        foreach (var sql in new[] { "DELETE FROM match_records WHERE account_id = @id", "DELETE FROM tokens WHERE account_id = @id", "DELETE FROM identities WHERE account_id = @id", "DELETE FROM accounts WHERE id = @id" })
        {
            using var cmd = new NpgsqlCommand(sql, c, tx);
            cmd.Parameters.AddWithValue("id", accountId);
            cmd.ExecuteNonQuery();
        }
        return true;
    });

    private static void LockIdentity(NpgsqlConnection c, NpgsqlTransaction tx, string provider, string subject)
    {
        // Seed 1 keeps identity keys apart from document keys, hashed with seed 0. The line break
        // separates the parts, so "ab" with "c" and "a" with "bc" lock different text. The lock is
        // released when the transaction ends.
        using var cmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(hashtextextended(@id, 1))", c, tx);
        cmd.Parameters.AddWithValue("id", provider + "\n" + subject);
        cmd.ExecuteNonQuery();
    }

    private static Account? ReadAccount(NpgsqlCommand cmd)
    {
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? new Account(reader.GetString(0), reader.GetString(1), reader.GetBoolean(2)) : null;
    }

    private static Account? FindByIdentity(NpgsqlConnection c, NpgsqlTransaction tx, string provider, string subject)
    {
        using var cmd = new NpgsqlCommand($"SELECT {AccountColumns} FROM identities x JOIN accounts a ON a.id = x.account_id WHERE x.provider = @p AND x.subject = @s", c, tx);
        cmd.Parameters.AddWithValue("p", provider);
        cmd.Parameters.AddWithValue("s", subject);
        return ReadAccount(cmd);
    }

    private void InsertAccount(NpgsqlConnection c, NpgsqlTransaction tx, Account account)
    {
        using var cmd = new NpgsqlCommand("INSERT INTO accounts (id, display_name, created_ms) VALUES (@id, @name, @t)", c, tx);
        cmd.Parameters.AddWithValue("id", account.Id);
        cmd.Parameters.AddWithValue("name", account.DisplayName);
        cmd.Parameters.AddWithValue("t", _time.GetUtcNow().ToUnixTimeMilliseconds());
        cmd.ExecuteNonQuery();
    }

    private static void InsertIdentity(NpgsqlConnection c, NpgsqlTransaction tx, string provider, string subject, string accountId)
    {
        using var cmd = new NpgsqlCommand("INSERT INTO identities (provider, subject, account_id) VALUES (@p, @s, @id)", c, tx);
        cmd.Parameters.AddWithValue("p", provider);
        cmd.Parameters.AddWithValue("s", subject);
        cmd.Parameters.AddWithValue("id", accountId);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Adds a session for the account, and drops its sessions that have ended (nothing else ever reads them).</summary>
    private void AddToken(NpgsqlConnection c, NpgsqlTransaction tx, string accountId, string token)
    {
        // A null expires_ms never matches the comparison, so sessions without an expiry stay. With
        // now at 1000, rows at 900 and 1000 go and one at 1001 stays.
        using (var purge = new NpgsqlCommand("DELETE FROM tokens WHERE account_id = @id AND expires_ms <= @now", c, tx))
        {
            purge.Parameters.AddWithValue("id", accountId);
            purge.Parameters.AddWithValue("now", _expiry.NowMs);
            purge.ExecuteNonQuery();
        }
        using var cmd = new NpgsqlCommand("INSERT INTO tokens (token_hash, account_id, expires_ms) VALUES (@h, @id, @e)", c, tx);
        cmd.Parameters.AddWithValue("h", AccountSecrets.Digest(token));
        cmd.Parameters.AddWithValue("id", accountId);
        // The type is given explicitly because DBNull carries none to infer; a null expiry is
        // stored as NULL.
        cmd.Parameters.Add(new NpgsqlParameter("e", NpgsqlTypes.NpgsqlDbType.Bigint) { Value = (object?)_expiry.FromNow() ?? DBNull.Value });
        cmd.ExecuteNonQuery();
    }
}
