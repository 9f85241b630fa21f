using VaultKnights.Game.Startup;
using static VaultKnights.App.Walks.WalkStep;

namespace VaultKnights.App.Walks;

/// <summary>
/// The Google button and the browser wait, with the "Google" section of the service settings (the browser is not
/// opened in a walk: its address goes to the log). Cancel ends the wait and the choices stay.
/// </summary>
public sealed class GoogleWaitWalk : IWalk
{
    public string Name => "google";

    public string Description => "the Google button, the browser wait and Cancel (needs the Google service settings)";

    public bool FreshStore => true;

    public IEnumerable<WalkStep> Steps(WalkContext context)
    {
        yield return new WaitUntil("the sign-in choices", () => context.IsShown("GuestButton"), 15);
        if (!context.IsShown("GoogleButton"))
        {
            context.Device.Log.Error("Walk google: the Google button is hidden; give the walk a \"Google\" section in the service settings.");
            yield break;
        }
        yield return new Pause(0.3);
        yield return new Shot("choices-with-google");
        yield return new Tap("GoogleButton");
        yield return new Shot("browser-wait");
        yield return new Tap("SignInPanelButton");
        yield return new WaitUntil("the end of the wait", () => context.Device.Get<SigninManager>()?.IsSigningIn == false);
        yield return new Pause(0.2);
        yield return new Shot("after-cancel");
    }
}
