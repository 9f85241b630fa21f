/*
 * Scripts an account deletion as a lazy sequence of steps. It borrows LobbyWalk.ToHome to reach
 * the lobby, opens the confirmation twice with a language switch in between, and accepts the
 * second one. The closing waits double as checks, since a condition that stays false past its
 * limit fails the walk.
 */
using VaultKnights.Game.Scenes;
using static VaultKnights.App.Walks.WalkStep;

namespace VaultKnights.App.Walks;

/// <summary>
/// Deleting the account from the settings: the confirmation in English, Cancel, the confirmation in Korean, Delete,
/// and the loading screen's sign-in choices of a first start.
/// </summary>
public sealed class AccountWalk : IWalk
{
    public string Name => "account";

    public string Description => "the settings' Delete account: its confirmation in English and in Korean, Cancel, then Delete and the first start's sign-in choices";

    public bool FreshStore => true;

    public IEnumerable<WalkStep> Steps(WalkContext context)
    {
        foreach (var step in LobbyWalk.ToHome(context)) yield return step;
        yield return new Tap("MenuBtn");
        yield return new Pause(0.5);
        yield return new Tap("SettingBtn");
        yield return new Pause(0.5);
        yield return new Shot("settings");
        yield return new Tap("DeleteAccountBtn");
        yield return new Pause(0.5);
        yield return new Shot("delete-confirm-english");
        yield return new Tap("DeleteCancelBtn");
        yield return new Pause(0.3);
        // Cancelling left the settings open, so the language can be switched here and the next
        // confirmation appears in Korean.
        yield return new Tap("CurrentLangBtn");
        yield return new Pause(0.3);
        yield return new Tap("DeleteAccountBtn");
        yield return new Pause(0.5);
        yield return new Shot("delete-confirm-korean");
        yield return new Tap("DeleteConfirmBtn");
        yield return new WaitUntil("the loading scene", () => context.Scene == GameScenes.Loading, 10);
        yield return new WaitUntil("the sign-in choices", () => context.IsShown("GuestButton"), 10);
        yield return new Pause(0.3);
        yield return new Shot("after-delete-choices");
        // The buttons alone do not prove the sign-out, so the user id is checked too; an absent
        // DataController also passes.
        yield return new WaitUntil("no player signed in", () => context.Device.Get<Game.Data.DataController>()?.UserId == null, 1);
    }
}
