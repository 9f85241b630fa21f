namespace VaultKnights.Game.Platform.Publisher;

/// <summary>What the platform tells about the device the game runs on.</summary>
public interface IDeviceFacts
{
    /// <summary>An identifier of this device for this app, stable across starts; never a raw hardware id.</summary>
    string ForVendor { get; }

    /// <summary>The two-letter region code of the device's locale; empty when the locale names none.</summary>
    string CountryCode { get; }

    /// <summary>"android", "ios" or "unknown".</summary>
    string Platform { get; }

    /// <summary>The app's package identifier.</summary>
    string PackageName { get; }
}
