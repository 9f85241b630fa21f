using VaultKnights.Engine;

namespace VaultKnights.Game.Startup;

/// <summary>
/// The loading scene's manager. The cloud save raises <see cref="IsDataLoad"/> once the profile, the
/// game data and the server time are all in memory; only then may start-up leave the loading scene.
/// </summary>
public sealed class LoadManager : Component
{
    public static LoadManager instance =>
        Device.Current.Get<LoadManager>() ?? throw new InvalidOperationException("No LoadManager on this device.");

    public bool IsDataLoad { get; set; }

    protected override void Awake() => ClaimInstance<LoadManager>();
}
