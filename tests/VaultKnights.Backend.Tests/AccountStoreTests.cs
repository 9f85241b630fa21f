/*
 * States what an account store must do in one abstract suite, which two subclasses run on SQLite
 * and on PostgreSQL. A subclass supplies the store, the tree and match records in the same
 * database, and a row count in plain SQL that does not rely on the store under test. Tests about
 * expiry build their own store on a clock they move by hand; the others share the one behind
 * Accounts. The subclasses add tests of what their database holds, above all that a token cannot
 * be found in it.
 */
using VaultKnights.Backend.Accounts;
using VaultKnights.Backend.Records;
using VaultKnights.Backend.Store;
using VaultKnights.Backend.Store.Postgres;
using VaultKnights.Testing;

namespace VaultKnights.Backend.Tests;

/// <summary>What every account store must do, run on each of them.</summary>
public abstract class AccountStoreSuite : IDisposable
{
    private IAccountStore? _accounts;

    /// <summary>A fresh store with no accounts; its sessions live <paramref name="lifetime"/> unused on <paramref name="time"/>.</summary>
    protected abstract IAccountStore NewStore(TimeProvider? time = null, TimeSpan? lifetime = null);

    /// <summary>
    /// Made at first use and then kept, so the calls of one test reach the same store. On
    /// PostgreSQL this is also what opens the database, so a test must read it before Tree, Records
    /// or RowsOf.
    /// </summary>
    protected IAccountStore Accounts => _accounts ??= NewStore();

    /// <summary>The tree beside <see cref="Accounts"/>, in the same database.</summary>
    protected abstract IJsonTreeStore Tree { get; }

    /// <summary>The match records beside <see cref="Accounts"/>, in the same database.</summary>
    protected abstract IMatchRecords Records { get; }

    /// <summary>Rows of any table (the tree's included) that belong to the account, counted by a query of its own.</summary>
    protected abstract long RowsOf(string accountId);

    [ServiceFact]
    public void DeletingAnAccountLeavesNoRowOfItAndTouchesNothingOfAnother()
    {
        var accounts = Accounts;
        var (gone, goneToken, _) = accounts.SignInWithIdentity("google.com", "sub-gone", "Gone");
        // The second sign-in gives the account another session, so the delete has more than one
        // token to remove.
        accounts.SignInWithIdentity("google.com", "sub-gone", "Gone");
        var (kept, keptToken) = accounts.CreateAnonymous();
        // the kept id starts like the gone one's path would if a delete went by prefix
        foreach (var id in new[] { gone.Id, kept.Id })
            Tree.Set(TreePath.Parse($"UserData/{id}"), System.Text.Json.Nodes.JsonNode.Parse($$"""{"UserName":"{{id[..4]}}","Gold":{{id.Length}},"Knights":[{"K_Level":1}]}"""));
        // This path begins with the deleted account's path but is not below it. A delete of
        // everything starting with UserData/ and the id would take it too; the delete must match
        // the path itself or the path followed by a slash.
        Tree.Set(TreePath.Parse($"UserData/{gone.Id}x"), System.Text.Json.Nodes.JsonNode.Parse("""{"Gold":5}"""));
        foreach (var id in new[] { gone.Id, kept.Id })
            Records.Save(new ServerMatchRecord("match-1", id, new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc), "Won", "{}"));
        // Taken as text and a number, so later changes in the store cannot alter it, and the
        // tuples compare by value.
        var keptBefore = (Tree.Read(TreePath.Parse($"UserData/{kept.Id}"))!.ToJsonString(), RowsOf(kept.Id));
        // Proves that the count sees the account's rows at all; otherwise the zero after the
        // delete would mean nothing.
        Assert.True(RowsOf(gone.Id) > 0);

        Assert.True(accounts.DeleteAccount(gone.Id));

