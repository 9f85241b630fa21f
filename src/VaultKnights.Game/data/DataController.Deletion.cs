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
}
