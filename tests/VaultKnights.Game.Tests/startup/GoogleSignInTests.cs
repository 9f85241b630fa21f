/*
 * Runs Google sign-in over real HTTP on loopback: tapping the button hands a URL to a scripted
 * browser, which logs in at the test provider and follows the redirect to the game's own listener.
 * The game then trades the result for a token and signs in to the harness's cloud. The tests cover
 * a new profile, linking a guest, a refused link, a forged redirect, cancelling, a timeout and
 * missing settings. Since the browser works outside the virtual clock, waits that depend on it use
 * RunUntilReal.
 */
using System.Net;
using System.Text.Json.Nodes;
using VaultKnights.Backend.Store;
using VaultKnights.Engine.Storage;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Startup;
using VaultKnights.Game.Tests.Data;
using VaultKnights.Protocol.Accounts;
using VaultKnights.Services.Auth;
using VaultKnights.Testing;

namespace VaultKnights.Game.Tests.Startup;

/// <summary>Google sign-in end to end against a test OpenID provider on loopback, with a scripted browser.</summary>
public sealed class GoogleSignInTests : IDisposable
{
    private readonly CloudHarness _world = new();
    private readonly TestOpenIdProvider _provider = new();

    /// <summary>Turns the browser's redirect back to the game into another address (a forged state).</summary>
    private Func<string, string>? _tamper;

    /// <summary>
    /// The status codes the game's loopback listener returned to the browser, one for each
    /// completed redirect.
    /// </summary>
    private readonly List<HttpStatusCode> _gameAnswers = new();

