/*
 * Drives Sign in with Apple through the start screen with a fake client on the device and a fake
 * verifier in the cloud. The client builds its token from the nonce it receives, and the verifier
 * accepts it only when the expected nonce matches, so a successful sign-in proves that one nonce
 * travelled the whole way. The client's list of nonces doubles as a count of login attempts.
 * Phones made on the same harness share its cloud and stored preferences, which is how a restart
 * is played.
 */
using System.Text;
using VaultKnights.Backend.Accounts;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Startup;
using VaultKnights.Game.Tests.Data;
using VaultKnights.Protocol.Accounts;

namespace VaultKnights.Game.Tests.Startup;

public sealed class AppleSignInTests
{
    /// <summary>An Apple client that answers every login with the same Apple account, and notes the nonces it was given.</summary>
    private sealed class FakeApple(Device device) : IAppleAuthClient
    {
        public List<string> Nonces { get; } = new();

        public CloudRequest<AppleIdCredential> LoginWithAppleId(string nonce) => Answer(nonce);

        public CloudRequest<AppleIdCredential> QuickLogin(string nonce) => Answer(nonce);

        /// <summary>
        /// Both login paths end here, so the nonce list counts button logins and quick logins
        /// alike.
        /// </summary>
        private CloudRequest<AppleIdCredential> Answer(string nonce)
        {
            Nonces.Add(nonce);
            var request = new CloudRequest<AppleIdCredential>();
            // Success is posted to the device instead of set at once, so the caller has the
            // request in hand before it completes, as with a real asynchronous login.
            device.Post(() => request.Succeed(new AppleIdCredential("apple-user", Encoding.UTF8.GetBytes("apple-token|" + nonce))));
            return request;
        }
    }

    /// <summary>Takes "apple-token|NONCE" tokens whose nonce is the one expected.</summary>
    private sealed class FakeAppleVerifier : IIdTokenVerifier
    {
        /// <summary>
        /// The method is not async, so a wrong nonce throws from the call itself and does not come
        /// back as a faulted task.
        /// </summary>
        public Task<VerifiedIdentity> VerifyAsync(string idToken, string expectedNonce, CancellationToken cancellationToken = default) =>
            idToken == "apple-token|" + expectedNonce
                ? Task.FromResult(new VerifiedIdentity("apple-user", ""))
                : throw new IdTokenRejectedException("the nonce is not the one of this attempt");
    }

    /// <summary>
    /// The verifier is registered before the phone is built, because a remembered Apple login may
    /// start during start-up. The callback hands the test the client made for this particular
    /// phone.
    /// </summary>
    private static StartupPhone ApplePhone(CloudHarness world, Action<FakeApple> got)
    {
        world.Cloud.Providers.AddProvider(ProviderCredential.Apple, new FakeAppleVerifier());
        return new StartupPhone(world, p =>
        {
            var apple = new FakeApple(p.Device);
            p.Device.SetService<IAppleAuthClient>(apple);
            got(apple);
        });
    }

    [Fact]
    public void WithoutAnAppleClientTheOperationsOnlyLogAndARememberedAppleStartReturnsToTheChoices()
    {
        using var world = new CloudHarness();
        // The remembered choice is saved before the phone exists, since start-up reads it to
        // decide how to sign in.
        var stored = new Preferences(world.Preferences, new Log("setup"));
        stored.SetInt(DataController.LogInCheckKey, AppleSigninManager.AppleLogInCheck);
        stored.Save();
        var phone = new StartupPhone(world);
        Assert.True(phone.RunUntil(() => phone.IsShown("GuestButton")), phone.LogText);
        Assert.True(phone.IsShown("SignInNotice"));
        Assert.False(phone.IsShown("AppleButton"));
        Assert.False(phone.IsShown("LoadingText"));

        // Counting the lines first limits the check below to what this one call logs.
        var lines = phone.Device.Log.Texts.Count();
        phone.Device.Get<AppleSigninManager>()!.SignInWithApple();
        Assert.Equal(["Sign in with Apple is not available on this platform"], phone.Device.Log.Texts.Skip(lines));
        // The failed start leaves the remembered Apple choice, 3, in place.
        Assert.Equal(3, phone.Device.Preferences.GetInt(DataController.LogInCheckKey, 0));
    }

    [Fact]
    public void AQuickLoginStoresTheAppleUserIdAndSignsInWithAFreshHashedNoncePerAttempt()
    {
        using var world = new CloudHarness();
        FakeApple apple = null!;
        var phone = ApplePhone(world, a => apple = a);
        phone.Tap("GuestButton"); // the choices first: press nothing Apple yet
        Assert.True(phone.RunUntil(() => phone.IsShown("NickNamePanel")));
        var manager = phone.Device.Get<AppleSigninManager>()!;
        var first = manager.nonce;
        // The manager keeps both forms: the raw nonce and its SHA-256 hash, which is the one
        // compared with later attempts.
        Assert.Equal(AppleSigninManager.GenerateSHA256NonceFromRawNonce(manager.rawNonce), first);

        // The first phone signed in as a guest. Switching the stored choice to Apple makes the
        // next phone on this harness take the quick login without a tap.
        phone.Device.Preferences.SetInt(DataController.LogInCheckKey, AppleSigninManager.AppleLogInCheck);
        phone.Device.Preferences.Save();
        var again = ApplePhone(world, a => apple = a);
        Assert.True(again.RunUntilReal(() => again.IsShown("NickNamePanel")), again.LogText);
        Assert.Equal("apple-user", again.Device.Preferences.GetString(AppleSigninManager.AppleUserIdKey, ""));
        Assert.False(again.Device.RequireService<IAuthService>().CurrentUser!.IsAnonymous);
        // The variable now holds the second phone's client, so the single nonce belongs to the
        // restart, and it must differ from the first phone's.
        Assert.Single(apple.Nonces);
        Assert.NotEqual(first, apple.Nonces[0]);
        Assert.Equal(3, again.Device.Preferences.GetInt(DataController.LogInCheckKey, 0));
    }

    [Fact]
    public void TheAppleButtonDoesNothingForAnAccountTiedToAProvider()
    {
        using var world = new CloudHarness();
        FakeApple apple = null!;
        var phone = ApplePhone(world, a => apple = a);
        Assert.True(phone.RunUntil(() => phone.IsShown("GuestButton")));
        phone.Device.Get<AppleSigninManager>()!.SignInWithApple();
        Assert.True(phone.RunUntilReal(() => phone.IsShown("NickNamePanel")), phone.LogText);
        Assert.Single(apple.Nonces);

        // The account is no longer anonymous, so this call must not reach the client. The three
        // frames give a wrongly started login time to show up as a second nonce.
        phone.Device.Get<AppleSigninManager>()!.SignInWithApple();
        phone.Clock.StepFrames(3);
        Assert.Single(apple.Nonces);
    }
}
