using VaultKnights.Game.Publisher;
using VaultKnights.Game.Scenes;

namespace VaultKnights.Game.Data;

public sealed partial class DataController
{
    /// <summary>
    /// After the account was deleted (the services have signed out): nothing of the player is kept on the device but
    /// the publisher kit's device ids, and the game goes back to the loading screen, which offers the sign-in choices
    /// as on a first start.
    /// </summary>
    public void StartOverAfterDeletion()
    {
        Log.Info("The account is deleted; the game starts over as on a first start");
        UserId = null;
        _awaitingNickname = false;
        var prefs = Device.Preferences;
        var publisherKit = KitPreferences.Keep(prefs);
        prefs.DeleteAll();
        publisherKit(prefs);
        prefs.Save();
        Device.Scenes.LoadScene(GameScenes.Loading);
    }

    /// <summary>
    /// After every session of the account ended (the services have signed out here too): the settings stay, and the
    /// loading screen offers the sign-in choices, where the provider's sign-in brings the account back.
    /// </summary>
    public void StartOverAfterSignOut()
    {
        Log.Info("Signed out of every device; back to the sign-in choices");
        UserId = null;
        _awaitingNickname = false;
        StoreLogInCheck(0);
        Device.Scenes.LoadScene(GameScenes.Loading);
    }
}
