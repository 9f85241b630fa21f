using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Protocols;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;

namespace VaultKnights.Backend.Accounts;

/// <summary>
/// Checks an OpenID Connect provider's ID tokens: the signature by the keys the provider publishes (read from its
/// discovery document and cached), the issuer, the audience (this game's client ids), the expiry and the nonce.
/// </summary>
public sealed class OidcIdTokenVerifier : IIdTokenVerifier
{
    private readonly string[] _clientIds;
    private readonly string[] _issuers;
    private readonly ConfigurationManager<OpenIdConnectConfiguration> _configuration;
    private readonly JsonWebTokenHandler _handler = new();

    /// <param name="issuer">The provider's issuer URL; its discovery document lies under it.</param>
    /// <param name="clientId">The client id the provider issued to this game: the only audience taken.</param>
    public OidcIdTokenVerifier(string issuer, string clientId, HttpClient? http = null) : this(issuer, [clientId], http) { }

    /// <param name="issuer">The provider's issuer URL; its discovery document lies under it.</param>
    /// <param name="clientIds">The client ids the provider issued to this game (one per kind of client): the audiences taken.</param>
    public OidcIdTokenVerifier(string issuer, IReadOnlyCollection<string> clientIds, HttpClient? http = null)
    {
        if (clientIds.Count == 0 || clientIds.Any(string.IsNullOrWhiteSpace)) throw new ArgumentException("At least one client id, none empty, is needed.", nameof(clientIds));
        _clientIds = clientIds.ToArray();
        var trimmed = issuer.TrimEnd('/');
        // Some providers write their issuer without the scheme in tokens ("accounts.google.com").
        _issuers = [trimmed, new Uri(trimmed).Authority];
        var loopback = new Uri(trimmed).IsLoopback;
        _configuration = new ConfigurationManager<OpenIdConnectConfiguration>(
            trimmed + "/.well-known/openid-configuration",
            new OpenIdConnectConfigurationRetriever(),
            new HttpDocumentRetriever(http ?? new HttpClient()) { RequireHttps = !loopback });
    }

    /// <summary>Tolerance for clocks that differ between the provider and this machine.</summary>
    public TimeSpan ClockSkew { get; init; } = TimeSpan.FromMinutes(2);

    public async Task<VerifiedIdentity> VerifyAsync(string idToken, string expectedNonce, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(idToken)) throw new IdTokenRejectedException("no ID token");
        if (string.IsNullOrEmpty(expectedNonce)) throw new IdTokenRejectedException("no nonce was sent with the attempt");
        OpenIdConnectConfiguration config;
        try
        {
            config = await _configuration.GetConfigurationAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or HttpRequestException)
        {
            throw new IdTokenRejectedException("the provider's keys could not be read", e);
        }
        var parameters = new TokenValidationParameters
        {
            ValidIssuers = _issuers,
            ValidAudiences = _clientIds,
            IssuerSigningKeys = config.SigningKeys,
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            ValidateLifetime = true,
            ClockSkew = ClockSkew,
        };
        var result = await _handler.ValidateTokenAsync(idToken, parameters).ConfigureAwait(false);
        if (!result.IsValid)
        {
            // A key the cached set lacks may be a new one: read the keys again next time.
            if (result.Exception is SecurityTokenSignatureKeyNotFoundException) _configuration.RequestRefresh();
            throw new IdTokenRejectedException(Reason(result.Exception), result.Exception);
        }
        var claims = result.Claims;
        if (!claims.TryGetValue("nonce", out var nonce) || nonce as string != expectedNonce)
            throw new IdTokenRejectedException("the nonce is not the one of this attempt");
        if (!claims.TryGetValue("sub", out var subject) || subject is not string { Length: > 0 } sub)
            throw new IdTokenRejectedException("the token names no subject");
        var name = claims.TryGetValue("name", out var n) && n is string s ? s : "";
        return new VerifiedIdentity(sub, name);
    }

    private static string Reason(Exception? e) => e switch
    {
        SecurityTokenSignatureKeyNotFoundException => "signed with a key the provider does not publish",
        SecurityTokenInvalidSignatureException => "the signature is not valid",
        SecurityTokenInvalidIssuerException => "issued by another issuer",
        SecurityTokenInvalidAudienceException => "issued to another client",
        SecurityTokenExpiredException => "expired",
        SecurityTokenNotYetValidException => "not valid yet",
        SecurityTokenMalformedException => "not a well-formed token",
        _ => "rejected (" + (e?.GetType().Name ?? "unknown") + ")",
    };
}
