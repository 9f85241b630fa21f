namespace VaultKnights.Game.Platform.Publisher;

/// <summary>The platform's advertising identifier and the player's tracking choice.</summary>
public interface IAdvertisingId
{
    /// <summary>
    /// Asks for the id; the answer (id, tracking allowed) comes on the main thread. Returns false when the
    /// platform has no advertising id at all, and then never answers.
    /// </summary>
    bool Request(Action<string, bool> answer);
}
