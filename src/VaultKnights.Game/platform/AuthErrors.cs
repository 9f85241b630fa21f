namespace VaultKnights.Game.Platform;

/// <summary>Errors of the authentication service that the game answers in its own way.</summary>
public static class AuthErrors
{
    /// <summary>A link was refused: the provider account already belongs to another profile.</summary>
    public const string CredentialAlreadyInUse = "The provider account is already used by another profile.";

    /// <summary>
    /// A request was refused because the session has ended (expired, signed out elsewhere, the account deleted): the
    /// device has forgotten it, and the player signs in again.
    /// </summary>
    public const string SessionEnded = "The sign-in session has ended; sign in again.";
}