        Assert.Equal(0, RowsOf(gone.Id));
        Assert.Equal(TokenState.Unknown, accounts.Check(goneToken).State);
        Assert.Null(Tree.Read(TreePath.Parse($"UserData/{gone.Id}")));
        Assert.Equal(5, Tree.Read(TreePath.Parse($"UserData/{gone.Id}x/Gold"))!.GetValue<int>());
        Assert.Equal(keptBefore, (Tree.Read(TreePath.Parse($"UserData/{kept.Id}"))!.ToJsonString(), RowsOf(kept.Id)));
        Assert.Equal(kept, accounts.FindByToken(keptToken));
        Assert.Null(Records.Read(gone.Id, "match-1"));
        Assert.Equal("{}", Records.Read(kept.Id, "match-1"));
        // the identity is free again: it makes a new account, not the old one back
        var (again, _, created) = accounts.SignInWithIdentity("google.com", "sub-gone", "Gone");
        Assert.True(created);
        Assert.NotEqual(gone.Id, again.Id);
        // The old id stays deleted although its identity has an account again, so a second delete
        // finds nothing and returns false.
        Assert.False(accounts.DeleteAccount(gone.Id));
        // An id is matched as it stands and not resolved like a path, so this must not reach the
        // kept account; the next line checks that nothing of it changed.
        Assert.False(accounts.DeleteAccount("../" + kept.Id));
        Assert.Equal(keptBefore, (Tree.Read(TreePath.Parse($"UserData/{kept.Id}"))!.ToJsonString(), RowsOf(kept.Id)));
    }

    private static readonly TimeSpan Month = TimeSpan.FromDays(30);

    /// <summary>Each case: the days between uses of one session, and whether it still signs in at the last.</summary>
    public static TheoryData<string, double[], TokenState> SessionUses => new()
    {
        { "used daily for three months", Enumerable.Repeat(1.0, 90).ToArray(), TokenState.Valid },
        { "used again just inside its lifetime", [29.9], TokenState.Valid },
        { "used just inside its lifetime twice", [29.9, 29.9], TokenState.Valid },
        { "left unused for its lifetime", [30], TokenState.Expired },
        { "used, then left unused for its lifetime", [10, 30], TokenState.Expired },
        { "used on its second day, then left for just under its lifetime", [1.5, 29.6], TokenState.Valid },
        // a use within a day of the last renewal does not move the end: the store is not written on every request
        { "used within its first day, then left for the rest of its lifetime", [0.5, 29.6], TokenState.Expired },
    };

    /// <summary>
    /// The end lies one lifetime after the last renewal, and a use renews only when that is more
    /// than a day old. With [1.5, 29.6] the use at day 1.5 moves the end from 30 to 31.5, so day
    /// 31.1 is valid. With [0.5, 29.6] the end stays at 30 and day 30.1 is too late. A use at
    /// exactly 30 days has already expired.
    /// </summary>
    [ServiceTheory]
    [MemberData(nameof(SessionUses))]
    public void ASessionLivesItsLifetimeAfterItsLastUse(string why, double[] daysBetweenUses, TokenState last)
    {
        var time = new FixedTime(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));
        var accounts = NewStore(time, Month);
        var (account, token) = accounts.CreateAnonymous();
        TokenCheck check = default;
        foreach (var days in daysBetweenUses)
        {
            // The clock moves before the check, so each number is the gap that leads up to a use.
            // The result of the last use is the one kept for the checks below.
            time.Now += TimeSpan.FromDays(days);
            check = accounts.Check(token);
        }

        // Compared by hand so that a failure shows the description of the case.
        Assert.True(last == check.State, why);
        Assert.Equal(last == TokenState.Valid ? account : null, check.Account);
        // The clock has not moved since the last check, so both lookups must agree: the account
        // while the session is valid, null once it has expired.
        Assert.Equal(check.Account, accounts.FindByToken(token));
    }

    [ServiceFact]
    public void AnExpiredSessionStaysExpiredAndANewSignInOfTheAccountWorks()
    {
        var time = new FixedTime(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));
        var accounts = NewStore(time, Month);
        var (made, old, _) = accounts.SignInWithIdentity("google.com", "sub-1", "Kim");
        time.Now += Month + TimeSpan.FromMinutes(1);
        // An expired session is told apart from an unknown one for as long as the store still has
        // it. The check itself must not drop it, or the second answer below would not need the new
        // sign-in.
        Assert.Equal(TokenState.Expired, accounts.Check(old).State);

        var (again, fresh, created) = accounts.SignInWithIdentity("google.com", "sub-1", "Kim");
        Assert.False(created);
        Assert.Equal(made.Id, again.Id);
        Assert.Equal(made, accounts.FindByToken(fresh));
        // the ended session was dropped by the new sign-in: it is unknown now, never live again
        Assert.Equal(TokenState.Unknown, accounts.Check(old).State);
    }

    [ServiceFact]
    public void WithoutALifetimeSessionsNeverExpire()
    {
        var time = new FixedTime(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));
        var accounts = NewStore(time, lifetime: null);
        var (account, token) = accounts.CreateAnonymous();
        // About ten years, to show that a null lifetime means no end at all and not some long
        // default.
        time.Now += TimeSpan.FromDays(3650);
        Assert.Equal(new TokenCheck(TokenState.Valid, account), accounts.Check(token));
    }

    [ServiceFact]
    public void SigningOutEverywhereEndsEverySessionOfTheAccountAndNoOtherOne()
    {
        var accounts = Accounts;
        var (mine, first, _) = accounts.SignInWithIdentity("google.com", "sub-1", "Kim");
        var second = accounts.SignInWithIdentity("google.com", "sub-1", "Kim").Token;
        var (other, otherToken) = accounts.CreateAnonymous();

        // The return value is the number of sessions ended, here one for each of the two sign-ins.
        // An unknown account gives 0 and does not throw.
        Assert.Equal(2, accounts.RevokeAll(mine.Id));
        Assert.Equal(TokenState.Unknown, accounts.Check(first).State);
        Assert.Equal(TokenState.Unknown, accounts.Check(second).State);
        Assert.Equal(other, accounts.FindByToken(otherToken));
        Assert.Equal(0, accounts.RevokeAll("no-such-account"));
    }

    /// <summary>
    /// There is nothing to release here; a subclass closes its database and then calls this.
    /// </summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);

    [ServiceFact]
    public void TokenFindsItsAccountUntilRevoked()
    {
        var accounts = Accounts;
        var (first, token) = accounts.CreateAnonymous();
        var (second, _) = accounts.CreateAnonymous();

        Assert.NotEqual(first.Id, second.Id);
        Assert.Equal(first, accounts.FindByToken(token));
        // A token must match whole. A longer one, an account id and an empty string all give null
        // rather than an exception.
        Assert.Null(accounts.FindByToken(token + "x"));
        Assert.Null(accounts.FindByToken(first.Id));
        Assert.Null(accounts.FindByToken(""));

        accounts.Revoke(token);
        Assert.Null(accounts.FindByToken(token));
    }

    [ServiceFact]
    public void AKnownIdentitySignsIntoItsAccountAndANewOneMakesAnAccount()
    {
        var accounts = Accounts;
        var (made, token, created) = accounts.SignInWithIdentity("google.com", "sub-1", "Kim");
        Assert.True(created);
        Assert.False(made.IsAnonymous);
        var (again, token2, createdAgain) = accounts.SignInWithIdentity("google.com", "sub-1", "Kim");
        Assert.False(createdAgain);
        Assert.Equal(made.Id, again.Id);
        Assert.NotEqual(token, token2);
        Assert.Equal(made, accounts.FindByToken(token2));
        // An identity is the provider and the subject together, so the same subject from another
        // provider is another account.
        Assert.NotEqual(made.Id, accounts.SignInWithIdentity("apple.com", "sub-1", "").Account.Id);
    }

    [ServiceFact]
    public void ALinkTiesTheIdentityToTheGuestAndNeverMovesOneThatIsTaken()
    {
        var accounts = Accounts;
        var (guest, guestToken) = accounts.CreateAnonymous();
        Assert.True(accounts.FindByToken(guestToken)!.IsAnonymous);

        Assert.Equal(LinkOutcome.Linked, accounts.LinkIdentity(guestToken, "google.com", "sub-1"));
        // Comparing the whole account shows that linking clears the anonymous flag and changes
        // nothing else. The guest keeps its id, and its token goes on working.
        Assert.Equal(guest with { IsAnonymous = false }, accounts.FindByToken(guestToken));
        Assert.Equal(guest.Id, accounts.SignInWithIdentity("google.com", "sub-1", "").Account.Id);
        // Linking the same identity to the account that already has it succeeds again, so a
        // repeated request does no harm.
        Assert.Equal(LinkOutcome.Linked, accounts.LinkIdentity(guestToken, "google.com", "sub-1"));

        var (other, otherToken) = accounts.CreateAnonymous();
        // A refused link must leave both sides as they were: the second guest stays anonymous, and
        // the identity still signs in to the first.
        Assert.Equal(LinkOutcome.IdentityInUse, accounts.LinkIdentity(otherToken, "google.com", "sub-1"));
        Assert.True(accounts.FindByToken(otherToken)!.IsAnonymous);
        Assert.Equal(guest.Id, accounts.SignInWithIdentity("google.com", "sub-1", "").Account.Id);
        Assert.Equal(LinkOutcome.NotSignedIn, accounts.LinkIdentity("no-such-token", "google.com", "sub-2"));
        Assert.NotEqual(other.Id, guest.Id);
    }

    [ServiceFact]
    public async Task ANewIdentitySignedInFromManyPlacesAtOnceMakesOneAccount()
    {
        var accounts = Accounts;
        // The twelve calls run on pool threads and can overlap between looking up the identity and
        // adding it. A store that does not guard this step would make several accounts or throw in
        // some of the calls.
        var results = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => Task.Run(() => accounts.SignInWithIdentity("google.com", "sub-9", "Lee"))));

        Assert.Single(results.Select(r => r.Account.Id).Distinct());
        // Exactly one caller is told that it made the account; the others get sessions of the same
        // one, and all twelve tokens must work.
        Assert.Single(results, r => r.Created);
        Assert.All(results, r => Assert.Equal(results[0].Account, accounts.FindByToken(r.Token)));
    }
}

