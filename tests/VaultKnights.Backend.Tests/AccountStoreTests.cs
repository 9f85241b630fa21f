using VaultKnights.Testing;

namespace VaultKnights.Backend.Tests;

/// <summary>What every account store must do, run on each of them.</summary>
public abstract class AccountStoreSuite : IDisposable
{
    private IAccountStore? _accounts;

    /// <summary>A fresh store with no accounts.</summary>
    protected abstract IAccountStore NewStore();

    protected IAccountStore Accounts => _accounts ??= NewStore();

    public virtual void Dispose() => GC.SuppressFinalize(this);

    [ServiceFact]
    public void TokenFindsItsAccountUntilRevoked()
    {
        var accounts = Accounts;
        var (first, token) = accounts.CreateAnonymous();
        var (second, _) = accounts.CreateAnonymous();

        Assert.NotEqual(first.Id, second.Id);
        Assert.Equal(first, accounts.FindByToken(token));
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
        Assert.NotEqual(made.Id, accounts.SignInWithIdentity("apple.com", "sub-1", "").Account.Id);
    }

    [ServiceFact]
    public void ALinkTiesTheIdentityToTheGuestAndNeverMovesOneThatIsTaken()
    {
        var accounts = Accounts;
        var (guest, guestToken) = accounts.CreateAnonymous();
        Assert.True(accounts.FindByToken(guestToken)!.IsAnonymous);

        Assert.Equal(LinkOutcome.Linked, accounts.LinkIdentity(guestToken, "google.com", "sub-1"));
        Assert.Equal(guest with { IsAnonymous = false }, accounts.FindByToken(guestToken));
        Assert.Equal(guest.Id, accounts.SignInWithIdentity("google.com", "sub-1", "").Account.Id);
        Assert.Equal(LinkOutcome.Linked, accounts.LinkIdentity(guestToken, "google.com", "sub-1"));

        var (other, otherToken) = accounts.CreateAnonymous();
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
        var results = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => Task.Run(() => accounts.SignInWithIdentity("google.com", "sub-9", "Lee"))));

        Assert.Single(results.Select(r => r.Account.Id).Distinct());
        Assert.Single(results, r => r.Created);
        Assert.All(results, r => Assert.Equal(results[0].Account, accounts.FindByToken(r.Token)));
    }
}

/// <summary>The account suite on SQLite, and what only the file store does.</summary>
public sealed class AccountStoreTests : AccountStoreSuite
{
    private readonly BackendDatabase _db = BackendDatabase.OpenInMemory();

    protected override IAccountStore NewStore() => new AccountStore(_db);

    public override void Dispose()
    {
        _db.Dispose();
        base.Dispose();
    }

    [Fact]
    public void TheFileNeverHoldsTheTokenItself()
    {
        using var folder = new TempFolder();
        var file = folder.File("cloud.db");
        string token;
        using (var db = BackendDatabase.Open(file))
            (_, token) = new AccountStore(db).CreateAnonymous();

        var bytes = System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(file));
        Assert.DoesNotContain(token, bytes);
        using (var db = BackendDatabase.Open(file))
            Assert.NotNull(new AccountStore(db).FindByToken(token));
    }
}

/// <summary>The account suite on PostgreSQL.</summary>
[RequiresServices(ServiceKind.Postgres)]
public sealed class PostgresAccountStoreTests : AccountStoreSuite
{
    private PostgresDatabase? _db;
    private string? _connection;

    protected override IAccountStore NewStore() => new PostgresAccountStore(_db = PostgresDatabase.Open(_connection = PrivatePostgres.Shared.NewDatabase()));

    public override void Dispose()
    {
        _db?.Dispose();
        base.Dispose();
    }

    [ServiceFact]
    public void TheDatabaseNeverHoldsTheTokenItself()
    {
        var (_, token) = Accounts.CreateAnonymous();
        using var connection = new Npgsql.NpgsqlConnection(_connection);
        connection.Open();
        using var cmd = new Npgsql.NpgsqlCommand("SELECT count(*) FROM tokens WHERE token_hash = @t OR token_hash LIKE '%' || @t || '%'", connection);
        cmd.Parameters.AddWithValue("t", token);
        Assert.Equal(0L, cmd.ExecuteScalar());
        Assert.NotNull(Accounts.FindByToken(token));
    }
}
