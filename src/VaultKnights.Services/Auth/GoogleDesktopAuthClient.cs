using Duende.IdentityModel.Client;
using Duende.IdentityModel.OidcClient;
using VaultKnights.Engine.Core;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Accounts;

namespace VaultKnights.Services.Auth;

/// <summary>
/// Google sign-in for a desktop app: the OpenID Connect code flow with PKCE (S256), a fresh <c>state</c>, nonce and
/// verifier for every attempt, in the system browser, back through a loopback redirect on 127.0.0.1 at a free port.
/// The ID token goes to the authentication service with the attempt's nonce, which checks both; no token, code or
/// verifier is logged or kept. Completions reach the game on the device's frame queue.
/// </summary>
public sealed class GoogleDesktopAuthClient : IGoogleAuthClient
{
    private readonly Device _device;
    private readonly GoogleSettings _settings;
    private readonly Action<string> _openBrowser;
    private readonly HttpMessageHandler? _backchannel;
    private CancellationTokenSource? _running;

    private static readonly string[] GoogleEndpointHosts =
        ["https://oauth2.googleapis.com", "https://openidconnect.googleapis.com", "https://www.googleapis.com"];

    /// <param name="openBrowser">Shows the sign-in page; the system browser unless a test stands in for it.</param>
    public GoogleDesktopAuthClient(Device device, GoogleSettings settings, Action<string>? openBrowser = null, HttpMessageHandler? backchannel = null)
    {
        _device = device;
        _settings = settings;
        _openBrowser = openBrowser ?? SystemBrowser.Open;
        _backchannel = backchannel;
    }

    /// <summary>The text of the page the browser shows once the game has the sign-in.</summary>
    public string ReturnPageText { get; set; } = "Signed in. You can close this page and return to the game.";

    public CloudRequest<ProviderCredential> SignIn()
    {
        var request = new CloudRequest<ProviderCredential>();
        _running?.Cancel();
        var running = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, _settings.TimeoutSeconds)));
        _running = running;
        var pageText = ReturnPageText;
        Task.Run(async () =>
        {
            try
            {
                var credential = await RunAsync(pageText, running.Token).ConfigureAwait(false);
                _device.Post(() => request.Succeed(credential));
            }
            catch (OperationCanceledException)
            {
                _device.Post(() => request.Cancel("The Google sign-in was cancelled or timed out."));
            }
            catch (Exception e) when (e is SignInFailedException or HttpRequestException or IOException or System.Net.HttpListenerException or InvalidOperationException)
            {
                _device.Post(() => request.Fail(e.Message));
            }
        });
        return request;
    }

    public void CancelSignIn() => _running?.Cancel();

    private async Task<ProviderCredential> RunAsync(string pageText, CancellationToken cancellationToken)
    {
        using var listener = LoopbackRedirectListener.Start();
        var issuer = _settings.Issuer.TrimEnd('/');
        var options = new OidcClientOptions
        {
            Authority = issuer,
            ClientId = _settings.ClientId!,
            ClientSecret = _settings.ClientSecret,
            Scope = "openid email profile",
            RedirectUri = listener.RedirectUri,
            LoadProfile = false,
            // The authentication service checks the token (signature, issuer, audience, expiry, nonce) before any
            // account is touched; the client only carries it there.
            IdentityTokenValidator = new NoValidationIdentityTokenValidator(),
        };
        if (_backchannel != null) options.BackchannelHandler = _backchannel;
        options.Policy.Discovery.RequireHttps = !new Uri(issuer).IsLoopback;
        // Google serves its token endpoint and keys from other hosts than its issuer.
        if (issuer == GoogleSettings.GoogleIssuer) options.Policy.Discovery.AdditionalEndpointBaseAddresses = GoogleEndpointHosts;
        var client = new OidcClient(options);
        var nonce = NonceText.Generate(32);
        var state = await client.PrepareLoginAsync(new Parameters { { "nonce", nonce } }, cancellationToken).ConfigureAwait(false);
        if (state.IsError) throw new SignInFailedException("The Google sign-in could not start: " + state.Error);
        _openBrowser(state.StartUrl);
        var redirect = await listener.WaitForRedirectAsync(state.State, pageText, cancellationToken).ConfigureAwait(false);
        var result = await client.ProcessResponseAsync(redirect, state, cancellationToken: cancellationToken).ConfigureAwait(false);
        if (result.IsError) throw new SignInFailedException("The Google sign-in failed: " + result.Error);
        if (string.IsNullOrEmpty(result.IdentityToken)) throw new SignInFailedException("The Google sign-in gave no ID token.");
        return new ProviderCredential(ProviderCredential.Google, result.IdentityToken, nonce);
    }

    private sealed class SignInFailedException(string message) : Exception(message);
}
