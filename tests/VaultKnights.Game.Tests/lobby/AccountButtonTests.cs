/*
 * Drives the lobby settings' account button from end to end against the harness's embedded cloud,
 * with the browser and the token check replaced by fakes. GuestLobby puts both fakes in place,
 * OpenSettings brings the settings panel up, and a tap on the Google button then runs the game's
 * own linking code. FakeGoogle hands back a credential, a failure, a cancel or nothing, and
 * FakeGoogleVerifier decides whether the credential's token counts. The tests compare the user id,
 * the LogInCheck preference and the visible buttons before and after; the last test leaves the
 * fakes out and lets the service settings decide.
 */
using VaultKnights.Backend.Accounts;
using VaultKnights.Backend.Store;
using VaultKnights.Engine.Core;
using VaultKnights.Game.Data;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Accounts;

namespace VaultKnights.Game.Tests.Lobby;

/// <summary>The settings' account button: a guest links the account to Google from the lobby and keeps the profile.</summary>
public sealed class AccountButtonTests
{
    /// <summary>
    /// The ways one sign-in can end. GivesAForeignToken succeeds in the browser and is refused
    /// later by the verifier, so it exercises a different failure path from Fails.
    /// </summary>
    public enum Browser { SignsIn, Fails, Cancels, GivesAForeignToken, NeverReturns }

    /// <summary>Google's sign-in as the browser would end it, answered on the next frame.</summary>
    private sealed class FakeGoogle(Device device) : IGoogleAuthClient
    {
        /// <summary>
        /// Read when SignIn is called, not when the answer is delivered, so a test must set it
        /// before it taps the button.
        /// </summary>
        public Browser Next { get; set; } = Browser.SignsIn;
        public int SignIns { get; private set; }
        public string ReturnPageText { get; set; } = "";

