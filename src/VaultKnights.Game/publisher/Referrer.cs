using VaultKnights.Engine.Core;

namespace VaultKnights.Game.Publisher;

/// <summary>The attribution network the device came from, as a stored code; the game itself never sets or reads it.</summary>
public sealed class Referrer
{
    public const string PrefReferrer = "PREF_REFERRER";

    private readonly Device _device;

    public Referrer(Device device) => _device = device;

    public bool ready { get; private set; }

    public Action? onReady { get; set; }

    public Network? Network
    {
        get => _device.Preferences.HasKey(PrefReferrer) ? (Network)_device.Preferences.GetInt(PrefReferrer) : null;
        set
        {
            if (value is { } code) _device.Preferences.SetInt(PrefReferrer, (int)code);
            else _device.Preferences.DeleteKey(PrefReferrer);
        }
    }

    internal void MarkReady()
    {
        ready = true;
        onReady?.Invoke();
    }
}
