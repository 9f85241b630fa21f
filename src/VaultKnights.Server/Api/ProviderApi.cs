/*
 * Maps the HTTP routes that list the identity providers, sign in with a provider's token and link
 * a provider to the signed-in account. Both POST routes first pass the body through Invalid, then
 * let ProviderAccounts do the work, and turn a rejected token into the same 403 answer through
 * Rejected. Providers builds the ProviderAccounts from the configuration and the account store.
 */
using VaultKnights.Backend.Accounts;
using VaultKnights.Protocol.Accounts;
using VaultKnights.Server.Hosting;

namespace VaultKnights.Server.Api;

/// <summary>
/// Sign-in and linking with an identity provider's ID token, which the game got from the provider itself (its PKCE
/// loopback flow) and hands over with the nonce of that attempt; the token is checked here and never logged.
/// </summary>
public static class ProviderApi
{
    /// <summary>The "reason" of a link refused because the provider account has a profile of its own.</summary>
    public const string InUseReason = "CredentialAlreadyInUse";

    /// <summary>
    /// Sent with two statuses: 400 when the provider is not offered, and 403 when its token is
    /// refused.
    /// </summary>
    public const string RejectedReason = "CredentialRejected";

    public sealed record ProvidersAnswer(string[] Providers);

    /// <summary>
    /// The fields are nullable because a client may leave them out; Invalid must run before the
    /// handlers use them as non-null.
    /// </summary>
    public sealed record CredentialRequest(string? Provider, string? IdToken, string? Nonce);

    /// <summary>
    /// Created is true when this sign-in made the account, false when it found an existing one.
    /// </summary>
    public sealed record ProviderSignInAnswer(string UserId, string DisplayName, string Token, bool Created);

    /// <summary>The providers this server takes, with Google's verifier when its settings name client ids.</summary>
    public static ProviderAccounts Providers(IServiceProvider services)
    {
        var providers = new ProviderAccounts(services.GetRequiredService<IAccountStore>());
        // A missing configuration section falls back to default settings, and IsOffered then
        // decides whether a verifier is added.
        var google = services.GetRequiredService<IConfiguration>().GetSection(ServerGoogleSettings.Section).Get<ServerGoogleSettings>() ?? new();
        if (google.IsOffered)
            providers.AddProvider(ProviderCredential.Google, new OidcIdTokenVerifier(google.Issuer, google.ClientIds.Where(id => !string.IsNullOrWhiteSpace(id)).ToArray()));
        return providers;
    }

    public static void Map(RouteGroupBuilder auth)
    {
        // Lists the accepted providers in this fixed order; with none accepted the answer is an
        // empty array, not an error.
        auth.MapGet("/providers", (ProviderAccounts providers) =>
            Results.Ok(new ProvidersAnswer(new[] { ProviderCredential.Google, ProviderCredential.Apple }.Where(providers.Accepts).ToArray())));
        auth.MapPost("/provider", async (CredentialRequest body, ProviderAccounts providers, ILogger<ProviderAccounts> log, CancellationToken cancel) =>
        {
            if (Invalid(body, providers) is { } refusal) return refusal;
            try
            {
                var (account, token, created) = await providers.SignInAsync(body.Provider!, body.IdToken!, body.Nonce!, cancel);
                log.LogInformation("Account {Account} signed in with {Provider}{Created}", account.Id, body.Provider, created ? " (made now)" : "");
                return Results.Ok(new ProviderSignInAnswer(account.Id, account.DisplayName, token, created));
            }
            catch (IdTokenRejectedException e)
            {
                // Logs the reason for the refusal, not the token or the nonce.
                log.LogWarning("A {Provider} sign-in was refused: {Reason}", body.Provider, e.Message);
                return Rejected(e.Message);
            }
        });
        auth.MapPost("/link", async (HttpContext http, CredentialRequest body, ProviderAccounts providers, ILogger<ProviderAccounts> log, CancellationToken cancel) =>
        {
            if (Invalid(body, providers) is { } refusal) return refusal;
            var account = TokenAuthentication.AccountOf(http.User)!;
            // Drops the seven characters of the scheme and its space, so "Bearer abc" gives "abc".
            // LinkAsync is given this session token, while the account id read above serves the
            // logs and the answer.
            var token = http.Request.Headers.Authorization.ToString()["Bearer ".Length..].Trim();
            try
            {
                switch (await providers.LinkAsync(token, body.Provider!, body.IdToken!, body.Nonce!, cancel))
                {
                    case LinkOutcome.Linked:
                        log.LogInformation("Account {Account} linked to {Provider}", account, body.Provider);
                        return Results.Ok(new AccountApi.AccountAnswer(account, http.User.Identity?.Name ?? ""));
                    // A conflict has its own status and reason, so a client can tell it from a
                    // refused token.
                    case LinkOutcome.IdentityInUse:
                        log.LogInformation("Account {Account}: the {Provider} account to link has a profile of its own; refused", account, body.Provider);
                        return Results.Json(new { error = "The provider account is already used by another profile", reason = InUseReason }, statusCode: StatusCodes.Status409Conflict);
                    // Any other outcome is answered as a session that is not known, with 401.
                    default:
                        return Results.Json(new { error = "Not signed in", reason = TokenAuthentication.UnknownReason }, statusCode: StatusCodes.Status401Unauthorized);
                }
            }
            catch (IdTokenRejectedException e)
            {
                log.LogWarning("Account {Account}: a {Provider} link was refused: {Reason}", account, body.Provider, e.Message);
                return Rejected(e.Message);
            }
        }).RequireAuthorization();
    }

    /// <summary>
    /// Returns the refusal to send, or null when the request may go on. The missing-field test
    /// comes first, so Accepts gets a provider name that is neither null nor empty.
    /// </summary>
    private static IResult? Invalid(CredentialRequest body, ProviderAccounts providers)
    {
        // The limits are inclusive and count characters: a nonce of 256 passes, one of 257 is
        // refused before any verifier sees it.
        if (string.IsNullOrEmpty(body.Provider) || string.IsNullOrEmpty(body.IdToken) || string.IsNullOrEmpty(body.Nonce) || body.IdToken.Length > 16_384 || body.Nonce.Length > 256)
            return Results.BadRequest(new { error = "A provider, an ID token and the attempt's nonce are needed" });
        return providers.Accepts(body.Provider) ? null
            : Results.Json(new { error = $"This server does not offer sign-in with {body.Provider}", reason = RejectedReason }, statusCode: StatusCodes.Status400BadRequest);
    }

    /// <summary>
    /// The verifier's message goes to the client as part of the error text, so whatever an
    /// IdTokenRejectedException says is visible outside the server.
    /// </summary>
    private static IResult Rejected(string why) =>
        Results.Json(new { error = "The sign-in was refused: " + why, reason = RejectedReason }, statusCode: StatusCodes.Status403Forbidden);
}
