using VaultKnights.Backend;
using VaultKnights.Engine;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Startup;

namespace VaultKnights.Services;

/// <summary>Switches Google sign-in on for a device of the embedded cloud, when the build's settings allow it.</summary>
public static class GoogleSignInSetup
{
    /// <summary>
    /// With complete settings: the cloud takes Google ID tokens issued to the configured client, and the device gets
    /// the desktop sign-in client. Returns false (and changes nothing) when a setting is missing.
    /// </summary>
    public static bool Attach(Device device, LocalCloud cloud, GoogleSettings? settings, Action<string>? openBrowser = null, HttpMessageHandler? backchannel = null)
    {
        if (settings is not { Missing: null }) return false;
        var http = backchannel != null ? new HttpClient(backchannel, disposeHandler: false) : null;
        cloud.Providers.AddProvider(ProviderCredential.Google, new OidcIdTokenVerifier(settings.Issuer, settings.ClientId!, http));
        device.SetService<IGoogleAuthClient>(new GoogleDesktopAuthClient(device, settings, openBrowser, backchannel));
        return true;
    }
}
