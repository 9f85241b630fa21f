using VaultKnights.Protocol.Accounts;

namespace VaultKnights.Game.Platform;

/// <summary>
/// Google's interactive sign-in on this platform (on the desktop: the system browser and a loopback redirect).
/// Completes with the credential, as failed, or as cancelled (by <see cref="CancelSignIn"/> or a time-out).
/// </summary>
public interface IGoogleAuthClient
{
    CloudRequest<ProviderCredential> SignIn();

    /// <summary>The text of the page the browser shows once the game has the sign-in, in the player's language.</summary>
    string ReturnPageText { get; set; }

    /// <summary>Ends a running sign-in as cancelled.</summary>
    void CancelSignIn();
}
