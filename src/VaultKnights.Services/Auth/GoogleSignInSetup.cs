using System.Net.Http.Json;
using VaultKnights.Backend.Accounts;
using VaultKnights.Engine.Core;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Accounts;
using VaultKnights.Services.Local;
using VaultKnights.Services.Remote;

namespace VaultKnights.Services.Auth;

/// <summary>Switches Google sign-in on for a device, when the build's settings allow it and the services in use take it.</summary>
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

    /// <summary>How long the start waits for the game server to say which sign-ins it offers.</summary>
    public static readonly TimeSpan ServerAnswerWait = TimeSpan.FromSeconds(3);

    /// <summary>
    /// With complete settings and a game server that says it takes Google's ID tokens: the device gets the desktop
    /// sign-in client, whose tokens go to the server to be checked. A server that does not answer in time, or offers no
    /// Google sign-in, leaves it off (the settings say why). Returns whether it is on.
    /// </summary>
    public static bool AttachForServer(Device device, RemoteServer server, GoogleSettings? settings, Action<string>? openBrowser = null)
    {
        if (settings is not { Missing: null }) return false;
        string[] offered;
        try
        {
            using var wait = new CancellationTokenSource(ServerAnswerWait);
            var answer = server.Http.GetFromJsonAsync<ProvidersAnswer>("auth/providers", wait.Token).GetAwaiter().GetResult();
            offered = answer?.Providers ?? [];
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or System.Text.Json.JsonException)
        {
            device.Log.Warning($"The game server did not say which sign-ins it offers ({e.Message}); Google sign-in is off");
            return false;
        }
        if (!offered.Contains(ProviderCredential.Google)) return false;
        device.SetService<IGoogleAuthClient>(new GoogleDesktopAuthClient(device, settings, openBrowser));
        return true;
    }

    private sealed record ProvidersAnswer(string[]? Providers);
}
