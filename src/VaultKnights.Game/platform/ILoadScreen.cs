namespace VaultKnights.Game.Platform;

/// <summary>What the start-up sequence shows on the loading screen; the loading scene implements it.</summary>
public interface ILoadScreen
{
    /// <summary>Shows the sign-in choices (guest, Google, Apple).</summary>
    void ShowLoginBtn();

    /// <summary>Starts the loading text.</summary>
    void ShowLoadingText();

    /// <summary>Shows the nickname entry of a new player.</summary>
    void ShowInputField();

    /// <summary>
    /// A step of start-up failed (or, for <see cref="StartFailure.Connection"/>, is still failing): say so and offer
    /// the way on; <paramref name="retry"/> runs the failed step again.
    /// </summary>
    void ShowStartFailure(StartFailure failure, Action? retry) { }

    /// <summary>Set when this build is older than the operators require; the screen offers the update.</summary>
    bool IsOldVersion { get; set; }
}
