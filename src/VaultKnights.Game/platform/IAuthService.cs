namespace VaultKnights.Game.Platform;

/// <summary>Player accounts. The session is remembered on the device between runs.</summary>
public interface IAuthService
{
    /// <summary>The account signed in on this device, or null.</summary>
    AuthUser? CurrentUser { get; }

    /// <summary>Creates a new anonymous account and signs it in.</summary>
    CloudRequest<AuthUser> SignInAnonymously();

    /// <summary>Forgets the session on this device; the account and its profile stay.</summary>
    void SignOut();

    /// <summary>String preferences that hold the session; a reset of the local settings must keep them.</summary>
    IReadOnlyList<string> SessionPreferenceKeys { get; }
}
