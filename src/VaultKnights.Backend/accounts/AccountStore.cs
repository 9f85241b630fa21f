using System.Security.Cryptography;
using System.Text;

namespace VaultKnights.Backend;

/// <summary>
/// Accounts and their sign-in tokens. A token is a random secret handed to the client once; only its
/// SHA-256 digest is stored, so the database file alone does not let anyone sign in as a player.
/// </summary>
public sealed class AccountStore
{
    private readonly BackendDatabase _db;
    private readonly TimeProvider _time;

    public AccountStore(BackendDatabase db, TimeProvider? time = null)
    {
        _db = db;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>Creates an anonymous account and a token for it.</summary>
    public (Account Account, string Token) CreateAnonymous()
    {
        var account = new Account(NewId(), "");
        var token = NewToken();
        _db.InTransaction((c, tx) =>
        {
            using (var cmd = c.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText = "INSERT INTO accounts (id, display_name, created_ms) VALUES ($id, $name, $t)";
                cmd.Parameters.AddWithValue("$id", account.Id);
                cmd.Parameters.AddWithValue("$name", account.DisplayName);
                cmd.Parameters.AddWithValue("$t", _time.GetUtcNow().ToUnixTimeMilliseconds());
                cmd.ExecuteNonQuery();
            }
            AddToken(c, tx, account.Id, token);
            return 0;
        });
        return (account, token);
    }

    /// <summary>The account a token belongs to, or null for an unknown or revoked token.</summary>
    public Account? FindByToken(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        return _db.Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT a.id, a.display_name FROM tokens t JOIN accounts a ON a.id = t.account_id WHERE t.token_hash = $h";
            cmd.Parameters.AddWithValue("$h", Digest(token));
            using var reader = cmd.ExecuteReader();
            return reader.Read() ? new Account(reader.GetString(0), reader.GetString(1)) : null;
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

    private static void AddToken(Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction tx, string accountId, string token)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO tokens (token_hash, account_id) VALUES ($h, $id)";
        cmd.Parameters.AddWithValue("$h", Digest(token));
        cmd.Parameters.AddWithValue("$id", accountId);
        cmd.ExecuteNonQuery();
    }

    private static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(14));

    private static string NewToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static string Digest(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
