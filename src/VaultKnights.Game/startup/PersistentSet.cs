using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Data;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Audio;
using VaultKnights.Game.Scenes;

namespace VaultKnights.Game.Startup;

/// <summary>
/// The objects that live for the whole run: the run's managers (data, cloud save, texts, rewards, knight roster, room
/// service), the pictures, the button feedback, the sound, and the two sign-in managers. The loading scene makes
/// them on the first arrival of a run; a start that skips it (a practice run) makes the same set.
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

    /// <summary>Makes every object of <paramref name="templates"/>, each kept across scenes.</summary>
    /// <returns>The object that holds the run's managers (the first template's); starters add their own pieces to it.</returns>
    public static SceneObject Create(Device device, IReadOnlyList<Template>? templates = null)
    {
        SceneObject? managers = null;
        foreach (var template in templates ?? Templates)
        {
            var obj = device.Instantiate(template);
            obj.KeepAcrossScenes = true;
            managers ??= obj;
        }
        return managers ?? throw new ArgumentException("No template of the run's objects.", nameof(templates));
    }

    private static SceneObject SignInManager<T>(Device device) where T : Component, new()
    {
        if (device.Get<T>() is { } existing) return existing.Object;
        var obj = device.Create(typeof(T).Name);
        obj.AddComponent<T>();
        return obj;
    }
}
