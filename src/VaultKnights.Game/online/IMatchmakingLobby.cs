namespace VaultKnights.Game.Online;

/// <summary>
/// What matchmaking asks of the lobby screen. The lobby registers itself under this interface in the
/// device's registry while it is present (Device.Register&lt;IMatchmakingLobby&gt;(this)).
/// </summary>
public interface IMatchmakingLobby
{
    /// <summary>The lobby panels are sliding; a search cannot start then.</summary>
    bool IsSwipe { get; }

    /// <summary>Starts the lobby's fade-out into the match.</summary>
    void FadeIn();

    /// <summary>Closes the waiting popup of the search.</summary>
    void ClosePopupUI();

    /// <summary>Tells the player that the found match could not start (its players' values were unusable).</summary>
    void ShowMatchRefused();

    /// <summary>Shows the language text of <paramref name="textKey"/> for a moment (why the way back into a match was refused).</summary>
    void ShowNotice(string textKey);
}
