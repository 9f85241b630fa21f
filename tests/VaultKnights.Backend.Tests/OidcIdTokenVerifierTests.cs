/*
 * Checks ID token verification against a test OpenID provider that issues the tokens itself. One
 * test accepts a good token and compares the identity taken from it; the other spoils one property
 * at a time and expects a refusal that names the cause. The provider lives as long as the test
 * instance, since the verifier is pointed at its issuer address.
 */
using VaultKnights.Backend.Accounts;
using VaultKnights.Testing;

namespace VaultKnights.Backend.Tests;

public sealed class OidcIdTokenVerifierTests : IDisposable
{
    private readonly TestOpenIdProvider _provider = new();

    public void Dispose() => _provider.Dispose();

    [Fact]
    public async Task AGoodTokenNamesItsSubject()
    {
        var verifier = new OidcIdTokenVerifier(_provider.Issuer, TestOpenIdProvider.ClientId);
        var identity = await verifier.VerifyAsync(_provider.IdToken("alice", "n-1"), "n-1");
        Assert.Equal(new VerifiedIdentity("alice", "Test Player"), identity);
    }

    /// <summary>
    /// Pairs the kind of fault with a fragment the error message must contain, so a token refused
    /// for the wrong cause fails the test.
    /// </summary>
    public static TheoryData<string, string> BadTokens => new()
    {
        { "unknown key", "signed with a key" },
        { "wrong audience", "another client" },
        { "wrong issuer", "another issuer" },
        { "expired", "expired" },
        { "wrong nonce", "nonce" },
        { "not a token", "well-formed" },
    };

    [Theory]
    [MemberData(nameof(BadTokens))]
    public async Task BadTokensAreRefusedWithTheirReason(string kind, string reason)
    {
        // With no clock skew allowed, the token that expired one minute ago is refused; a
        // tolerance of more than a minute would let it pass.
        var verifier = new OidcIdTokenVerifier(_provider.Issuer, TestOpenIdProvider.ClientId) { ClockSkew = TimeSpan.Zero };
        // Each arm departs from a good token in one respect. The nonce case issues "other" while
        // "n" is expected below, and the last has two dot-separated parts where a signed token has
        // three.
        var token = kind switch
        {
            "unknown key" => _provider.IdToken("alice", "n", key: TestOpenIdProvider.NewKey("stranger")),
            "wrong audience" => _provider.IdToken("alice", "n", audience: "another-game"),
            "wrong issuer" => _provider.IdToken("alice", "n", issuer: "http://127.0.0.1:1"),
            "expired" => _provider.IdToken("alice", "n", expires: DateTime.UtcNow.AddMinutes(-1)),
            "wrong nonce" => _provider.IdToken("alice", "other"),
            _ => "abc.def",
        };
        var error = await Assert.ThrowsAsync<IdTokenRejectedException>(() => verifier.VerifyAsync(token, "n"));
        Assert.Contains(reason, error.Message);
        // The message must not carry the token itself, so that error text can be passed on without
        // the credential in it.
        Assert.DoesNotContain(token, error.Message);
    }
}
