using VaultKnights.Backend.Accounts;
using VaultKnights.Backend.Store;
using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Data;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Accounts;

namespace VaultKnights.Game.Tests.Lobby;

/// <summary>The settings' account button: a guest links the account to Google from the lobby and keeps the profile.</summary>
public sealed class AccountButtonTests
{
    public enum Browser { SignsIn, Fails, Cancels, GivesAForeignToken, NeverReturns }

    /// <summary>Google's sign-in as the browser would end it, answered on the next frame.</summary>
    private sealed class FakeGoogle(Device device) : IGoogleAuthClient
    {
        public Browser Next { get; set; } = Browser.SignsIn;
        public int SignIns { get; private set; }
        public string ReturnPageText { get; set; } = "";

        public CloudRequest<ProviderCredential> SignIn()
        {
            SignIns++;
            var request = new CloudRequest<ProviderCredential>();
            var outcome = Next;
            device.Post(() =>
            {
                switch (outcome)
                {
                    case Browser.SignsIn: request.Succeed(new ProviderCredential(ProviderCredential.Google, "google|player-7|n1", "n1")); break;
                    case Browser.GivesAForeignToken: request.Succeed(new ProviderCredential(ProviderCredential.Google, "other|player-7|n1", "n1")); break;
                    case Browser.Fails: request.Fail("The browser reported access_denied."); break;
                    case Browser.Cancels: request.Cancel("The player closed the browser."); break;
                    case Browser.NeverReturns: break;
                }
            });
            return request;
        }

        public void CancelSignIn() { }
    }

    /// <summary>Takes "google|SUBJECT|NONCE" tokens carrying the attempt's nonce.</summary>
    private sealed class FakeGoogleVerifier : IIdTokenVerifier
    {
        public Task<VerifiedIdentity> VerifyAsync(string idToken, string expectedNonce, CancellationToken cancellationToken = default)
        {
            var parts = idToken.Split('|');
            return parts is ["google", var subject, var nonce] && nonce == expectedNonce
                ? Task.FromResult(new VerifiedIdentity(subject, ""))
                : throw new IdTokenRejectedException("the token was not issued to this game");
        }
    }

    private static LobbyRig GuestLobby(out FakeGoogle google, string? folder = null)
    {
        FakeGoogle made = null!;
        var rig = new LobbyRig(folder: folder, services: d => d.SetService<IGoogleAuthClient>(made = new FakeGoogle(d)));
        rig.Run.Cloud.Providers.AddProvider(ProviderCredential.Google, new FakeGoogleVerifier());
        google = made;
        return rig;
    }

    private static UI_Menu OpenSettings(LobbyRig rig)
    {
        rig.Tap("MainBtn4");
        rig.Settle();
        return rig.View<UI_Menu>();
    }

    private static int LogInCheck(LobbyRig rig) => rig.Device.Preferences.GetInt(DataController.LogInCheckKey, 0);

