using VaultKnights.Backend.Permissions;
using VaultKnights.Backend.Store;

namespace VaultKnights.Backend.Accounts;

/// <summary>
/// Accounts and their sign-in tokens. A token is a random secret handed to the client once; only its
/// SHA-256 digest is stored, so the database file alone does not let anyone sign in as a player. Provider identities
/// (a provider and its subject) each belong to one account. Sessions end after the lifetime given, unused.
/// </summary>
public sealed class AccountStore : IAccountStore
{
    private readonly BackendDatabase _db;
    private readonly TimeProvider _time;
    private readonly SessionExpiry _expiry;

    /// <param name="sessionLifetime">How long an unused session lives; null: sessions never expire.</param>
    public AccountStore(BackendDatabase db, TimeProvider? time = null, TimeSpan? sessionLifetime = null)
    {
        _db = db;
        _time = time ?? TimeProvider.System;
        _expiry = new SessionExpiry(sessionLifetime, _time);
    }

    /// <summary>Creates an anonymous account and a token for it.</summary>
    public (Account Account, string Token) CreateAnonymous()
    {
        var account = new Account(NewId(), "");
        var token = NewToken();
        _db.InTransaction((c, tx) =>
        {
            InsertAccount(c, tx, account);
            AddToken(c, tx, account.Id, token);
            return 0;
        });
        return (account, token);
    }

    /// <summary>The account a token belongs to, or null for an unknown, revoked or expired token.</summary>
    public Account? FindByToken(string? token) => Check(token).Account;

    /// <summary>What a token is (live, unknown, expired); a live one's session is renewed by the check.</summary>
    public TokenCheck Check(string? token) => string.IsNullOrEmpty(token) ? TokenCheck.Unknown : CheckDigest(Digest(token));

