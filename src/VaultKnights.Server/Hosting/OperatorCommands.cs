using VaultKnights.Backend.Accounts;
using VaultKnights.Server.Api;
using VaultKnights.Server.Rooms;

namespace VaultKnights.Server.Hosting;

/// <summary>
/// What an operator can do from the server's command line instead of starting it, on the store its settings name:
/// "delete-account &lt;id&gt;" removes an account with everything of it, as its player's own deletion does.
/// </summary>
public static class OperatorCommands
{
    public const string DeleteAccount = "delete-account";

    /// <summary>Runs the command the arguments name and returns its exit code; null when they name none (start the server).</summary>
    public static async Task<int?> TryRunAsync(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0 || args[0] != DeleteAccount) return null;
        if (args.Length < 2 || args[1].StartsWith('-') || args[1].Length > 128)
        {
            await error.WriteLineAsync($"Usage: {DeleteAccount} <account id> [server settings, as for starting it]");
            return 2;
        }
        var id = args[1];
        await using var app = ServerApp.Build(args[2..]);
        var closed = await AccountApi.DeleteAsync(id, app.Services.GetRequiredService<IAccountStore>(), app.Services.GetRequiredService<RoomMembers>());
        if (closed == null)
        {
            await error.WriteLineAsync($"No account {id} in the store; nothing was changed");
            return 1;
        }
        app.Logger.LogInformation("Account {Account} deleted by an operator: profile, match records, identities and sessions removed", id);
        await output.WriteLineAsync($"Deleted account {id}: its profile, match records, identities and sessions are gone (a server running on this store refuses its tokens from now on)");
        return 0;
    }
}
