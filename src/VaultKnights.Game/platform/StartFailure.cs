namespace VaultKnights.Game.Platform;

/// <summary>Which step of start-up failed, so the loading screen offers the right way on.</summary>
public enum StartFailure
{
    /// <summary>A sign-in failed: the sign-in choices come back.</summary>
    SignIn,

    /// <summary>The server ended the session (it expired, was signed out or deleted): the sign-in choices come back.</summary>
    SessionEnded,

    /// <summary>The services or a read failed: "Retry" runs the step again.</summary>
    Load,

    /// <summary>The first save of a new profile failed: the nickname panel comes back with the name kept.</summary>
    FirstSave,

    /// <summary>The room service cannot be reached yet; start-up keeps trying.</summary>
    Connection,
}