    public TokenCheck CheckDigest(string digest) => _db.InTransaction((c, tx) =>
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"SELECT {AccountColumns}, t.expires_ms FROM tokens t JOIN accounts a ON a.id = t.account_id WHERE t.token_hash = $h";
        cmd.Parameters.AddWithValue("$h", digest);
        Account account;
        long? expires;
        using (var reader = cmd.ExecuteReader())
        {
            if (!reader.Read()) return TokenCheck.Unknown;
            account = new Account(reader.GetString(0), reader.GetString(1), reader.GetBoolean(2));
            expires = reader.IsDBNull(3) ? null : reader.GetInt64(3);
        }
        if (_expiry.HasEnded(expires)) return TokenCheck.Expired;
        if (_expiry.NeedsRenewal(expires))
        {
            using var renew = c.CreateCommand();
            renew.Transaction = tx;
            renew.CommandText = "UPDATE tokens SET expires_ms = $e WHERE token_hash = $h";
            renew.Parameters.AddWithValue("$e", _expiry.FromNow());
            renew.Parameters.AddWithValue("$h", digest);
            renew.ExecuteNonQuery();
        }
        return new TokenCheck(TokenState.Valid, account);
    });

    /// <summary>
    /// Signs in with a provider identity: its account, or a new one made for it when the identity is new. Returns
    /// the account, a fresh token and whether the account was made now.
    /// </summary>
    public (Account Account, string Token, bool Created) SignInWithIdentity(string provider, string subject, string displayName)
    {
        var token = NewToken();
        return _db.InTransaction((c, tx) =>
        {
            var existing = FindByIdentity(c, tx, provider, subject);
            var created = existing == null;
            var account = existing ?? new Account(NewId(), displayName, IsAnonymous: false);
            if (created)
            {
                InsertAccount(c, tx, account);
                InsertIdentity(c, tx, provider, subject, account.Id);
            }
            AddToken(c, tx, account.Id, token);
            return (account, token, created);
        });
    }

    /// <summary>
    /// Ties a provider identity to the account of <paramref name="token"/>. An identity that already belongs to
    /// another account is refused and nothing changes: a link never moves an identity or switches accounts.
    /// </summary>
    public LinkOutcome LinkIdentity(string token, string provider, string subject)
    {
        return _db.InTransaction((c, tx) =>
        {
            var owner = OwnerOfToken(c, tx, token);
            if (owner == null) return LinkOutcome.NotSignedIn;
            var holder = FindByIdentity(c, tx, provider, subject);
            if (holder != null) return holder.Id == owner ? LinkOutcome.Linked : LinkOutcome.IdentityInUse;
            InsertIdentity(c, tx, provider, subject, owner);
            return LinkOutcome.Linked;
        });
    }

    private const string AccountColumns =
        "a.id, a.display_name, NOT EXISTS (SELECT 1 FROM identities i WHERE i.account_id = a.id)";

    private static Account? ReadAccount(Microsoft.Data.Sqlite.SqliteCommand cmd)
    {
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? new Account(reader.GetString(0), reader.GetString(1), reader.GetBoolean(2)) : null;
    }

    private static Account? FindByIdentity(Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction tx, string provider, string subject)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"SELECT {AccountColumns} FROM identities x JOIN accounts a ON a.id = x.account_id WHERE x.provider = $p AND x.subject = $s";
        cmd.Parameters.AddWithValue("$p", provider);
        cmd.Parameters.AddWithValue("$s", subject);
        return ReadAccount(cmd);
    }

    private static string? OwnerOfToken(Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction tx, string token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT account_id FROM tokens WHERE token_hash = $h";
        cmd.Parameters.AddWithValue("$h", Digest(token));
        return cmd.ExecuteScalar() as string;
    }

    private void InsertAccount(Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction tx, Account account)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO accounts (id, display_name, created_ms) VALUES ($id, $name, $t)";
        cmd.Parameters.AddWithValue("$id", account.Id);
        cmd.Parameters.AddWithValue("$name", account.DisplayName);
        cmd.Parameters.AddWithValue("$t", _time.GetUtcNow().ToUnixTimeMilliseconds());
        cmd.ExecuteNonQuery();
    }

    private static void InsertIdentity(Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction tx, string provider, string subject, string accountId)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO identities (provider, subject, account_id) VALUES ($p, $s, $id)";
        cmd.Parameters.AddWithValue("$p", provider);
        cmd.Parameters.AddWithValue("$s", subject);
        cmd.Parameters.AddWithValue("$id", accountId);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// A fresh token for an account this store holds, or null when it holds none of that id. Only for a caller that
    /// holds the store itself (the game's own embedded store, whose file is the player's): it proves nothing more.
    /// </summary>
    public (Account Account, string Token)? IssueToken(string accountId)
    {
        var token = NewToken();
        return _db.InTransaction((c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = $"SELECT {AccountColumns} FROM accounts a WHERE a.id = $id";
            cmd.Parameters.AddWithValue("$id", accountId);
            if (ReadAccount(cmd) is not { } account) return ((Account, string)?)null;
            AddToken(c, tx, account.Id, token);
            return (account, token);
        });
    }

    /// <summary>Makes a token unusable (sign-out). The account and its profile stay.</summary>
    public void Revoke(string token)
    {
        _db.Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "DELETE FROM tokens WHERE token_hash = $h";
            cmd.Parameters.AddWithValue("$h", Digest(token));
            return cmd.ExecuteNonQuery();
        });
    }

    /// <summary>Ends every session of the account (sign-out of every device); returns how many there were.</summary>
    public int RevokeAll(string accountId) => _db.Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "DELETE FROM tokens WHERE account_id = $id";
        cmd.Parameters.AddWithValue("$id", accountId);
        return cmd.ExecuteNonQuery();
    });

    /// <summary>
    /// Removes the account in one transaction: its profile (the tree under "UserData/&lt;id&gt;"), match records,
    /// provider identities, sessions and the account itself. False, with nothing touched, when there is no such account.
    /// </summary>
    public bool DeleteAccount(string accountId) => _db.InTransaction((c, tx) =>
    {
        using (var exists = c.CreateCommand())
        {
            exists.Transaction = tx;
            exists.CommandText = "SELECT count(*) FROM accounts WHERE id = $id";
            exists.Parameters.AddWithValue("$id", accountId);
            // the profile's path is made of the id only once the id is known to be an account's (never a path of its own)
            if (Convert.ToInt64(exists.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0) return false;
        }
        new SqliteTreeRows(c, tx).DeleteSubtree(TreePath.Parse(AccessRule.UsersNode + "/" + accountId));
        // match records are kept only by a server's store (the game's own keeps them as files)
        using (var records = c.CreateCommand())
        {
            records.Transaction = tx;
            records.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'match_records'";
            var tables = Convert.ToInt64(records.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0
                ? new[] { "match_records", "tokens", "identities" } : ["tokens", "identities"];
            foreach (var table in tables)
            {
                using var rows = c.CreateCommand();
                rows.Transaction = tx;
                rows.CommandText = $"DELETE FROM {table} WHERE account_id = $id";
                rows.Parameters.AddWithValue("$id", accountId);
                rows.ExecuteNonQuery();
            }
        }
        using var account = c.CreateCommand();
        account.Transaction = tx;
        account.CommandText = "DELETE FROM accounts WHERE id = $id";
        account.Parameters.AddWithValue("$id", accountId);
        account.ExecuteNonQuery();
        return true;
    });

    /// <summary>Adds a session for the account, and drops its sessions that have ended (nothing else ever reads them).</summary>
    private void AddToken(Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction tx, string accountId, string token)
    {
        using (var purge = c.CreateCommand())
        {
            purge.Transaction = tx;
            purge.CommandText = "DELETE FROM tokens WHERE account_id = $id AND expires_ms <= $now";
            purge.Parameters.AddWithValue("$id", accountId);
            purge.Parameters.AddWithValue("$now", _expiry.NowMs);
            purge.ExecuteNonQuery();
        }
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO tokens (token_hash, account_id, expires_ms) VALUES ($h, $id, $e)";
        cmd.Parameters.AddWithValue("$h", Digest(token));
        cmd.Parameters.AddWithValue("$id", accountId);
        cmd.Parameters.AddWithValue("$e", (object?)_expiry.FromNow() ?? DBNull.Value);
        cmd.ExecuteNonQuery();
    }

    private static string NewId() => AccountSecrets.NewId();

    private static string NewToken() => AccountSecrets.NewToken();

    private static string Digest(string token) => AccountSecrets.Digest(token);
}
