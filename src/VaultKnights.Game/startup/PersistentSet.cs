using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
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
        new(nameof(SigninManager), SignInManager<SigninManager>),
        new(nameof(AppleSigninManager), SignInManager<AppleSigninManager>),
    ];

    /// <summary>
    /// The two sign-in managers, for a start that skips the loading scene (a practice run), so that its lobby can
    /// link a guest as well.
    /// </summary>
    public static void CreateSignInManagers(Device device)
    {
        if (device.Get<SigninManager>() == null) SignInManager<SigninManager>(device);
        if (device.Get<AppleSigninManager>() == null) SignInManager<AppleSigninManager>(device);
    }

    private static SceneObject SignInManager<T>(Device device) where T : Component, new()
    {
        var obj = device.Create(typeof(T).Name);
        obj.AddComponent<T>();
        return obj;
    }
}
