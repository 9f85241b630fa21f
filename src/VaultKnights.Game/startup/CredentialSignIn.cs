using VaultKnights.Engine.Core;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform;
using VaultKnights.Protocol.Accounts;

namespace VaultKnights.Game.Startup;

/// <summary>
/// The last half of a provider sign-in, the same for Google and Apple: a guest ("LogInCheck" 1) links the credential
/// to the account it has, keeping its id and profile; anyone else signs in with it and loads that account's profile.
/// "LogInCheck" changes only when the request succeeded.
/// </summary>
internal static class CredentialSignIn
{
    /// <summary>What came of the attempt, for the player: null on success, else the text to show.</summary>
    public static void Run(Device device, ProviderCredential credential, int logInCheck, Action? onLinked, Action<TextName> onFailed)
    {
        var auth = device.RequireService<IAuthService>();
        var prefs = device.Preferences;
        var log = device.Log;
        if (prefs.HasKey(DataController.LogInCheckKey) && prefs.GetInt(DataController.LogInCheckKey, 0) == 1)
        {
            auth.LinkWithCredential(credential).OnComplete(link =>
            {
                if (link.IsSucceeded)
                {
                    Store(device, logInCheck);
                    onLinked?.Invoke();
                    return;
                }
                if (link.IsCanceled) log.Error("LinkWithCredentialAsync was canceled.");
                else log.Error("LinkWithCredentialAsync encountered an error: " + link.Error);
                onFailed(link.Error == AuthErrors.CredentialAlreadyInUse ? TextName.AccountUsed : TextName.SignInFailed);
            });
            return;
        }
        auth.SignInWithCredential(credential).OnComplete(signIn =>
        {
            if (signIn.IsSucceeded)
            {
                device.Get<LoadUIManager>()?.CloseLoginBtn();
                Store(device, logInCheck);
                device.Get<DataController>()?.UserCheckAndLoad(signIn.Result!.UserId);
                return;
            }
            if (signIn.IsCanceled) log.Error("SignInWithCredentialAsync was canceled.");
            else log.Error("SignInWithCredentialAsync encountered an error: " + signIn.Error);
            onFailed(TextName.SignInFailed);
        });
    }

    private static void Store(Device device, int logInCheck)
    {
        device.Preferences.SetInt(DataController.LogInCheckKey, logInCheck);
        device.Preferences.Save();
    }
}
