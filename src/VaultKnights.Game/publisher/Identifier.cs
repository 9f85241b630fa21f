using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using VaultKnights.Engine.Core;
using VaultKnights.Game.Platform.Publisher;

namespace VaultKnights.Game.Publisher;

/// <summary>The ids the kit reports: the custom user id it makes, the device's id for this app, the advertising id.</summary>
public sealed class Identifier
{
    public const string Idcu = "PREF_IDCU";
    public const string trackingEnabled = "PREF_TRACKING_ENABLED";

    private readonly Device _device;
    private readonly IDeviceFacts? _facts;

    public Identifier(Device device)
    {
        _device = device;
        _facts = device.GetService<IDeviceFacts>();
    }

    public bool ready { get; private set; }

    /// <summary>Called when the identifier becomes ready.</summary>
    public Action? onReady { get; set; }

    /// <summary>The advertising id; empty when the platform has none or tracking is off.</summary>
    public string forAdvertising { get; private set; } = "";

    /// <summary>The custom user id, made on first use from the device id and the time, and kept in the preferences.</summary>
    public string CustomUser
    {
        get
        {
            var prefs = _device.Preferences;
            if (!prefs.HasKey(Idcu))
            {
                var seconds = new DateTimeOffset(_device.Time.UtcNow()).ToUnixTimeSeconds();
                prefs.SetString(Idcu, HashMd5(ForVendor + seconds.ToString(CultureInfo.InvariantCulture)));
                prefs.Save();
            }
            return prefs.GetString(Idcu);
        }
    }

    /// <summary>The device's identifier for this app, as the platform gives it.</summary>
    public string ForVendor => _facts?.ForVendor ?? "";

    public string ForAdvertising => forAdvertising;

    /// <summary>Whether ad tracking is allowed (stored; allowed until the platform says otherwise).</summary>
    public bool TrackingEnabled
    {
        get => _device.Preferences.GetInt(trackingEnabled, 1) == 1;
        set => _device.Preferences.SetInt(trackingEnabled, value ? 1 : 0);
    }

    /// <summary>The MD5 digest of the text's UTF-8 bytes, as 32 lowercase hexadecimal digits.</summary>
    public static string HashMd5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Asks the platform for the advertising id; without one the identifier is ready at once, tracking off.</summary>
    internal void Start()
    {
        var advertising = _device.GetService<IAdvertisingId>();
        if (advertising != null && advertising.Request(OnAdvertisingId)) return;
        OnAdvertisingId("", false);
    }

    private void OnAdvertisingId(string id, bool tracking)
    {
        forAdvertising = id;
        TrackingEnabled = tracking;
        _device.Preferences.Save();
        ready = true;
        onReady?.Invoke();
    }
}