    public void Dispose()
    {
        _provider.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Built on each read because the issuer address comes from this test's own provider instance.
    /// </summary>
    private GoogleSettings Settings => new()
    {
        ClientId = TestOpenIdProvider.ClientId,
        ClientSecret = TestOpenIdProvider.ClientSecret,
        Issuer = _provider.Issuer,
        TimeoutSeconds = 30,
    };

    /// <summary>
    /// Phones made without a store of their own share the harness's preferences, so a second call
    /// acts as a restart of the same device. The browser task is deliberately not awaited, as
    /// opening a browser does not block the game.
    /// </summary>
    private StartupPhone Phone(IPreferenceStore? preferences = null) =>
        new(_world, p => GoogleSignInSetup.Attach(p.Device, _world.Cloud, Settings, url => _ = Browse(url)), preferences);

    // The player's browser: the provider signs in at once and redirects back to the game's loopback address.
    private async Task Browse(string url)
    {
        // Automatic redirects are off so that the Location header can be read, and altered by a
        // test, before the game's address is called.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        var login = await http.GetAsync(url);
        var back = login.Headers.Location!.ToString();
        var answer = await http.GetAsync(_tamper?.Invoke(back) ?? back);
        // The continuation may run on a pool thread, so the add is locked against another browser
        // doing the same.
        lock (_gameAnswers) _gameAnswers.Add(answer.StatusCode);
    }

    private static SigninManager Google(StartupPhone phone) => phone.Device.Get<SigninManager>()!;

    [Fact]
    public void AFirstGoogleSignInMakesANewProfileAndTheNextStartIsSilentIntoIt()
    {
        var phone = Phone();
        phone.Tap("GoogleButton");
        // The wait panel is already up straight after the tap, before any answer from the browser.
        Assert.Equal(TextName.BrowserWait, Google(phone).Panel!.Shown);
        Assert.True(phone.RunUntilReal(() => phone.IsShown("NickNamePanel")), phone.LogText);
        Assert.False(phone.IsShown("GuestNotice"));
        Assert.False(Google(phone).Panel!.IsShown);
        phone.Tap("NickNameField");
        phone.Type("Googler");
        phone.Tap("OkButton");
        phone.RunToScene(GameScenes.Tutorial);
        var id = phone.Device.Get<DataController>()!.UserId;
        // 2 is the remembered choice for Google; a guest start leaves 1, as the refused link below
        // shows.
        Assert.Equal(2, phone.Device.Preferences.GetInt(DataController.LogInCheckKey, 0));
        Assert.False(Google(phone).IsAnonymous());
        Assert.Equal([HttpStatusCode.OK], _gameAnswers);
        Assert.Equal(0, _provider.RefusedVerifiers);
        Assert.DoesNotContain(phone.Device.Log.Texts, t => t.Contains("eyJ")); // no token in the log

        var again = Phone();
        again.RunToScene(GameScenes.Tutorial);
        Assert.Equal(id, again.Device.Get<DataController>()!.UserId);
        Assert.Equal("Googler", again.Data.User_Data.UserName);
        Assert.Equal(1, _provider.TokenRequests); // the silent start asked nothing of the provider
    }

    [Fact]
    public void AGuestWhoLinksKeepsTheIdAndTheGoldAndStartsSilentlyAfterwards()
    {
        var phone = Phone().FirstStartAsGuest("linker");
        phone.RunToScene(GameScenes.Tutorial);
        var id = phone.Device.Get<DataController>()!.UserId!;
        // A distinctive amount written straight to the store marks this profile, so finding 777
        // after the restart shows that linking kept it and did not make a new one.
        _world.Cloud.Store.Set(TreePath.Parse($"UserData/{id}/Gold"), JsonValue.Create(777));
        var hidden = 0;
        Google(phone).OnSignIn_OFFUI += () => hidden++;
        Assert.True(Google(phone).IsAnonymous());

        // Posting runs the handler in the device's own loop, the way a button press would reach
        // it. The counter then tells when the link has succeeded.
        phone.Device.Post(Google(phone).OnSignIn);
        Assert.True(phone.RunUntilReal(() => hidden == 1), phone.LogText);
        Assert.False(Google(phone).IsAnonymous());
        Assert.Equal(2, phone.Device.Preferences.GetInt(DataController.LogInCheckKey, 0));

        var again = Phone();
        again.RunToScene(GameScenes.Tutorial);
        Assert.Equal(id, again.Device.Get<DataController>()!.UserId);
        Assert.Equal(777, again.Data.User_Data.Gold);
    }

    [Fact]
    public void ALinkToAGoogleAccountWithItsOwnProfileIsRefusedAndTheGuestStays()
    {
        // The owner signs in as this subject first, so the guest's later link meets an account
        // that already has a profile.
        _provider.NextSubject = "taken";
        // A separate store keeps the owner's remembered sign-in away from the guest's phone, which
        // must begin as a first start.
        var owner = Phone(new MemoryPreferenceStore());
        owner.Tap("GoogleButton");
        Assert.True(owner.RunUntilReal(() => owner.IsShown("NickNamePanel")), owner.LogText);

        var guest = Phone().FirstStartAsGuest("guest");
        guest.RunToScene(GameScenes.Tutorial);
        var id = guest.Device.Get<DataController>()!.UserId;
        guest.Device.Post(Google(guest).OnSignIn);
        Assert.True(guest.RunUntilReal(() => Google(guest).Panel?.Shown == TextName.AccountUsed), guest.LogText);
        Assert.Contains(guest.Device.Log.Texts, t => t.StartsWith("LinkWithCredentialAsync encountered an error: ", StringComparison.Ordinal));
        // The refused link changes neither the remembered guest choice, 1, nor the account: the
        // guest stays anonymous under the same id.
        Assert.Equal(1, guest.Device.Preferences.GetInt(DataController.LogInCheckKey, 0));
        Assert.True(Google(guest).IsAnonymous());
        Assert.Equal(id, guest.Device.Get<DataController>()!.UserId);
    }

    [Fact]
    public void ARedirectWithAnotherStateIsRefusedAndCancelEndsTheWait()
    {
        // Prefixes the value, so state=abc comes back as state=forgedabc and no longer matches the
        // one the game sent.
        _tamper = url => url.Replace("state=", "state=forged");
        var phone = Phone();
        phone.Tap("GoogleButton");
        Assert.True(phone.RunUntilReal(() => _gameAnswers.Count == 1), phone.LogText);
        Assert.Equal(HttpStatusCode.BadRequest, _gameAnswers[0]);
        // A bad redirect is answered with 400 but does not end the attempt, so the player still
        // has to cancel it.
        Assert.True(Google(phone).IsSigningIn);

        phone.Tap("SignInPanelButton");
        Assert.True(phone.RunUntilReal(() => !Google(phone).IsSigningIn), phone.LogText);
        Assert.False(Google(phone).Panel!.IsShown);
        Assert.True(phone.IsShown("GuestButton"));
        // No token request means the code from the forged redirect was never exchanged, and no
        // sign-in choice is remembered.
        Assert.Equal(0, _provider.TokenRequests);
        Assert.False(phone.Device.Preferences.HasKey(DataController.LogInCheckKey));
    }

    [Fact]
    public void ABrowserThatNeverComesBackTimesOutAsCancelled()
    {
        // The browser callback does nothing, so the timeout alone can end the attempt; one second
        // replaces the usual thirty to keep the test short.
        var phone = new StartupPhone(_world, p => GoogleSignInSetup.Attach(p.Device, _world.Cloud, Settings with { TimeoutSeconds = 1 }, _ => { }));
        phone.Tap("GoogleButton");
        Assert.True(Google(phone).IsSigningIn);
        Assert.True(phone.RunUntilReal(() => !Google(phone).IsSigningIn), phone.LogText);
        Assert.Contains("The Google sign-in was cancelled", phone.Device.Log.Texts);
        Assert.True(phone.IsShown("GuestButton"));
    }

    [Fact]
    public void TheAuthServiceRefusesATokenOfAnotherAttempt()
    {
        var phone = Phone();
        var auth = phone.Device.RequireService<IAuthService>();
        // The token carries nonce-1 while the credential expects nonce-2, as if it had been issued
        // for a different attempt.
        var request = auth.SignInWithCredential(new ProviderCredential(ProviderCredential.Google, _provider.IdToken("s", "nonce-1"), "nonce-2"));
        Assert.True(phone.RunUntilReal(() => request.IsComplete));
        Assert.True(request.IsFaulted);
        Assert.Contains("nonce", request.Error);
        // The refusal must leave nobody signed in, not even as a guest.
        Assert.Null(auth.CurrentUser);
    }

    [Fact]
    public void WithoutGoogleSettingsTheButtonStaysHiddenAndTheLogNamesTheSetting()
    {
        // Empty settings are registered and the Google set-up is not attached, so the start screen
        // has to offer the guest button alone of the two checked here.
        var phone = new StartupPhone(_world, p => p.Device.SetService(ServiceSettings.Empty));
        Assert.True(phone.RunUntil(() => phone.IsShown("GuestButton")));
        Assert.False(phone.IsShown("GoogleButton"));
        Assert.Contains(phone.Device.Log.Texts, t => t.Contains("Google sign-in is off") && t.Contains("Google"));
    }
}
