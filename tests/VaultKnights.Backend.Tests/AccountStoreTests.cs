namespace VaultKnights.Backend.Tests;

public sealed class AccountStoreTests
{
    [Fact]
    public void TokenFindsItsAccountUntilRevoked()
    {
        using var db = BackendDatabase.OpenInMemory();
        var accounts = new AccountStore(db);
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
