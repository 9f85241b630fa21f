using VaultKnights.Engine.Input;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Startup;
using static VaultKnights.App.Walks.WalkStep;

namespace VaultKnights.App.Walks;

/// <summary>
/// A new player's first start: the splash, the sign-in choices, the guest path, a refused one-letter nickname, a
/// Korean nickname typed with a space (which becomes "_"), the loading text and the screen that follows. On a data
/// folder that already has a player it only waits for the screen that follows: a returning player gives no input.
/// </summary>
public sealed class StartupWalk : IWalk
{
    public string Name => "startup";

    public string Description => "splash, sign-in choices, guest, nickname (refused, then Korean), loading, next screen";

    public IEnumerable<WalkStep> Steps(WalkContext context)
    {
        yield return new WaitUntil("the splash logo", () => context.Device.FindAll<SplashLogo>().Any(l => l.Group.Alpha >= 1f), 10);
        yield return new Shot("splash");
        yield return new WaitUntil("the loading scene", () => context.Scene == GameScenes.Loading, 10);
        yield return new WaitUntil("the sign-in choices or the loading text",
            () => context.IsShown("GuestButton") || context.IsShown("LoadingText") || LeftLoading(context));
        if (context.IsShown("GuestButton"))
        {
            yield return new Pause(0.3);
            yield return new Shot("choices");
            yield return new Tap("GuestButton");
            yield return new WaitUntil("the nickname panel", () => context.IsShown("NickNamePanel"));
            yield return new Pause(0.2);
            yield return new Shot("nickname");
            yield return new Tap("NickNameField");
            yield return new TypeText("A");
            yield return new Tap("OkButton");
            yield return new Pause(0.3);
            yield return new Shot("refused");
            yield return new Tap("NickNameField");
            yield return new PressKey(Key.Backspace);
            yield return new TypeText("용감한 기사");
            yield return new Pause(0.4);
            yield return new Shot("korean-name");
            yield return new PressKey(Key.Enter);
            yield return new Shot("loading");
        }
        else yield return new Shot("returning");
        yield return new WaitUntil("the next screen", () => LeftLoading(context));
        yield return new Pause(0.3);
        yield return new Shot("next-screen");
    }

    private static bool LeftLoading(WalkContext context) => context.Scene is GameScenes.Tutorial or GameScenes.Lobby;
}
