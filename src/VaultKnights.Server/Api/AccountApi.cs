using VaultKnights.Backend;
using VaultKnights.Server.Hosting;

namespace VaultKnights.Server.Api;

/// <summary>Guest sign-in, the signed-in account, and sign-out.</summary>
public static class AccountApi
{
    public sealed record SignInAnswer(string UserId, string DisplayName, string Token);

    public sealed record AccountAnswer(string UserId, string DisplayName);

    public static void Map(RouteGroupBuilder auth)
    {
        auth.MapPost("/guest", (IAccountStore accounts, ILogger<AccountStore> log) =>
        {
            var (account, token) = accounts.CreateAnonymous();
            log.LogInformation("Guest account {Account} created", account.Id);
            return Results.Ok(new SignInAnswer(account.Id, account.DisplayName, token));
        });
        auth.MapGet("/me", (HttpContext http) => Results.Ok(new AccountAnswer(TokenAuthentication.AccountOf(http.User)!, http.User.Identity?.Name ?? "")))
            .RequireAuthorization();
        auth.MapPost("/signout", (HttpContext http, IAccountStore accounts) =>
        {
            accounts.Revoke(http.Request.Headers.Authorization.ToString()["Bearer ".Length..].Trim());
            return Results.NoContent();
        }).RequireAuthorization();
    }
}