/// <summary>The account suite on SQLite, and what only the file store does.</summary>
public sealed class AccountStoreTests : AccountStoreSuite
{
    /// <summary>
    /// The stores made below keep their data here, so new wrappers around it see the same rows.
    /// NewStore opens no new database; a fresh one comes with each test's own instance of this
    /// class.
    /// </summary>
    private readonly BackendDatabase _db = BackendDatabase.OpenInMemory();

    protected override IAccountStore NewStore(TimeProvider? time = null, TimeSpan? lifetime = null) => new AccountStore(_db, time, lifetime);

    protected override IJsonTreeStore Tree => new JsonTreeStore(_db);

    protected override IMatchRecords Records => new SqliteMatchRecords(_db);

    /// <summary>
    /// Adds up the account's rows in the five tables, taking tree nodes at its path or below it. A
    /// new table with rows per account has to be added here and in the PostgreSQL count, or the
    /// deletion test will not notice rows left in it.
    /// </summary>
    protected override long RowsOf(string accountId) => _db.Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            SELECT (SELECT count(*) FROM accounts WHERE id = $id) + (SELECT count(*) FROM tokens WHERE account_id = $id)
                 + (SELECT count(*) FROM identities WHERE account_id = $id) + (SELECT count(*) FROM match_records WHERE account_id = $id)
                 + (SELECT count(*) FROM tree_nodes WHERE path = 'UserData/' || $id OR path LIKE 'UserData/' || $id || '/%')
            """;
        cmd.Parameters.AddWithValue("$id", accountId);
        return (long)cmd.ExecuteScalar()!;
    });

    public override void Dispose()
    {
        _db.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AStoreFromBeforeSessionsExpiredKeepsItsTokensAndGivesThemAnExpiryAtTheirNextUse()
    {
        using var folder = new TempFolder();
        var file = folder.File("cloud.db");
        string token;
        using (var db = BackendDatabase.Open(file))
        {
            (_, token) = new AccountStore(db).CreateAnonymous();
            db.Run(c =>
            {
                using var cmd = c.CreateCommand();
                // Rebuilds the tokens table with just the hash and the account, which leaves no
                // column for an expiry. Opening the file again has to bring the table up to date
                // without losing the row.
                cmd.CommandText = "CREATE TABLE old_tokens AS SELECT token_hash, account_id FROM tokens; DROP TABLE tokens; ALTER TABLE old_tokens RENAME TO tokens;";
                return cmd.ExecuteNonQuery();
            });
        }
        var time = new FixedTime(new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero));
        using (var db = BackendDatabase.Open(file))
        {
            var accounts = new AccountStore(db, time, TimeSpan.FromDays(30));
            // This first use gives the old session its end, 30 days on. The check after 31 days
            // shows that the end was really stored, since a session without one would still be
            // valid.
            Assert.Equal(TokenState.Valid, accounts.Check(token).State);
            time.Now += TimeSpan.FromDays(31);
            Assert.Equal(TokenState.Expired, accounts.Check(token).State);
        }
    }

    [Fact]
    public void TheFileNeverHoldsTheTokenItself()
    {
        using var folder = new TempFolder();
        var file = folder.File("cloud.db");
        string token;
        // The database is closed before its file is read. Decoding as ASCII turns other bytes into
        // question marks but leaves plain text whole, so a token stored as such would be found.
        using (var db = BackendDatabase.Open(file))
            (_, token) = new AccountStore(db).CreateAnonymous();

        var bytes = System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(file));
        Assert.DoesNotContain(token, bytes);
        // Shows that the token was stored in some form, as its absence from the file would
        // otherwise prove little.
        using (var db = BackendDatabase.Open(file))
            Assert.NotNull(new AccountStore(db).FindByToken(token));
    }
}

/// <summary>The account suite on PostgreSQL.</summary>
[RequiresServices(ServiceKind.Postgres)]
public sealed class PostgresAccountStoreTests : AccountStoreSuite
{
    /// <summary>
    /// Null until NewStore runs, and so at Dispose if a test made no store.
    /// </summary>
    private PostgresDatabase? _db;
    private string? _connection;

    /// <summary>
    /// Every call opens a new, separate database and points both fields at it. Tree, Records,
    /// RowsOf and Dispose follow the latest one, so a test should make one store and keep to it.
    /// </summary>
    protected override IAccountStore NewStore(TimeProvider? time = null, TimeSpan? lifetime = null) =>
        new PostgresAccountStore(_db = PostgresDatabase.Open(_connection = PrivatePostgres.Shared.NewDatabase()), time, lifetime);

    protected override IJsonTreeStore Tree => new PostgresTreeStore(_db!);

    protected override IMatchRecords Records => new PostgresMatchRecords(_db!);

    /// <summary>
    /// Uses a connection of its own, so it sees what has been committed and not what the store may
    /// hold in memory. The tree is kept under keys in tree_docs here, but the rule is the same: the
    /// account's path or anything below it.
    /// </summary>
    protected override long RowsOf(string accountId)
    {
        using var connection = new Npgsql.NpgsqlConnection(_connection);
        connection.Open();
        using var cmd = new Npgsql.NpgsqlCommand("""
            SELECT (SELECT count(*) FROM accounts WHERE id = @id) + (SELECT count(*) FROM tokens WHERE account_id = @id)
                 + (SELECT count(*) FROM identities WHERE account_id = @id) + (SELECT count(*) FROM match_records WHERE account_id = @id)
                 + (SELECT count(*) FROM tree_docs WHERE key = 'UserData/' || @id OR key LIKE 'UserData/' || @id || '/%')
            """, connection);
        cmd.Parameters.AddWithValue("id", accountId);
        return (long)cmd.ExecuteScalar()!;
    }

    public override void Dispose()
    {
        _db?.Dispose();
        base.Dispose();
    }

    [ServiceFact]
    public void TheDatabaseNeverHoldsTheTokenItself()
    {
        // Reading Accounts opens the database and sets the connection string used next, so this
        // has to come first.
        var (_, token) = Accounts.CreateAnonymous();
        using var connection = new Npgsql.NpgsqlConnection(_connection);
        connection.Open();
        // Looks for the token as the whole value and inside a longer one. An underscore in the
        // token would act as a wildcard and could only widen the match, so a count of zero still
        // holds.
        using var cmd = new Npgsql.NpgsqlCommand("SELECT count(*) FROM tokens WHERE token_hash = @t OR token_hash LIKE '%' || @t || '%'", connection);
        cmd.Parameters.AddWithValue("t", token);
        // The count comes back as a boxed long, so the expected value must be a long too; an int 0
        // would not be equal to it.
        Assert.Equal(0L, cmd.ExecuteScalar());
        Assert.NotNull(Accounts.FindByToken(token));
    }
}
