namespace VaultKnights.Game.Platform;

/// <summary>
/// A remembered sign-in with an outside account provider, resumed at start-up without asking the
/// player. The flow ends by handing the account id to DataController.UserCheckAndLoad.
/// </summary>
public interface IProviderSignIn
{
    /// <summary>Google's silent sign-in, Apple's quick login.</summary>
    void ResumeSignIn();
}