    [Fact]
    public void A_guest_links_Google_from_the_settings_keeps_the_profile_and_the_next_start_shows_no_account_button()
    {
        var folder = Directory.CreateTempSubdirectory("vaultknights-link").FullName;
        try
        {
            string id;
            using (var rig = GuestLobby(out var google, folder))
            {
                var menu = OpenSettings(rig);
                Assert.Equal(1, LogInCheck(rig));
                Assert.True(menu.IsAccountButtonShown);
                Assert.False(menu.IsAppleButtonShown);
                id = rig.Device.Get<DataController>()!.UserId!;
                rig.Data.User_Data.Gold = 4321;
                rig.Device.Get<DataController>()!.SaveSingleData("Gold", 4321);

                rig.Tap("GoogleLoginBtn");
                Assert.Equal(1, google.SignIns);
                Assert.True(rig.RunUntilReal(() => !menu.IsAccountButtonShown), rig.Run.LogText);
                Assert.False(menu.IsAppleButtonShown);
                Assert.Equal(2, LogInCheck(rig));
                Assert.False(rig.Device.Get<SigninManager>()!.IsAnonymous());
                Assert.Equal(id, rig.Device.Get<DataController>()!.UserId);
                Assert.Equal(rig.Device.Get<TextManager>()!.GetText(TextName.AccountLinked), rig.Lobby.TextPopupValue);
                Assert.Equal("4321", rig.Stored("Gold"));
            }

            // The next start resumes the Google account's own session: the same profile, and nothing left to link.
            using var again = GuestLobby(out var unused, folder);
            var settings = OpenSettings(again);
            Assert.Equal(id, again.Device.Get<DataController>()!.UserId);
            Assert.Equal(4321, again.Data.User_Data.Gold);
            Assert.False(settings.IsAccountButtonShown);
            Assert.False(settings.IsAppleButtonShown);
            again.Tap(again.Screen(540, 660)); // where the hidden button would be
            Assert.Equal(0, unused.SignIns);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_linked_account_signs_out_of_every_device_and_is_back_at_the_loading_screen_with_its_profile_kept()
    {
        using var rig = GuestLobby(out _);
        using (rig.Device.Enter()) rig.Device.Scenes.Register(Game.Scenes.GameScenes.Loading, Game.Scenes.LoadingScene.Build);
        var menu = OpenSettings(rig);
        Assert.False(menu.IsSignOutEverywhereShown);
        var id = rig.Device.Get<DataController>()!.UserId!;
        rig.Tap("GoogleLoginBtn");
        Assert.True(rig.RunUntilReal(() => menu.IsSignOutEverywhereShown), rig.Run.LogText);
        var otherComputer = rig.Run.Cloud.Accounts.SignInWithIdentity(ProviderCredential.Google, "player-7", "").Token;
        var loads = 0;
        rig.Device.Scenes.SceneLoaded += name => { if (name == Game.Scenes.GameScenes.Loading) loads++; };

        rig.Tap("SignOutEverywhereBtn");
        Assert.True(rig.Clock.RunUntil(() => loads > 0, 10), rig.Run.LogText);

        Assert.Null(rig.Run.Cloud.Accounts.FindByToken(otherComputer));
        Assert.Contains("Signed out of every device; back to the sign-in choices", rig.Device.Log.Texts);
        Assert.NotNull(rig.Run.Cloud.Store.Read(TreePath.Parse($"UserData/{id}")));
        Assert.Equal(id, rig.Run.Cloud.Accounts.SignInWithIdentity(ProviderCredential.Google, "player-7", "").Account.Id);
    }

    public static TheoryData<Browser, string> FailedLinks => new()
    {
        { Browser.Fails, "The Google sign-in failed: The browser reported access_denied." },
        { Browser.Cancels, "The Google sign-in was cancelled" },
        { Browser.GivesAForeignToken, "LinkWithCredentialAsync encountered an error: " },
    };

    [Theory]
    [MemberData(nameof(FailedLinks))]
    public void A_failed_or_cancelled_link_leaves_the_guest_and_the_button_as_they_were(Browser browser, string logged)
    {
        using var rig = GuestLobby(out var google);
        var menu = OpenSettings(rig);
        var id = rig.Device.Get<DataController>()!.UserId;
        google.Next = browser;
        rig.Tap("GoogleLoginBtn");
        var signin = rig.Device.Get<SigninManager>()!;
        Assert.True(rig.RunUntilReal(() => rig.Device.Log.Texts.Any(t => t.StartsWith(logged, StringComparison.Ordinal))), rig.Run.LogText);
        rig.Clock.RunFor(0.2);
        Assert.Equal(1, LogInCheck(rig));
        Assert.True(signin.IsAnonymous());
        Assert.True(menu.IsAccountButtonShown);
        Assert.Equal(id, rig.Device.Get<DataController>()!.UserId);
        // A failure says so on the panel, whose OK closes it; a cancel closes it at once. Then the button works again.
        if (browser != Browser.Cancels)
        {
            Assert.Equal(TextName.SignInFailed, signin.Panel!.Shown);
            rig.Tap("SignInPanelButton");
        }
        Assert.False(signin.Panel?.IsShown ?? false);
        google.Next = Browser.SignsIn;
        rig.Tap("GoogleLoginBtn");
        Assert.True(rig.RunUntilReal(() => !menu.IsAccountButtonShown), rig.Run.LogText);
        Assert.Equal(2, LogInCheck(rig));
    }

    [Fact]
    public void While_the_browser_sign_in_waits_a_drag_over_its_panel_moves_no_lobby_panel_and_once_it_is_gone_drags_swipe_again()
    {
        using var rig = GuestLobby(out var google);
        var menu = OpenSettings(rig);
        google.Next = Browser.NeverReturns;
        rig.Tap("GoogleLoginBtn");
        var signin = rig.Device.Get<SigninManager>()!;
        Assert.Equal(TextName.BrowserWait, signin.Panel!.Shown);
        rig.Drag(new System.Numerics.Vector2(800, 1400), 700f);
        rig.Settle();
        Assert.Equal(4, rig.Panels.CurrentPanel);
        Assert.False(rig.Panels.IsSwipe);
        Assert.True(signin.IsSigningIn);
        // Once the panel is gone the same drag swipes again.
        signin.Panel.Close();
        rig.Drag(new System.Numerics.Vector2(800, 1400), 700f);
        rig.Settle();
        Assert.Equal(3, rig.Panels.CurrentPanel);
        Assert.True(menu.IsAccountButtonShown);
        Assert.Equal(1, LogInCheck(rig));
    }

    [Theory]
    [InlineData(null, TextName.GoogleOff)]
    [InlineData("{\"Google\": {\"ClientId\": \"desktop-client\"}}", TextName.GoogleServerOff)]
    public void Without_Google_sign_in_a_press_says_why_and_the_guest_stays(string? settingsJson, TextName expected)
    {
        var file = settingsJson == null ? null : Path.GetTempFileName();
        try
        {
            if (file != null) File.WriteAllText(file, settingsJson);
            var settings = ServiceSettings.Load(file, _ => { });
            using var rig = new LobbyRig(services: d => d.SetService(settings));
            var menu = OpenSettings(rig);
            Assert.True(menu.IsAccountButtonShown);
            rig.Tap("GoogleLoginBtn");
            Assert.True(rig.Lobby.IsTextPopupShown);
            Assert.Equal(rig.Device.Get<TextManager>()!.GetText(expected), rig.Lobby.TextPopupValue);
            Assert.Null(rig.Device.Get<SigninManager>()!.Panel);
            Assert.Equal(1, LogInCheck(rig));
            Assert.True(menu.IsAccountButtonShown);
        }
        finally
        {
            if (file != null) File.Delete(file);
        }
    }
}