        public CloudRequest<ProviderCredential> SignIn()
        {
            // Counted on the call itself, so a test can check right after the tap that one press
            // started one sign-in, or that a press started none.
            SignIns++;
            var request = new CloudRequest<ProviderCredential>();
            var outcome = Next;
            // The request is returned still pending and is completed from the posted callback, so
            // the game has to cope with an answer that arrives after SignIn has returned.
            device.Post(() =>
            {
                switch (outcome)
                {
                    case Browser.SignsIn: request.Succeed(new ProviderCredential(ProviderCredential.Google, "google|player-7|n1", "n1")); break;
                    case Browser.GivesAForeignToken: request.Succeed(new ProviderCredential(ProviderCredential.Google, "other|player-7|n1", "n1")); break;
                    case Browser.Fails: request.Fail("The browser reported access_denied."); break;
                    case Browser.Cancels: request.Cancel("The player closed the browser."); break;
                    // The request stays pending for good, which holds the game in its waiting
                    // state for as long as a test needs it.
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
        /// <summary>
        /// Accepts a token that splits into exactly three parts, starts with "google" and carries
        /// the expected nonce; the middle part becomes the subject. "google|player-7|n1" with nonce
        /// "n1" gives the subject "player-7", while "other|player-7|n1" fails on its first part and
        /// throws before a task is returned.
        /// </summary>
        public Task<VerifiedIdentity> VerifyAsync(string idToken, string expectedNonce, CancellationToken cancellationToken = default)
        {
            var parts = idToken.Split('|');
            return parts is ["google", var subject, var nonce] && nonce == expectedNonce
                ? Task.FromResult(new VerifiedIdentity(subject, ""))
                : throw new IdTokenRejectedException("the token was not issued to this game");
        }
    }

    /// <summary>
    /// Builds a lobby with both Google fakes; passing the same folder twice lets a second lobby
    /// start on what the first one kept.
    /// </summary>
    private static LobbyHarness GuestLobby(out FakeGoogle google, string? folder = null)
    {
        // A lambda cannot capture an out parameter, so the fake goes through this local. The
        // harness constructor runs the callback that fills it, hence the copy to google comes
        // after the constructor.
        FakeGoogle made = null!;
        var harness = new LobbyHarness(folder: folder, services: d => d.SetService<IGoogleAuthClient>(made = new FakeGoogle(d)));
        harness.Run.Cloud.Providers.AddProvider(ProviderCredential.Google, new FakeGoogleVerifier());
        google = made;
        return harness;
    }

    /// <summary>
    /// Settles after the tap, so the panel change is over before a test presses a button on the
    /// settings.
    /// </summary>
    private static UI_Menu OpenSettings(LobbyHarness harness)
    {
        harness.Tap("MainBtn4");
        harness.Settle();
        return harness.View<UI_Menu>();
    }

    /// <summary>
    /// In these tests the value is 1 while the player is a guest and 2 once the account is linked;
    /// a missing key reads as 0 and so matches neither.
    /// </summary>
    private static int LogInCheck(LobbyHarness harness) => harness.Device.Preferences.GetInt(DataController.LogInCheckKey, 0);

    [Fact]
    public void A_guest_links_Google_from_the_settings_keeps_the_profile_and_the_next_start_shows_no_account_button()
    {
        var folder = Directory.CreateTempSubdirectory("vaultknights-link").FullName;
        try
        {
            // Declared outside the first lobby's block because the second start must come back
            // with the same id.
            string id;
            // The block disposes the first lobby before the second one opens the same folder, so
            // the second start depends on what was kept there and not on a lobby still running.
            using (var harness = GuestLobby(out var google, folder))
            {
                var menu = OpenSettings(harness);
                Assert.Equal(1, LogInCheck(harness));
                Assert.True(menu.IsAccountButtonShown);
                Assert.False(menu.IsAppleButtonShown);
                id = harness.Device.Get<DataController>()!.UserId!;
                // Gold is set in memory and then saved, giving the profile a value that a fresh
                // one would not hold by chance; it has to survive both the link and the restart.
                harness.Data.User_Data.Gold = 4321;
                harness.Device.Get<DataController>()!.SaveSingleData("Gold", 4321);

                harness.Tap("GoogleLoginBtn");
                Assert.Equal(1, google.SignIns);
                // The button disappears once the link has gone through, so its absence is the
                // signal to wait for; the log text is the message if that does not happen in time.
                Assert.True(harness.RunUntilReal(() => !menu.IsAccountButtonShown), harness.Run.LogText);
                Assert.False(menu.IsAppleButtonShown);
                Assert.Equal(2, LogInCheck(harness));
                Assert.False(harness.Device.Get<SigninManager>()!.IsAnonymous());
                Assert.Equal(id, harness.Device.Get<DataController>()!.UserId);
                Assert.Equal(harness.Device.Get<TextManager>()!.GetText(TextName.AccountLinked), harness.Lobby.TextPopupValue);
                Assert.Equal("4321", harness.Stored("Gold"));
            }

            // The next start resumes the Google account's own session: the same profile, and nothing left to link.
            using var again = GuestLobby(out var unused, folder);
            var settings = OpenSettings(again);
            Assert.Equal(id, again.Device.Get<DataController>()!.UserId);
            Assert.Equal(4321, again.Data.User_Data.Gold);
            Assert.False(settings.IsAccountButtonShown);
            Assert.False(settings.IsAppleButtonShown);
            // Tapped by position, so the press lands on the spot whether or not a button is there.
            again.Tap(again.Screen(540, 660)); // where the hidden button would be
            Assert.Equal(0, unused.SignIns);
        }
        finally
        {
            // Both lobbies are disposed by now, since "again" goes out of scope with the try
            // block. A folder that still cannot be deleted must not turn a passed test into a
            // failed one.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_linked_account_signs_out_of_every_device_and_is_back_at_the_loading_screen_with_its_profile_kept()
    {
        using var harness = GuestLobby(out _);
        // Signing out loads the loading scene, so it has to be registered with this harness before
        // the button is pressed.
        using (harness.Device.Enter()) harness.Device.Scenes.Register(Game.Scenes.GameScenes.Loading, Game.Scenes.LoadingScene.Build);
        var menu = OpenSettings(harness);
        Assert.False(menu.IsSignOutEverywhereShown);
        var id = harness.Device.Get<DataController>()!.UserId!;
        harness.Tap("GoogleLoginBtn");
        Assert.True(harness.RunUntilReal(() => menu.IsSignOutEverywhereShown), harness.Run.LogText);
        // A second session of the same account: "player-7" is the subject that the verifier reads
        // from the fake's token. It must stop working although the sign-out is pressed on another
        // device.
        var otherComputer = harness.Run.Cloud.Accounts.SignInWithIdentity(ProviderCredential.Google, "player-7", "").Token;
        var loads = 0;
        // Subscribed just before the press, so loads made during the lobby's own start are not
        // counted.
        harness.Device.Scenes.SceneLoaded += name => { if (name == Game.Scenes.GameScenes.Loading) loads++; };

        harness.Tap("SignOutEverywhereBtn");
        Assert.True(harness.Clock.RunUntil(() => loads > 0, 10), harness.Run.LogText);

        Assert.Null(harness.Run.Cloud.Accounts.FindByToken(otherComputer));
        Assert.Contains("Signed out of every device; back to the sign-in choices", harness.Device.Log.Texts);
        Assert.NotNull(harness.Run.Cloud.Store.Read(TreePath.Parse($"UserData/{id}")));
        // Signing in again with the same subject must lead to the old account, which shows that
        // the sessions were ended but the Google link was kept.
        Assert.Equal(id, harness.Run.Cloud.Accounts.SignInWithIdentity(ProviderCredential.Google, "player-7", "").Account.Id);
    }

    /// <summary>
    /// Pairs each ending with the start of the log line it must cause. The last text stops at the
    /// colon because the match is made with StartsWith and the error's details follow it.
    /// </summary>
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
        using var harness = GuestLobby(out var google);
        var menu = OpenSettings(harness);
        var id = harness.Device.Get<DataController>()!.UserId;
        google.Next = browser;
        harness.Tap("GoogleLoginBtn");
        var signin = harness.Device.Get<SigninManager>()!;
        Assert.True(harness.RunUntilReal(() => harness.Device.Log.Texts.Any(t => t.StartsWith(logged, StringComparison.Ordinal))), harness.Run.LogText);
        // Runs a little past the log line, so that a change trailing the failure would still be
        // caught by the checks below.
        harness.Clock.RunFor(0.2);
        Assert.Equal(1, LogInCheck(harness));
        Assert.True(signin.IsAnonymous());
        Assert.True(menu.IsAccountButtonShown);
        Assert.Equal(id, harness.Device.Get<DataController>()!.UserId);
        // A failure says so on the panel, whose OK closes it; a cancel closes it at once. Then the button works again.
        if (browser != Browser.Cancels)
        {
            Assert.Equal(TextName.SignInFailed, signin.Panel!.Shown);
            harness.Tap("SignInPanelButton");
        }
        // The panel may not exist at all, and that counts as not shown.
        Assert.False(signin.Panel?.IsShown ?? false);
        // A second, successful attempt in the same lobby shows that the failed one left nothing
        // behind that blocks the button.
        google.Next = Browser.SignsIn;
        harness.Tap("GoogleLoginBtn");
        Assert.True(harness.RunUntilReal(() => !menu.IsAccountButtonShown), harness.Run.LogText);
        Assert.Equal(2, LogInCheck(harness));
    }

    [Fact]
    public void While_the_browser_sign_in_waits_a_drag_over_its_panel_moves_no_lobby_panel_and_once_it_is_gone_drags_swipe_again()
    {
        using var harness = GuestLobby(out var google);
        var menu = OpenSettings(harness);
        google.Next = Browser.NeverReturns;
        harness.Tap("GoogleLoginBtn");
        var signin = harness.Device.Get<SigninManager>()!;
        Assert.Equal(TextName.BrowserWait, signin.Panel!.Shown);
        // Panel 4 is the settings. With the waiting panel up, this drag must leave the lobby
        // there; the identical drag after the close moves it to panel 3, which proves the gesture
        // itself is long enough to swipe.
        harness.Drag(new System.Numerics.Vector2(800, 1400), 700f);
        harness.Settle();
        Assert.Equal(4, harness.Panels.CurrentPanel);
        Assert.False(harness.Panels.IsSwipe);
        // Checks that the sign-in was still waiting during the drag, as otherwise the test would
        // not have covered the blocked case.
        Assert.True(signin.IsSigningIn);
        // Once the panel is gone the same drag swipes again.
        signin.Panel.Close();
        harness.Drag(new System.Numerics.Vector2(800, 1400), 700f);
        harness.Settle();
        Assert.Equal(3, harness.Panels.CurrentPanel);
        Assert.True(menu.IsAccountButtonShown);
        Assert.Equal(1, LogInCheck(harness));
    }

    /// <summary>
    /// The first row has no settings file at all; the second names a Google client and nothing
    /// else, which must give a different message.
    /// </summary>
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
            // No fake Google client is registered here, so the answer to the press follows from
            // the loaded settings.
            using var harness = new LobbyHarness(services: d => d.SetService(settings));
            var menu = OpenSettings(harness);
            Assert.True(menu.IsAccountButtonShown);
            harness.Tap("GoogleLoginBtn");
            Assert.True(harness.Lobby.IsTextPopupShown);
            Assert.Equal(harness.Device.Get<TextManager>()!.GetText(expected), harness.Lobby.TextPopupValue);
            // The refusal is a lobby text popup; the sign-in panel must not even have been
            // created.
            Assert.Null(harness.Device.Get<SigninManager>()!.Panel);
            Assert.Equal(1, LogInCheck(harness));
            Assert.True(menu.IsAccountButtonShown);
        }
        finally
        {
            if (file != null) File.Delete(file);
        }
    }
}
