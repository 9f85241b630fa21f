using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Online;
using VaultKnights.Game.Publisher;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Scenes;

/// <summary>
/// The managers that live for the whole run, made once at start-up: the player data service, the cloud save,
/// the loading state, the texts, the rewards and the publisher kit's ads and events on one kept object, plus the
/// knight roster and the room-service manager. The device's cloud and room services must be attached first.
/// </summary>
public static class RunManagers
{
    /// <returns>The kept object that holds the data managers; callers add their own start-up pieces to it.</returns>
    public static SceneObject Create(Device device)
    {
        var persistent = device.Create("Persistent");
        persistent.KeepAcrossScenes = true;
        persistent.AddComponent<DataManager>();
        persistent.AddComponent<DataController>();
        persistent.AddComponent<TextManager>();
        persistent.AddComponent<RewardManager>();
        persistent.AddComponent<AdsManager>();
        persistent.AddComponent<TimeInterstitialShower>();
        persistent.AddComponent<EventsManager>();
        if (device.Get<KnightsManager>() == null) BoardScene.CreateKnightsManager(device, keep: true);
        if (device.Get<NetworkManager>() == null) device.Create(nameof(NetworkManager)).AddComponent<NetworkManager>();
        return persistent;
    }
}
