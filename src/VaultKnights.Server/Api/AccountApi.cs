using VaultKnights.Backend.Accounts;
using VaultKnights.Server.Hosting;
using VaultKnights.Server.Rooms;

namespace VaultKnights.Server.Api;

/// <summary>Guest sign-in, the signed-in account, sign-out of this device or of every device, deleting the account.</summary>
public static class AccountApi
{
    /// <summary>What a room connection is told when the token it was opened with signs out.</summary>
    public const string SignedOutReason = "SignedOut";

    /// <summary>What the room connections of an account are told when it is deleted.</summary>
    public const string DeletedReason = "AccountDeleted";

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
        auth.MapPost("/signout", async (HttpContext http, IAccountStore accounts, RoomMembers members, ILogger<AccountStore> log) =>
        {
            accounts.Revoke(http.Request.Headers.Authorization.ToString()["Bearer ".Length..].Trim());
            // the token's room connections were opened with it: they end with it, or a signed-out device still plays
            var open = members.WithToken(TokenAuthentication.TokenDigestOf(http.User)!);
            await RoomMembers.SendAwayAsync(open, SignedOutReason);
            log.LogInformation("Account {Account} signed out; {Count} room connections of the token closed", TokenAuthentication.AccountOf(http.User), open.Count);
            return Results.NoContent();
        }).RequireAuthorization();
        auth.MapPost("/signout-everywhere", async (HttpContext http, IAccountStore accounts, RoomMembers members, ILogger<AccountStore> log) =>
        {
            var account = TokenAuthentication.AccountOf(http.User)!;
            var sessions = accounts.RevokeAll(account);
            var open = members.OfAccount(account);
            await RoomMembers.SendAwayAsync(open, SignedOutReason);
            log.LogInformation("Account {Account} signed out of every device: {Sessions} sessions ended, {Count} room connections closed", account, sessions, open.Count);
            return Results.NoContent();
        }).RequireAuthorization();
        auth.MapDelete("/account", async (HttpContext http, IAccountStore accounts, RoomMembers members, ILogger<AccountStore> log) =>
        {
            var account = TokenAuthentication.AccountOf(http.User)!;
            var closed = await DeleteAsync(account, accounts, members);
            log.LogInformation("Account {Account} deleted by its player: profile, identities and sessions removed, {Count} room connections closed", account, closed);
            return Results.NoContent();
        }).RequireAuthorization();
    }

    /// <summary>
    /// Deletes the account from the store (all of it in one transaction) and sends its room connections away; returns
    /// how many there were, or null when there is no such account.
    /// </summary>
    public static async Task<int?> DeleteAsync(string account, IAccountStore accounts, RoomMembers members)
    {
        if (!accounts.DeleteAccount(account)) return null;
        var open = members.OfAccount(account);
        await RoomMembers.SendAwayAsync(open, DeletedReason);
        return open.Count;
    }
}
