namespace VaultKnights.Game.Platform.Publisher;

/// <summary>The optional social network SDK, used only for its app-activation report.</summary>
public interface ISocialNetworkSdk
{
    bool IsInitialized { get; }

    /// <summary>Initialises the SDK; the callback (on the main thread) tells whether it worked.</summary>
    void Initialize(Action<bool> done);

    void ActivateApp();
}
