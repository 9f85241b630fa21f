using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;
using VaultKnights.Backend.Accounts;

namespace VaultKnights.Server.Hosting;

/// <summary>
/// Signs a request in by its bearer token, from the "Authorization: Bearer" header only (never a query, which
/// ends up in logs). The token is looked up by its digest only; it is never logged. A refused request is answered
/// 401 with its reason ("SessionExpired", "SessionUnknown"), so the game can send its player back to the sign-in choices.
/// </summary>
public sealed class TokenAuthentication : AuthenticationHandler<AuthenticationSchemeOptions>
{
    public const string SchemeName = "Bearer";
    public const string AccountClaim = "account";

    /// <summary>The digest of the token a request signed in with, so sign-out can find that token's connections.</summary>
    public const string TokenClaim = "token";

    /// <summary>The reasons a 401 gives, in its JSON body's "reason".</summary>
    public const string ExpiredReason = "SessionExpired";
    public const string UnknownReason = "SessionUnknown";

    private const string RefusalItem = "vk.token-refusal";

    private readonly IAccountStore _accounts;

    public TokenAuthentication(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder, IAccountStore accounts)
        : base(options, logger, encoder) => _accounts = accounts;

    protected override Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var token = TokenOf(Request);
        if (token == null) return Task.FromResult(AuthenticateResult.NoResult());
        var check = token.Length <= 128 ? _accounts.Check(token) : TokenCheck.Unknown;
        if (check.Account is not { } account)
        {
            var reason = check.State == TokenState.Expired ? ExpiredReason : UnknownReason;
            Context.Items[RefusalItem] = reason;
            return Task.FromResult(AuthenticateResult.Fail(reason));
        }
        var identity = new ClaimsIdentity([
            new Claim(AccountClaim, account.Id), new Claim(ClaimTypes.Name, account.DisplayName), new Claim(TokenClaim, AccountSecrets.Digest(token))], SchemeName);
        return Task.FromResult(AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName)));
    }

    protected override async Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        var reason = Context.Items[RefusalItem] as string ?? UnknownReason;
        Response.StatusCode = StatusCodes.Status401Unauthorized;
        Response.Headers.WWWAuthenticate = SchemeName;
        var error = reason == ExpiredReason ? "The session has expired; sign in again" : "Not signed in";
        await Response.WriteAsJsonAsync(new { error, reason });
    }

    private static string? TokenOf(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        if (header.StartsWith("Bearer ", StringComparison.Ordinal)) return header["Bearer ".Length..].Trim();
        return null;
    }

    /// <summary>The signed-in account of a request or connection, or null.</summary>
    public static string? AccountOf(ClaimsPrincipal? user) => user?.FindFirst(AccountClaim)?.Value;

    /// <summary>The digest of the token a request or connection signed in with, or null.</summary>
    public static string? TokenDigestOf(ClaimsPrincipal? user) => user?.FindFirst(TokenClaim)?.Value;
}
