using VaultKnights.Engine;
using VaultKnights.Game.Data;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Audio;
using VaultKnights.Game.Scenes;

namespace VaultKnights.Game.Startup;

/// <summary>
/// The objects the loading scene makes on the first arrival of a run and keeps for the whole run: the run's managers
/// (data, cloud save, texts, rewards, knight roster, room service), the pictures, the button feedback, the sound, and
/// the two sign-in managers.
/// </summary>
public static class PersistentSet
{
    public static readonly IReadOnlyList<Template> Templates =
    [
        new("RunManagers", device =>
        {
            var persistent = RunManagers.Create(device);
            persistent.AddComponent<ResourceManager>();
            persistent.AddComponent<InputManager>();
            return persistent;
        }),
        new(nameof(AudioManager), device => device.Get<AudioManager>()?.Object ?? AudioManager.Build(device, SoundBank.Shared).Object),
        new(nameof(SigninManager), device =>
        {
            var obj = device.Create(nameof(SigninManager));
            obj.AddComponent<SigninManager>();
            return obj;
        }),
        new(nameof(AppleSigninManager), device =>
        {
            var obj = device.Create(nameof(AppleSigninManager));
            obj.AddComponent<AppleSigninManager>();
            return obj;
        }),
    ];
}
