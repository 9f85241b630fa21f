/*
 * Checks accounts, their sign-in tokens and the outside identities tied to them. CreateAnonymous
 * and SignInWithIdentity each hand out an account with a token, and FindByToken leads from the
 * token back to the account. LinkIdentity turns a guest into a named account without changing its
 * id. The tests use a database in memory, except for the one that has to look at the bytes of the
 * file.
 */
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
        // The account id is no token: knowing it must not open the account.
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
        // The database is closed before the raw bytes are read, so that the check sees the
        // finished file.
        using (var db = BackendDatabase.Open(file))
            (_, token) = new AccountStore(db).CreateAnonymous();

        var bytes = System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(file));
        Assert.DoesNotContain(token, bytes);
        // The token still finds its account after reopening, so the file must keep something that
        // can be matched against it without holding the token text.
        using (var db = BackendDatabase.Open(file))
            Assert.NotNull(new AccountStore(db).FindByToken(token));
    }
}

public sealed class AccountIdentityTests
{
    [Fact]
    public void AKnownIdentitySignsIntoItsAccountAndANewOneMakesAnAccount()
    {
        using var db = BackendDatabase.OpenInMemory();
        var accounts = new AccountStore(db);
        var (made, token, created) = accounts.SignInWithIdentity("google.com", "sub-1", "Kim");
        Assert.True(created);
        Assert.False(made.IsAnonymous);
        var (again, token2, createdAgain) = accounts.SignInWithIdentity("google.com", "sub-1", "Kim");
        Assert.False(createdAgain);
        Assert.Equal(made.Id, again.Id);
        // A second sign-in gives the same account but a token of its own.
        Assert.NotEqual(token, token2);
        Assert.Equal(made, accounts.FindByToken(token2));
        // An identity is the provider together with the subject, so "sub-1" from another provider
        // is a different account.
        Assert.NotEqual(made.Id, accounts.SignInWithIdentity("apple.com", "sub-1", "").Account.Id);
    }

    [Fact]
    public void ALinkTiesTheIdentityToTheGuestAndNeverMovesOneThatIsTaken()
    {
        using var db = BackendDatabase.OpenInMemory();
        var accounts = new AccountStore(db);
        var (guest, guestToken) = accounts.CreateAnonymous();
        Assert.True(accounts.FindByToken(guestToken)!.IsAnonymous);

        Assert.Equal(LinkOutcome.Linked, accounts.LinkIdentity(guestToken, "google.com", "sub-1"));
        // The guest's old token stays valid and its id stays the same; only the IsAnonymous flag
        // changes. Progress stored under the id is therefore kept.
        Assert.Equal(guest with { IsAnonymous = false }, accounts.FindByToken(guestToken));
        Assert.Equal(guest.Id, accounts.SignInWithIdentity("google.com", "sub-1", "").Account.Id);
        // Linking the same identity to the same account again succeeds, so a repeated request does
        // no harm.
        Assert.Equal(LinkOutcome.Linked, accounts.LinkIdentity(guestToken, "google.com", "sub-1"));

        var (other, otherToken) = accounts.CreateAnonymous();
        // An identity that belongs to another account is refused and not moved: the second guest
        // stays anonymous, and the identity still signs into the first account.
        Assert.Equal(LinkOutcome.IdentityInUse, accounts.LinkIdentity(otherToken, "google.com", "sub-1"));
        Assert.True(accounts.FindByToken(otherToken)!.IsAnonymous);
        Assert.Equal(guest.Id, accounts.SignInWithIdentity("google.com", "sub-1", "").Account.Id);
        Assert.Equal(LinkOutcome.NotSignedIn, accounts.LinkIdentity("no-such-token", "google.com", "sub-2"));
        Assert.NotEqual(other.Id, guest.Id);
    }
}
